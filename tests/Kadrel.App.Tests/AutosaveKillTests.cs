using System.Diagnostics;
using System.Text.Json;

namespace Kadrel.App.Tests;

/// <summary>The game tapped and then killed (SIGKILL) a few seconds later: the next start has the taps.</summary>
public sealed class AutosaveKillTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("kadrel-autosave-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static bool Opened(string analytics)
    {
        try
        {
            return File.Exists(analytics) && File.ReadAllText(analytics).Contains("openedPopup", StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }

    [Fact]
    public void Taps_made_seconds_before_a_kill_are_in_the_files_the_next_start_loads()
    {
        // Opening the upgrades tells the test, through the analytics file, that the game has
        // played 6 s past the last tap; it then idles until it is killed, with no teardown.
        // Headless, as a window in the background would pause the game and its script.
        var analytics = Path.Combine(dir, "analytics.jsonl");
        var script = Path.Combine(dir, "taps.txt");
        File.WriteAllText(script, """
            taps 20 10 540 1410
            wait 6
            press BottomUI/LeftMenu/UpgradesButton
            wait 100000
            """);

        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { AppProcess.AppDll, "--headless", "--data-dir", dir, "--script", script, "--now", "2026-12-23T12:00:00Z" })
        {
            psi.ArgumentList.Add(a);
        }

        using (var game = Process.Start(psi)!)
        {
            game.OutputDataReceived += (_, _) => { };
            game.ErrorDataReceived += (_, _) => { };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            var waited = Stopwatch.StartNew();
            while (!Opened(analytics))
            {
                Assert.False(game.HasExited, "the game ended before the upgrades opened");
                Assert.True(waited.Elapsed < TimeSpan.FromSeconds(90), "the upgrades did not open within 90 s");
                Thread.Sleep(20);
            }

            // Headless, 6 s of play pass in a few milliseconds: the save of the taps may still be on
            // its way to the disk, which takes some milliseconds. A player's 5 s are real seconds.
            Thread.Sleep(1500);
            game.Kill(); // SIGKILL
            game.WaitForExit();
        }

        var (code, saves, err) = AppProcess.Run(["saves", "show", "--data-dir", dir]);
        Assert.True(code == 0, err);
        using var doc = JsonDocument.Parse(saves);
        var root = doc.RootElement;
        Assert.True(root.GetProperty("sc.vdx").GetProperty("totalSP").GetDouble() >= 20, saves);
        Assert.Equal(20, root.GetProperty("st.vdx").GetProperty("totalClicks").GetInt32());
        var tapMission = root.GetProperty("dm.vdx").GetProperty("missionData").EnumerateArray().Single(m => m.GetProperty("type").GetString() == "typeClick");
        Assert.Equal(20, tapMission.GetProperty("progress").GetInt32());
    }
}
