using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Kadrel.Game.Persistence;

namespace Kadrel.App.Tests;

/// <summary>
/// One process writes a data folder at a time: while a game runs on it, a second game and the
/// commands that replace the saves are refused with one line and exit code 3, the commands that
/// only read still run, and a game killed outright leaves the folder free at once.
/// </summary>
public sealed class SingleWriterTests : IDisposable
{
    private const int FolderInUse = 3;

    private readonly string folder = Directory.CreateTempSubdirectory("kadrel-single-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_second_game_is_refused_without_touching_the_folder_and_a_killed_game_frees_it_at_once()
    {
        using (var game = RunningGame.Start(folder))
        {
            // Stopped, the first game writes nothing while the second start is looked at; it keeps its lock.
            game.Signal("STOP");
            var before = Snapshot(folder);
            var (code, stdout, stderr) = AppProcess.Run(["--headless", "--frames", "3", "--data-dir", folder]);
            var after = Snapshot(folder);
            game.Signal("CONT");

            Assert.Equal(FolderInUse, code);
            Assert.Empty(stdout);
            Assert.Equal("kadrel-clicker: Kadrel Clicker is already running with this data folder: " + folder, Assert.Single(Lines(stderr)));
            Assert.Equal(before, after);

            game.Kill();
        }

        var (again, _, log) = AppProcess.Run(["--headless", "--frames", "3", "--data-dir", folder]);
        Assert.True(again == 0, log);
    }

    [Fact]
    public void Restore_and_import_are_refused_while_the_game_runs_and_work_once_it_is_killed()
    {
        // Progress to find: the first start of the day then takes the day's backup.
        new SaveFileStore(folder).SaveScoreData(5, 1234, -1, 0);
        var exported = Path.Combine(folder, "mine.kadrel");
        string label;
        using (var game = RunningGame.Start(folder))
        {
            var (listed, list, _) = AppProcess.Run(["saves", "backups", "--data-dir", folder]);
            Assert.Equal(0, listed);
            label = Path.GetFileNameWithoutExtension(Assert.Single(Directory.GetFiles(Path.Combine(folder, "backups"), "*.kadrel")));
            Assert.Contains(label, list, StringComparison.Ordinal);
            Assert.Equal(0, AppProcess.Run(["saves", "show", "--data-dir", folder]).ExitCode);
            Assert.Equal(0, AppProcess.Run(["saves", "export", exported, "--data-dir", folder]).ExitCode);

            foreach (var command in new[] { new[] { "saves", "restore", label }, ["saves", "import", exported] })
            {
                var (code, stdout, stderr) = AppProcess.Run([.. command, "--data-dir", folder]);
                Assert.Equal(FolderInUse, code);
                Assert.Empty(stdout);
                var line = Assert.Single(Lines(stderr));
                Assert.StartsWith("kadrel-clicker: Kadrel Clicker is already running with this data folder: " + folder + ";", line, StringComparison.Ordinal);
                Assert.Contains($"'saves {command[1]}'", line, StringComparison.Ordinal);
            }

            // Neither set the current files aside nor scheduled a replace.
            Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(folder, "backups"), "set-aside-*"));
            Assert.False(File.Exists(Path.Combine(folder, "replace-pending.kadrel")));
            game.Kill();
        }

        var (restored, said, why) = AppProcess.Run(["saves", "restore", label, "--data-dir", folder]);
        Assert.True(restored == 0, why);
        Assert.StartsWith("Restored the backup " + label, said, StringComparison.Ordinal);
        var (imported, told, whyNot) = AppProcess.Run(["saves", "import", exported, "--data-dir", folder]);
        Assert.True(imported == 0, whyNot);
        Assert.StartsWith("Imported " + exported, told, StringComparison.Ordinal);
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Every entry under the folder, the folder too: its name, when it was written, and a file's contents (a held file's length).</summary>
    private static List<string> Snapshot(string root) =>
        Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories).Append(root).Order(StringComparer.Ordinal)
            .Select(path => string.Join(
                ' ',
                Path.GetRelativePath(root, path),
                File.GetLastWriteTimeUtc(path).Ticks.ToString(CultureInfo.InvariantCulture),
                !File.Exists(path) ? "folder" : Contents(path)))
            .ToList();

    /// <summary>
    /// A file's sum; the length of one the game holds and that cannot be opened: the lock file, or
    /// the temporary file of a save the stopped game was writing (it saves every few seconds).
    /// </summary>
    private static string Contents(string path)
    {
        try
        {
            return Path.GetFileName(path) == "kadrel.lock" ? new FileInfo(path).Length.ToString(CultureInfo.InvariantCulture) : Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path)));
        }
        catch (IOException) when (path.EndsWith(".tmp", StringComparison.Ordinal))
        {
            return "held " + new FileInfo(path).Length.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>A headless game left running on a folder until it is killed.</summary>
    private sealed class RunningGame : IDisposable
    {
        private readonly Process process;

        private RunningGame(Process process) => this.process = process;

        /// <summary>Starts the game and returns once it draws the main screen, its folder taken.</summary>
        public static RunningGame Start(string folder)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { AppProcess.AppDll, "--headless", "--data-dir", folder })
            {
                psi.ArgumentList.Add(a);
            }

            var game = new RunningGame(Process.Start(psi)!);
            var started = new TaskCompletionSource();
            game.process.OutputDataReceived += (_, _) => { };
            game.process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data?.Contains("First frame of main", StringComparison.Ordinal) == true)
                {
                    started.TrySetResult();
                }
            };
            game.process.BeginOutputReadLine();
            game.process.BeginErrorReadLine();
            if (!started.Task.Wait(TimeSpan.FromSeconds(60)))
            {
                game.Dispose();
                Assert.Fail("the game did not reach its main screen in 60 s");
            }

            return game;
        }

        public void Signal(string name)
        {
            using var kill = Process.Start("kill", ["-" + name, process.Id.ToString(CultureInfo.InvariantCulture)]);
            kill.WaitForExit();
            Assert.Equal(0, kill.ExitCode);
        }

        /// <summary>SIGKILL: no teardown, nothing released by the game itself.</summary>
        public void Kill()
        {
            process.Kill();
            process.WaitForExit();
        }

        public void Dispose()
        {
            if (!process.HasExited)
            {
                Kill();
            }

            process.Dispose();
        }
    }
}
