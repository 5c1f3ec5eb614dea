/*
 * Checks what the game does when its data folder is unusable or holds odd entries, mostly by
 * running the built program as a child process and looking at its exit code, output and leftover
 * files. The log sink and the frame clock are tested directly in this process. xUnit builds a new
 * instance for each test case, so every case works in its own temporary root, which Dispose
 * deletes with everything in it. The tests that make pipes or send a signal rely on the Unix
 * commands mkfifo and kill.
 */
using System.Diagnostics;
using Kadrel.App.Diagnostics;
using Kadrel.App.Platform;

namespace Kadrel.App.Tests;

/// <summary>What the game does with a data folder it cannot use, and with odd things inside one.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("kadrel-folder-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    public static TheoryData<string, string> Unusable => new()
    {
        { "a file in its place", "game" },
        { "a file in its place", "saves show" },
        { "a file as its parent", "game" },
        { "a name too long", "game" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_data_folder_that_cannot_be_used_is_one_line_and_exit_2(string problem, string command)
    {
        var blocker = Path.Combine(root, "blocker");
        File.WriteAllText(blocker, "not a folder");
        // The last arm also takes labels not listed above it, so a new row in Unusable needs its
        // own arm or it will test the long name. A single name of 300 characters is over the 255
        // that common file systems allow.
        var dir = problem switch
        {
            "a file in its place" => blocker,
            "a file as its parent" => Path.Combine(blocker, "saves"),
            _ => Path.Combine(root, new string('d', 300)),
        };
        string[] args = command == "game" ? ["--headless", "--frames", "3", "--data-dir", dir] : ["saves", "show", "--data-dir", dir];

        var (code, stdout, stderr) = AppProcess.Run(args);

        Assert.Equal(2, code);
        Assert.Empty(stdout);
        // Exactly one non-empty line is allowed, so a stack trace printed after the message would
        // fail here.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("kadrel-clicker: cannot use the data folder " + dir, line, StringComparison.Ordinal);
        // The file standing in the way must survive with its content intact.
        Assert.Equal("not a folder", File.ReadAllText(blocker));
    }

    [Fact]
    public void Pipes_at_the_settings_log_and_analytics_names_never_stop_a_start()
    {
        // Opening a named pipe normally blocks until the other end is opened too, so a start that
        // simply opened one of these would hang until the timeout.
        foreach (var name in new[] { "settings.json", "kadrel.log", "analytics.jsonl", "prefs.json", "sc.vdx" })
        {
            MakeFifo(Path.Combine(root, name));
        }

        var (code, _, stderr) = AppProcess.Run(["--headless", "--frames", "90", "--data-dir", root], timeoutSeconds: 60);

        Assert.Equal(0, code);
        // Lines of a .NET stack trace begin with this text, so its absence shows that no exception
        // trace was printed.
        Assert.DoesNotContain("   at ", stderr, StringComparison.Ordinal);
        Assert.Contains("settings.json", stderr, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(root, "sc.vdx")), "the exit save was not written");
    }

    [Fact]
    public async Task Termination_ends_a_running_game_through_its_teardown()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { AppProcess.AppDll, "--headless", "--data-dir", root })
        {
            psi.ArgumentList.Add(a);
        }

        using var game = Process.Start(psi)!;
        // Standard output is drained in the background, because a full pipe would block the game
        // while this test reads standard error.
        var stdout = game.StandardOutput.ReadToEndAsync();
        try
        {
            string? line;
            // Waits for the first frame so that the signal meets a running game. A null line means
            // the game closed the stream early, which ends the loop too.
            while ((line = game.StandardError.ReadLine()) is not null && !line.Contains("First frame of main", StringComparison.Ordinal))
            {
            }

            using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                kill.WaitForExit();
            }

            // Reading goes on while waiting for the exit, so the teardown's own log lines cannot
            // fill the pipe and stall it.
            var rest = game.StandardError.ReadToEndAsync();
            Assert.True(game.WaitForExit(20_000), "still running 20 s after SIGTERM");
            Assert.Equal(0, game.ExitCode);
            Assert.Contains("Quitting after", await rest, StringComparison.Ordinal);
            Assert.True(File.Exists(Path.Combine(root, "sc.vdx")), "the exit save was not written");
            await stdout;
        }
        finally
        {
            // Still running here means a check above failed, and the child must not outlive the
            // test.
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }
        }
    }

    [Fact]
    public void A_log_that_cannot_be_moved_aside_keeps_growing_and_says_so_once()
    {
        var log = Path.Combine(root, "kadrel.log");
        // A directory with something in it holds the name kadrel.log.1, so a plain file move onto
        // that name fails.
        Directory.CreateDirectory(Path.Combine(root, "kadrel.log.1", "in the way"));
        var console = new StringWriter();
        using (var sink = new ConsoleFileLogSink(log, console, Kadrel.Engine.Diagnostics.LogLevel.Error))
        {
            var filler = new string('x', 1000);
            // 2200 entries of just over 1000 characters make about 2.2 million, enough for the
            // sink to try moving the log aside.
            for (var i = 0; i < 2200; i++)
            {
                sink.Write(Kadrel.Engine.Diagnostics.LogLevel.Info, "test", i + " " + filler);
            }
        }

        var text = File.ReadAllText(log);
        Assert.Contains("2199 ", text, StringComparison.Ordinal);
        // Split returns one piece more than there are matches, so Length - 1 counts the messages:
        // two pieces mean one.
        Assert.Equal(1, console.ToString().Split("Could not move").Length - 1);
        Assert.True(Directory.Exists(Path.Combine(root, "kadrel.log.1", "in the way")));
    }

    [Fact]
    public void The_clock_of_a_run_never_throws_at_the_ends_of_the_calendar()
    {
        // 23:00 on the last day plus two days lies past DateTime.MaxValue, and 01:00 on the first
        // day minus one day lies before MinValue. Both must stop at the limit, and an elapsed time
        // of NaN must leave the start time unchanged.
        var late = new FrameClock(new DateTime(9999, 12, 31, 23, 0, 0, DateTimeKind.Utc), () => 86400.0 * 2);
        var early = new FrameClock(new DateTime(1, 1, 1, 1, 0, 0, DateTimeKind.Utc), () => -86400.0);
        var start = new DateTime(2026, 12, 24, 18, 0, 0, DateTimeKind.Utc);

        Assert.Equal(DateTime.MaxValue, late.UtcNow);
        Assert.Equal(DateTime.MinValue, early.UtcNow);
        Assert.Equal(start.AddSeconds(1.5), new FrameClock(start, () => 1.5).UtcNow);
        Assert.Equal(start, new FrameClock(start, () => double.NaN).UtcNow);
    }

    private static void MakeFifo(string path)
    {
        using var process = Process.Start("mkfifo", [path]);
        process.WaitForExit();
        // A failed mkfifo stops the test here, before a missing pipe could make the run look good.
        Assert.Equal(0, process.ExitCode);
    }
}
