namespace Kadrel.Game.Tests.Harness;

/// <summary>The checkout the tests were built from, for the tests that read its sources.</summary>
internal static class Repository
{
    public static string Root { get; } = FindRoot();

    /// <summary>The C# files under <paramref name="folder"/> (relative to the root), build output left out.</summary>
    public static IEnumerable<string> SourceFiles(string folder)
    {
        var sep = Path.DirectorySeparatorChar;
        return Directory.EnumerateFiles(Path.Combine(Root, folder), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{sep}obj{sep}", StringComparison.Ordinal) && !f.Contains($"{sep}bin{sep}", StringComparison.Ordinal));
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kadrel.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("the repository root is not above the test build");
    }
}
