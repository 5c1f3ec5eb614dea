/*
 * Plays a scripted run that quits through the popup, then starts the game again on the same folder
 * and compares the totals. Totals are read through the program's own "saves show" command, so the
 * test does not need to know the save format. The order matters: the first totals must be read
 * before the second start, which writes the files again.
 */
using System.Text.Json;

namespace Kadrel.App.Tests;

/// <summary>Leaving from the quit popup in a real run: the game ends at once through its teardown, every save written.</summary>
public sealed class QuitPopupTests
{
    [Fact]
    public void Escape_then_yes_ends_the_run_early_with_every_save_written_and_the_next_start_keeps_the_totals()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kadrel-quit-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var script = Path.Combine(dir, "quit.txt");
            // The long wait after the press keeps the script from finishing by itself, so the
            // button has to be what ends the run.
            File.WriteAllText(script, "wait 3\nkey escape\nwaitfor YesButton 2\nwait 0.5\npress YesButton\nwait 60\n");
            var (code, _, stderr) = AppProcess.Run(["--headless", "--data-dir", dir, "--script", script, "--frames", "3000", "--now", "2026-12-24T12:00:00Z"]);
            Assert.True(code == 0, stderr);
            // This message would mean that the run used up its 3000 frames instead of ending at
            // the popup.
            Assert.DoesNotContain("Quitting after 3000 frames", stderr, StringComparison.Ordinal);
            foreach (var file in new[] { "sc.vdx", "st.vdx", "up.vdx", "dm.vdx", "prefs.json" })
            {
                Assert.True(File.Exists(Path.Combine(dir, file)), file + " was not written");
            }

            var first = Totals(dir);
            Assert.True(first.Cash > 0, "no cash was earned before quitting");

            // A start that runs one frame and quits writes what it loaded: the same totals.
            var (again, _, err2) = AppProcess.Run(["--headless", "--data-dir", dir, "--frames", "1", "--now", "2026-12-24T12:00:04Z"]);
            Assert.True(again == 0, err2);
            var second = Totals(dir);
            Assert.Equal(first.Skill, second.Skill);
            // Cash may grow a little, since the second run starts four seconds later by its clock
            // and plays a frame, but it must not fall. First cash of 100 allows 100 to 105.
            Assert.InRange(second.Cash, first.Cash, first.Cash + 5);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static (double Skill, double Cash) Totals(string dir)
    {
        var (code, stdout, stderr) = AppProcess.Run(["saves", "show", "--data-dir", dir]);
        Assert.True(code == 0, stderr);
        using var doc = JsonDocument.Parse(stdout);
        var sc = doc.RootElement.GetProperty("sc.vdx");
        return (Number(sc, "totalSP"), Number(sc, "totalCash"));
    }

    /// <summary>
    /// Finds the number directly in the record or one object deeper, so {"totalCash": 5} and {"x":
    /// {"totalCash": 5}} both give 5. The first match in document order wins, and a missing name
    /// throws, so it cannot pass for a total of zero.
    /// </summary>
    private static double Number(JsonElement record, string name)
    {
        foreach (var p in record.EnumerateObject())
        {
            if (p.Value.ValueKind == JsonValueKind.Object && p.Value.TryGetProperty(name, out var v))
            {
                return v.GetDouble();
            }

            if (p.Name == name)
            {
                return p.Value.GetDouble();
            }
        }

        throw new InvalidOperationException($"no {name} in {record}");
    }
}
