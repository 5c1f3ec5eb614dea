/*
 * Drives the app through AppProcess.Run and judges it by exit code, printed text and the files
 * left on disk. One test moves a save from a played data folder into a fresh one by export and
 * import, then overwrites the exported file with junk and imports it again; its steps build on
 * each other, so their order matters. The other test parses what simulate prints as JSON.
 */
using System.Text.Json;

namespace Kadrel.App.Tests;

/// <summary>The saves and simulate commands as a player runs them: exit codes and what they print.</summary>
public class SavesCommandTests
{
    [Fact]
    public void A_played_folder_lists_its_backup_exports_and_imports_into_another_and_a_bad_file_changes_nothing()
    {
        var played = Directory.CreateTempSubdirectory("kadrel-played-").FullName;
        var other = Directory.CreateTempSubdirectory("kadrel-other-").FullName;
        try
        {
            // The day's snapshot is taken at a start that finds progress: the second.
            Assert.Equal(0, AppProcess.Run(["--headless", "--frames", "30", "--data-dir", played]).ExitCode);
            Assert.Equal(0, AppProcess.Run(["--headless", "--frames", "30", "--data-dir", played]).ExitCode);

            var (listed, list, _) = AppProcess.Run(["saves", "backups", "--data-dir", played]);
            Assert.Equal(0, listed);
            // The leading newline in the pattern means a dated entry must begin a line after the
            // first one; a date inside a sentence does not match.
            Assert.Matches(@"\n\d{4}-\d{2}-\d{2} ", list);

            var file = Path.Combine(played, "mine.kadrel");
            Assert.Equal(0, AppProcess.Run(["saves", "export", file, "--data-dir", played]).ExitCode);
            var (imported, said, _) = AppProcess.Run(["saves", "import", file, "--data-dir", other]);
            Assert.Equal(0, imported);
            Assert.StartsWith("Imported " + file, said, StringComparison.Ordinal);
            Assert.Equal(File.ReadAllBytes(Path.Combine(played, "sc.vdx")), File.ReadAllBytes(Path.Combine(other, "sc.vdx")));

            // Listed after the good import, so what that import left is part of the baseline. Both
            // listings are sorted because GetFiles promises no order.
            var before = Directory.GetFiles(other, "*", SearchOption.AllDirectories).Order().ToList();
            File.WriteAllText(file, "not a save");
            var (refused, _, why) = AppProcess.Run(["saves", "import", file, "--data-dir", other]);
            Assert.Equal(1, refused);
            Assert.Contains("nothing was changed", why, StringComparison.Ordinal);
            Assert.Equal(before, Directory.GetFiles(other, "*", SearchOption.AllDirectories).Order().ToList());
        }
        finally
        {
            Directory.Delete(played, recursive: true);
            Directory.Delete(other, recursive: true);
        }
    }

    [Fact]
    public void Simulate_prints_one_json_object_with_every_rank()
    {
        var (code, stdout, _) = AppProcess.Run(["simulate", "--days", "1", "--player", "keen", "--json"]);

        Assert.Equal(0, code);
        using var json = JsonDocument.Parse(stdout);
        Assert.Equal("keen", json.RootElement.GetProperty("player").GetString());
        // One day is 24 × 3600 = 86400 seconds.
        Assert.Equal(86400, json.RootElement.GetProperty("seconds").GetInt64());
        Assert.True(json.RootElement.GetProperty("ranks").GetArrayLength() >= 10);
    }
}
