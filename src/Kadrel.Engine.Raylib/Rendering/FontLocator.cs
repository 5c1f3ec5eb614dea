namespace Kadrel.Engine.Raylib.Rendering;

/// <summary>Finds a regular and a bold TrueType font of one family among the system's fonts.</summary>
internal static class FontLocator
{
    // In order of preference; the first family whose regular face exists wins.
    private static readonly (string Regular, string Bold)[] Families =
    [
        ("DejaVuSans.ttf", "DejaVuSans-Bold.ttf"),
        ("LiberationSans-Regular.ttf", "LiberationSans-Bold.ttf"),
        ("NotoSans-Regular.ttf", "NotoSans-Bold.ttf"),
        ("FreeSans.ttf", "FreeSansBold.ttf"),
        ("segoeui.ttf", "segoeuib.ttf"),
        ("arial.ttf", "arialbd.ttf"),
        ("Arial.ttf", "Arial Bold.ttf"),
    ];

    // The labels and the pictures' text both ask; the font folders are searched once.
    private static readonly Lazy<(string Regular, string Bold)?> Found = new(Search, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Paths of the regular and bold faces; bold is the regular face when the family has none.</summary>
    public static (string Regular, string Bold)? Find() => Found.Value;

    private static (string Regular, string Bold)? Search()
    {
        var files = IndexFonts(SearchFolders());
        foreach (var (regular, bold) in Families)
        {
            if (files.TryGetValue(regular, out var regularPath))
            {
                return (regularPath, files.TryGetValue(bold, out var boldPath) ? boldPath : regularPath);
            }
        }

        return null;
    }

    private static IEnumerable<string> SearchFolders()
    {
        if (OperatingSystem.IsWindows())
        {
            yield return Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            yield return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Microsoft", "Windows", "Fonts");
            yield break;
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            yield return "/System/Library/Fonts/Supplemental";
            yield return "/Library/Fonts";
            yield return "/System/Library/Fonts";
            yield return Path.Combine(home, "Library", "Fonts");
            yield break;
        }

        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
        yield return Path.Combine(home, ".local", "share", "fonts");
        yield return Path.Combine(home, ".fonts");
    }

    /// <summary>File name → first path found, over every folder and its subfolders.</summary>
    private static Dictionary<string, string> IndexFonts(IEnumerable<string> folders)
    {
        var files = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            IgnoreInaccessible = true,
            MatchCasing = MatchCasing.CaseInsensitive,
            MaxRecursionDepth = 6,
        };
        foreach (var folder in folders)
        {
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
            {
                continue;
            }

            try
            {
                foreach (var path in Directory.EnumerateFiles(folder, "*.ttf", options))
                {
                    files.TryAdd(Path.GetFileName(path), path);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A folder we cannot read just has no fonts for us.
            }
        }

        return files;
    }
}
