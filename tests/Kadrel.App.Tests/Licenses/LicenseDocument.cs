/*
 * Builds the text of the licences page from the app's restore output, the package folders on disk
 * and a hand-kept file. Generate drives it: ShippedPackages finds the packages and has
 * Package.Read load each one's metadata and licence files, HandKept.Read parses the manual
 * sections, and the two are joined in a fixed order. The result is compared with the shipped page
 * as a whole string, so order and line endings must come out the same for the same input. Missing
 * licence data throws, so no incomplete page is produced.
 */
using System.Text;
using System.Text.Json;
using System.Xml.Linq;

namespace Kadrel.App.Tests.Licenses;

/// <summary>
/// Writes the licences page of the game from what the build actually ships: every package in the
/// executable's restore graph with its version, licence, copyright and the licence and notice
/// files inside the package, plus the hand-kept part (the parts inside native libraries, the
/// runtime, and the standard texts of licences that packages only name).
/// </summary>
internal static class LicenseDocument
{
    public const string ShippedPath = "src/Kadrel.Game/Content/Data/licenses.txt";
    private const string HandKeptPath = "tests/Kadrel.App.Tests/Licenses/hand-kept.txt";

    /// <summary>
    /// Reads project.assets.json, which a restore writes, so the app project must have been
    /// restored first. Sorting by id keeps the page independent of the order in that file.
    /// </summary>
    public static IReadOnlyList<Package> ShippedPackages(string repoRoot)
    {
        var assets = Path.Combine(repoRoot, "src", "Kadrel.App", "obj", "project.assets.json");
        using var doc = JsonDocument.Parse(File.ReadAllBytes(assets));
        var root = doc.RootElement;
        var folder = root.GetProperty("packageFolders").EnumerateObject().First().Name;
        var packages = new List<Package>();
        foreach (var target in root.GetProperty("targets").EnumerateObject())
        {
            foreach (var lib in target.Value.EnumerateObject())
            {
                // Project references are listed among the targets too, and they have no package
                // folder to read.
                if (lib.Value.GetProperty("type").GetString() != "package")
                {
                    continue;
                }

                // A package that puts nothing in the output (an analyzer of the build) ships nothing.
                if (!lib.Value.TryGetProperty("runtime", out _) && !lib.Value.TryGetProperty("native", out _) && !lib.Value.TryGetProperty("runtimeTargets", out _))
                {
                    continue;
                }

                // Keys have the form id/version: "Foo/1.2" gives the id "Foo" and the version
                // "1.2".
                var slash = lib.Name.IndexOf('/', StringComparison.Ordinal);
                var id = lib.Name[..slash];
                var version = lib.Name[(slash + 1)..];
                // The same package can appear under several targets, such as one per runtime. The
                // first entry found is kept and later ones with that id are skipped.
                if (!packages.Any(p => p.Id == id))
                {
                    // NuGet stores packages in folders with lower-case ids, which matters on a
                    // case-sensitive file system.
                    packages.Add(Package.Read(Path.Combine(folder, id.ToLowerInvariant(), version), id, version));
                }
            }
        }

        return packages.OrderBy(p => p.Id, StringComparer.OrdinalIgnoreCase).ToList();
    }

    public static string Generate(string repoRoot)
    {
        var packages = ShippedPackages(repoRoot);
        var hand = HandKept.Read(File.ReadAllText(Path.Combine(repoRoot, HandKeptPath)));
        var sb = new StringBuilder();
        sb.Append(hand.Preamble.Trim()).Append("\n\n");

        sb.Append("== Components\n");
        foreach (var p in packages)
        {
            sb.Append(p.Id).Append(' ').Append(p.Version).Append(" - ").Append(p.License).Append('\n');
        }

        foreach (var (name, _) in hand.Components)
        {
            sb.Append(name).Append('\n');
        }

        sb.Append('\n');
        // Packages with identical licence files share one group, so the text is printed once under
        // all their ids.
        var ownTexts = packages.Where(p => p.LicenseText is not null).GroupBy(p => p.LicenseText!).ToList();
        var named = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var p in packages)
        {
            sb.Append("== ").Append(p.Id).Append(' ').Append(p.Version).Append('\n');
            sb.Append("Licence: ").Append(p.License).Append('\n');
            if (p.Copyright is not null)
            {
                sb.Append(p.Copyright).Append('\n');
            }

            if (p.ProjectUrl is not null)
            {
                sb.Append(p.ProjectUrl).Append('\n');
            }

            if (p.LicenseText is not null)
            {
                // The group's heading lists its ids in package order, so the first id is the one
                // that begins the heading the reader is sent to.
                var first = ownTexts.First(g => g.Key == p.LicenseText).First();
                sb.Append("Its licence file is given below under \"Licence file of ").Append(first.Id).Append("\".\n");
            }
            else
            {
                // Collects licences that a package names without including the text; their texts
                // must then come from the hand-kept file.
                named.Add(p.License);
                sb.Append("The ").Append(p.License).Append(" text is given below under \"Licence text: ").Append(p.License).Append("\".\n");
            }

            sb.Append('\n');
        }

        foreach (var (name, text) in hand.Components)
        {
            sb.Append("== ").Append(name).Append('\n').Append(text.Trim()).Append("\n\n");
        }

        foreach (var group in ownTexts)
        {
            sb.Append("== Licence file of ").Append(string.Join(", ", group.Select(p => p.Id))).Append('\n');
            sb.Append(group.Key.Trim()).Append("\n\n");
        }

        // The union prints a licence once even when it is both needed by a package and listed as
        // shown, and the ordinal sort does not depend on the machine's culture.
        foreach (var license in named.Union(hand.AlwaysShown, StringComparer.Ordinal).Order(StringComparer.Ordinal))
        {
            if (!hand.Texts.TryGetValue(license, out var text))
            {
                throw new InvalidOperationException($"{HandKeptPath} has no text for the licence '{license}'.");
            }

            sb.Append("== Licence text: ").Append(license).Append('\n').Append(text.Trim()).Append("\n\n");
        }

        foreach (var group in packages.Where(p => p.Notices is not null).GroupBy(p => p.Notices!))
        {
            sb.Append("== Third-party notices of ").Append(string.Join(", ", group.Select(p => p.Id))).Append('\n');
            sb.Append(group.Key.Trim()).Append("\n\n");
        }

        // Trims the blank lines left by the last section, so the page ends in exactly one line
        // break.
        return sb.ToString().TrimEnd() + "\n";
    }

    /// <summary>
    /// The pair is replaced first; handling the lone carriage return first would turn "a\r\nb" into
    /// two line breaks.
    /// </summary>
    internal static string Normalise(string text) => text.Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n');

    internal sealed record Package(string Id, string Version, string License, string? Copyright, string? ProjectUrl, string? LicenseText, string? Notices)
    {
        public static Package Read(string dir, string id, string version)
        {
            // Single throws unless the package folder holds exactly one nuspec.
            var nuspec = Directory.GetFiles(dir, "*.nuspec").Single();
            // Elements are matched by local name because the nuspec's XML namespace differs
            // between packages.
            var meta = XDocument.Load(nuspec).Root!.Elements().First(e => e.Name.LocalName == "metadata");
            string? Field(string name) => meta.Elements().FirstOrDefault(e => e.Name.LocalName == name)?.Value.Trim();
            // A licence given as a file or only as a URL has no expression, and it stops the
            // generation with an error.
            var license = meta.Elements().FirstOrDefault(e => e.Name.LocalName == "license" && (string?)e.Attribute("type") == "expression")?.Value.Trim()
                ?? throw new InvalidOperationException($"{id} {version} names no licence expression; add it to the hand-kept part.");
            var copyright = Field("copyright") ?? ("By " + Field("authors"));
            return new Package(id, version, license, copyright, Field("projectUrl"), ReadFirst(dir, "LICENSE.txt", "LICENSE.TXT", "LICENSE.md", "LICENSE"), ReadFirst(dir, "THIRD-PARTY-NOTICES.txt", "THIRD-PARTY-NOTICES.TXT"));
        }

        /// <summary>
        /// Tries the names in the order given and returns the first file that exists with its line
        /// endings normalised, or null if none does. The spellings differ in case for file systems
        /// that tell them apart.
        /// </summary>
        private static string? ReadFirst(string dir, params string[] names)
        {
            foreach (var n in names)
            {
                var path = Path.Combine(dir, n);
                if (File.Exists(path))
                {
                    return Normalise(File.ReadAllText(path));
                }
            }

            return null;
        }
    }

    /// <summary>The hand-kept part: a preamble, then sections "@@ component NAME", "@@ text LICENCE" and "@@ shown LICENCE".</summary>
    private sealed record HandKept(string Preamble, List<(string Name, string Text)> Components, Dictionary<string, string> Texts, List<string> AlwaysShown)
    {
        /// <summary>
        /// Goes through the lines once, gathering text into the preamble or into the open section
        /// until the next "@@ " line. A repeated text section replaces the earlier one, while
        /// repeated components are all kept.
        /// </summary>
        public static HandKept Read(string text)
        {
            var result = new HandKept(string.Empty, [], new Dictionary<string, string>(StringComparer.Ordinal), []);
            var preamble = new StringBuilder();
            string? kind = null;
            string? name = null;
            var body = new StringBuilder();
            // Stores the section that has just ended and empties the buffer for the next one. With
            // no section open it stores nothing.
            void Close()
            {
                if (kind == "component")
                {
                    result.Components.Add((name!, body.ToString()));
                }
                else if (kind == "text")
                {
                    result.Texts[name!] = body.ToString();
                }

                body.Clear();
            }

            foreach (var line in Normalise(text).Split('\n'))
            {
                if (line.StartsWith("@@ ", StringComparison.Ordinal))
                {
                    Close();
                    // Splits at the first space only, so "component Some Library" gives the kind
                    // "component" and the name "Some Library". A header without a name would fail
                    // on parts[1].
                    var parts = line[3..].Split(' ', 2);
                    kind = parts[0];
                    name = parts[1].Trim();
                    if (kind == "shown")
                    {
                        result.AlwaysShown.Add(name);
                        // A shown entry has no body, so it leaves no section open and any lines
                        // after it join the preamble.
                        kind = null;
                    }

                    continue;
                }

                (kind is null ? preamble : body).Append(line).Append('\n');
            }

            // The last section has no header after it to close it.
            Close();
            return result with { Preamble = preamble.ToString() };
        }
    }
}
