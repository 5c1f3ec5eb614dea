using System.Collections;
using System.Reflection;
using System.Text.RegularExpressions;
using Kadrel.Engine.Core;
using Kadrel.Game.Tests.Harness;
using Kadrel.Game.UI;

namespace Kadrel.Game.Tests.Content;

/// <summary>
/// Every object name or path the game's code looks up by a fixed name exists in the game's own
/// layouts: the scenes and every template they hold. A renamed object in a layout then fails
/// here, not as a button that silently does nothing.
/// </summary>
public sealed partial class LayoutNameTests
{
    // Overlays the platform's stand-ins make by code when they are shown (the advert break, the
    // rating prompt with its button, the games service's screen), looked for to tell if one is up.
    private static readonly HashSet<string> MadeAtRunTime = new(StringComparer.Ordinal)
    {
        "Intermission", "ReviewPrompt", "NotNowButton", "GamesServiceScreen",
    };

    [Fact]
    public void Every_fixed_name_the_code_looks_up_is_in_a_layout()
    {
        var lookups = FixedLookups().Where(l => !MadeAtRunTime.Contains(l.Name)).ToList();
        var found = new HashSet<string>(StringComparer.Ordinal);
        using var game = new GameHarness().StartMain();
        foreach (var scene in new[] { GameScenes.Main, GameScenes.Flappy, GameScenes.Reflex, GameScenes.QuickShooter })
        {
            if (game.Engine.Scenes.ActiveScene?.Name != scene)
            {
                game.Engine.Scenes.LoadScene(scene);
                game.Step();
            }

            // Looked for while the scene is loaded: the objects of a scene left behind are gone.
            var roots = game.Engine.Scenes.ActiveScene!.RootObjects.Concat(game.Engine.Scenes.Persistent.RootObjects).ToList();
            var objects = roots.Concat(TemplatesUnder(roots)).SelectMany(Descendants).ToList();
            var names = objects.Select(o => o.Name).ToHashSet(StringComparer.Ordinal);
            foreach (var (name, _) in lookups)
            {
                if (name.Contains('/', StringComparison.Ordinal) ? objects.Any(o => o.FindChild(name) is not null) : names.Contains(name))
                {
                    found.Add(name);
                }
            }
        }

        var missing = lookups.Where(l => !found.Contains(l.Name)).Select(l => $"{l.Name} ({l.File})").Distinct().Order(StringComparer.Ordinal).ToList();
        Assert.True(lookups.Count > 20, $"only {lookups.Count} lookups found");
        Assert.True(missing.Count == 0, "looked up but in no layout:" + Environment.NewLine + string.Join(Environment.NewLine, missing));
    }

    /// <summary>The built trees of the templates that components hold, and of the templates those hold, once each.</summary>
    private static List<SceneObject> TemplatesUnder(IEnumerable<SceneObject> roots)
    {
        var seen = new HashSet<Template>();
        var built = new List<SceneObject>();
        var queue = new Queue<SceneObject>(roots);
        while (queue.Count > 0)
        {
            foreach (var obj in Descendants(queue.Dequeue()))
            {
                foreach (var component in obj.Components)
                {
                    foreach (var template in TemplatesOf(component).Where(seen.Add))
                    {
                        var tree = template.Build();
                        built.Add(tree);
                        queue.Enqueue(tree);
                    }
                }
            }
        }

        return built;
    }

    private static IEnumerable<Template> TemplatesOf(object component)
    {
        for (var type = component.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                switch (field.GetValue(component))
                {
                    case Template t:
                        yield return t;
                        break;
                    case PopupReference { Template: { } t }:
                        yield return t;
                        break;
                    case IEnumerable items and not string:
                        foreach (var item in items)
                        {
                            if (item is Template inner)
                            {
                                yield return inner;
                            }
                        }

                        break;
                }
            }
        }
    }

    private static IEnumerable<SceneObject> Descendants(SceneObject obj)
    {
        yield return obj;
        foreach (var child in obj.Children)
        {
            foreach (var d in Descendants(child))
            {
                yield return d;
            }
        }
    }

    /// <summary>The fixed names passed to the engine's and objects' lookups in the game's code: literals and constants.</summary>
    private static List<(string Name, string File)> FixedLookups()
    {
        var constants = typeof(KadrelGame).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => f.IsLiteral && f.FieldType == typeof(string))
                .Select(f => (Type: t.Name, f.Name, Value: (string)f.GetRawConstantValue()!)))
            .ToList();
        var lookups = new List<(string, string)>();
        foreach (var file in Repository.SourceFiles(Path.Combine("src", "Kadrel.Game")))
        {
            var typeName = Path.GetFileNameWithoutExtension(file);
            foreach (Match m in Lookup().Matches(File.ReadAllText(file)))
            {
                var argument = m.Groups["arg"].Value;
                var name = argument.StartsWith('"') ? argument.Trim('"') : Resolve(constants, typeName, argument);
                if (name is not null)
                {
                    lookups.Add((name, Path.GetFileName(file)));
                }
            }
        }

        return lookups;
    }

    private static string? Resolve(List<(string Type, string Name, string Value)> constants, string fileType, string identifier)
    {
        var parts = identifier.Split('.');
        var name = parts[^1];
        var owner = parts.Length > 1 ? parts[^2] : fileType;
        var match = constants.Where(c => c.Name == name && c.Type == owner).Select(c => c.Value).ToList();
        if (match.Count == 0 && parts.Length == 1)
        {
            match = [.. constants.Where(c => c.Name == name).Select(c => c.Value).Distinct()];
        }

        return match.Count == 1 ? match[0] : null;
    }

    [GeneratedRegex("""\.(?:Find|FindChild|FindDescendant|FindPath|FindActive)\(\s*(?<arg>"[^"]+"|[A-Za-z_][\w.]*)\s*\)""")]
    private static partial Regex Lookup();
}
