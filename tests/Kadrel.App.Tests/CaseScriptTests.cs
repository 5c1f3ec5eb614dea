/*
 * Plays short scripts in the headless game and checks the exit code, the error text and the saved
 * data. Each run writes its script into a temporary data folder and starts a new process there, so
 * a later run in the same test continues from the earlier one's save. xUnit builds a new instance
 * for each test, which gives each its own folder, deleted afterwards.
 */
using System.Text.Json;

namespace Kadrel.App.Tests;

/// <summary>The case and its offer reached by name from a script, through the real game process.</summary>
public sealed class CaseScriptTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "kadrel-case-script-" + Guid.NewGuid().ToString("N"));

    public CaseScriptTests() => Directory.CreateDirectory(dataDir);

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    private (int ExitCode, string StdOut, string StdErr) Play(string script, string now, int frames)
    {
        var file = Path.Combine(dataDir, "script.txt");
        File.WriteAllText(file, script);
        return AppProcess.Run(["--headless", "--data-dir", dataDir, "--now", now, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--script", file]);
    }

    [Fact]
    public void A_script_waits_for_the_case_taps_it_and_declines_the_offer_and_the_case_is_saved()
    {
        // First reach rank 2; then, back a few seconds later, the first case comes after 10 s.
        var (code, _, err) = Play("taps 500 30 540 1410\nwait 2\n", "2026-12-23T12:00:00Z", 660);
        Assert.True(code == 0, err);

        (code, _, err) = Play("waitfor RandomCase 15\npress RandomCase\nwaitfor NoButton 2\nwait 0.5\npress NoButton\nwait 1\n", "2026-12-23T12:00:30Z", 600);
        // The start time given to this run is 30 seconds after the first run's, and the error text
        // is shown if the exit code is not 0.
        Assert.True(code == 0, err);

        var (_, saves, _) = AppProcess.Run(["saves", "show", "--data-dir", dataDir]);
        using var doc = JsonDocument.Parse(saves);
        var stats = doc.RootElement.GetProperty("st.vdx");
        Assert.Equal(1, stats.GetProperty("collectedCases").GetInt32());
        // Adds up the counts under every key, so the test holds whichever kind of case was
        // collected.
        Assert.Equal(1, stats.GetProperty("collectedCaseCounts").EnumerateObject().Sum(p => p.Value.GetInt32()));
    }

    [Fact]
    public void Waiting_for_a_case_at_rank_one_fails_the_run_with_one_line()
    {
        // The 12 second wait is longer than the 10 seconds after which the first case comes at
        // rank 2, so rank is what keeps it away.
        var (code, _, err) = Play("waitfor RandomCase 12\n", "2026-12-23T12:00:00Z", 900);

        Assert.Equal(2, code);
        Assert.Contains("RandomCase", err, StringComparison.Ordinal);
    }
}
