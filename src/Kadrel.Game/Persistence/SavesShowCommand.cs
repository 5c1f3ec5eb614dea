namespace Kadrel.Game.Persistence;

/// <summary>`kadrel-clicker saves show [--data-dir DIR]`: prints the five save files as one JSON object.</summary>
public static class SavesShowCommand
{
    /// <summary>Writes the report of <paramref name="dataDir"/> to <paramref name="output"/>; returns the exit code.</summary>
    public static int Run(string dataDir, TextWriter output)
    {
        output.WriteLine(SaveReport.Build(dataDir));
        return 0;
    }
}
