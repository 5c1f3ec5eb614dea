namespace Kadrel.Game.Simulation;

/// <summary>`kadrel-clicker simulate --days N --player steady|keen|idle [--seed N] [--json]`: plays the balance headless and prints what came when.</summary>
public static class SimulateCommand
{
    /// <summary>The longest run asked for: past it the top rank has long come to every player.</summary>
    public const int MaxDays = 365;

    /// <summary>Plays and writes the table (or the JSON object) to <paramref name="output"/>; returns the exit code.</summary>
    public static int Run(int days, SimulatedPlayer player, ulong seed, bool json, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        using var game = new HeadlessGame(seed, new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        var report = PacingRun.Play(player, days * PacingRun.Day);
        output.Write(json ? report.ToJson() + Environment.NewLine : report.ToTable());
        return 0;
    }
}
