/*
 * Checks the command line at two levels. Most tests call CommandLineParser.Parse in process: a
 * refused line must give null and one exact error sentence, and an accepted one an options object
 * whose fields are compared with what was typed. One test starts the real program through
 * AppProcess.Run, because exit codes and stderr text can only be seen from outside. The last
 * compares the default data folder with the path the platform reports.
 */
using Kadrel.App.Cli;
using Kadrel.App.Platform;

namespace Kadrel.App.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Each row pairs an argument list with its whole error text, so rewording a message means
    /// editing its row. Some rows hold a rule: 9999-12-31 is a readable date but falls outside 2000
    /// to 2999, so it gets the range message and not the format one; a data folder of one space
    /// counts as empty; and in "saves restore --data-dir d" the flag is not taken as the date.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a value.")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number of at least 1, not '0'.")]
    [InlineData(new[] { "--frames", "ten" }, "--frames needs a whole number of at least 1, not 'ten'.")]
    [InlineData(new[] { "--seed", "-4" }, "--seed needs a whole number from 0 to 18446744073709551615, not '-4'.")]
    [InlineData(new[] { "--now", "yesterday" }, "--now needs an ISO 8601 date and time such as 2026-12-24T18:00:00Z, not 'yesterday'.")]
    [InlineData(new[] { "--now", "9999-12-31T00:00:00Z" }, "--now needs a time from 2000-01-01 to 2999-12-31, not '9999-12-31T00:00:00Z'.")]
    [InlineData(new[] { "--now", "0001-01-01" }, "--now needs a time from 2000-01-01 to 2999-12-31, not '0001-01-01'.")]
    [InlineData(new[] { "--now", "3000-01-01T00:00:00Z" }, "--now needs a time from 2000-01-01 to 2999-12-31, not '3000-01-01T00:00:00Z'.")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a folder, not an empty value.")]
    [InlineData(new[] { "saves", "show", "--data-dir", " " }, "--data-dir needs a folder, not an empty value.")]
    [InlineData(new[] { "--fullscreen" }, "Unknown option '--fullscreen'.")]
    [InlineData(new[] { "saves" }, "'saves' takes the subcommand 'show', 'backups', 'restore DATE', 'export FILE' or 'import FILE'.")]
    [InlineData(new[] { "saves", "show", "--headless" }, "'saves show' takes only --data-dir, not '--headless'.")]
    [InlineData(new[] { "saves", "import" }, "'saves import' needs a file.")]
    [InlineData(new[] { "saves", "restore", "--data-dir", "d" }, "'saves restore' needs the date of a backup.")]
    [InlineData(new[] { "saves", "export", "x.kadrel", "--frames", "3" }, "'saves export' takes only --data-dir, not '--frames'.")]
    [InlineData(new[] { "simulate", "--days", "7" }, "'simulate' needs --days N and --player steady|keen|idle.")]
    [InlineData(new[] { "simulate", "--days", "0", "--player", "steady" }, "--days needs a whole number from 1 to 365, not '0'.")]
    [InlineData(new[] { "simulate", "--days", "7", "--player", "lazy" }, "--player needs steady, keen or idle, not 'lazy'.")]
    [InlineData(new[] { "simulate", "--days", "7", "--player", "idle", "--headless" }, "'simulate' takes --days, --player, --seed and --json, not '--headless'.")]
    public void A_bad_flag_or_value_is_named_in_one_line(string[] args, string expected)
    {
        Assert.Null(CommandLineParser.Parse(args, out var error));
        Assert.Equal(expected, error);
    }

    [Fact]
    public void Every_flag_reads_its_value()
    {
        // The ! only quiets the compiler: if the parser refused this line, the null would fail the
        // test at the first field read.
        var o = CommandLineParser.Parse(
            ["--data-dir", "d", "--headless", "--frames", "108000", "--screenshot", "s.png", "--script", "x.txt", "--seed", "42", "--now", "2026-12-24T18:00:00Z", "--stats"],
            out _)!;
        Assert.Equal(("d", true, 108000L, "s.png", "x.txt", 42UL, true), (o.DataDir, o.Headless, o.Frames, o.ScreenshotPath, o.ScriptPath, o.Seed, o.Stats));
        Assert.Equal(new DateTime(2026, 12, 24, 18, 0, 0, DateTimeKind.Utc), o.Now);
        // DateTime equality compares ticks and ignores Kind, so the check above would also pass
        // for a local or unspecified time.
        Assert.Equal(DateTimeKind.Utc, o.Now!.Value.Kind);

        // The range's last day is taken whole, as the message says.
        Assert.Equal(new DateTime(2999, 12, 31, 23, 59, 59, DateTimeKind.Utc), CommandLineParser.Parse(["--now", "2999-12-31T23:59:59Z"], out _)?.Now);
        Assert.True(CommandLineParser.Parse(["saves", "show", "--data-dir", "d"], out _)!.SavesShow);
        var import = CommandLineParser.Parse(["saves", "import", "mine.kadrel", "--data-dir", "d"], out _)!;
        Assert.Equal(("import", "mine.kadrel", "d"), (import.Saves, import.SavesArgument, import.DataDir));
        // The seed is read from the outer options, while days, player and the JSON switch sit
        // together in SimulateOptions.
        var simulate = CommandLineParser.Parse(["simulate", "--player", "keen", "--days", "3", "--seed", "9", "--json"], out _)!;
        Assert.Equal((new SimulateOptions(3, "keen", true), 9UL), (simulate.Simulate, simulate.Seed));
    }

    [Fact]
    public void The_process_exits_2_with_the_usage_for_a_bad_flag_and_1_without_a_display()
    {
        var (code, _, stderr) = AppProcess.Run(["--frames", "x"]);
        Assert.Equal(2, code);
        Assert.StartsWith("kadrel-clicker: --frames needs", stderr, StringComparison.Ordinal);
        Assert.Contains("usage: kadrel-clicker", stderr, StringComparison.Ordinal);

        var dir = Directory.CreateTempSubdirectory("kadrel-nodisplay-").FullName;
        try
        {
            // These arguments are valid and --headless is left out, so the run gets past parsing
            // and exit code 1 comes from the missing display.
            var (noDisplay, _, err) = AppProcess.Run(["--frames", "5", "--data-dir", dir], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
            Assert.Equal(1, noDisplay);
            // .NET starts stack trace lines with "   at ", so this shows the failure is reported
            // as a message and not as an exception dump.
            Assert.DoesNotContain("   at ", err, StringComparison.Ordinal);
            Assert.Contains("No display", err, StringComparison.Ordinal);
        }
        finally
        {
            // A failed assertion throws, so the folder is deleted here in either case.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_default_data_folder_is_the_per_user_application_data_folder()
    {
        // DoNotVerify returns the path even when the folder does not exist; without it the result
        // would be empty and the expected path relative.
        var expected = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "KadrelClicker");

        Assert.Equal(expected, DataFolder.Default());
        Assert.NotEqual(Path.GetFullPath(Environment.CurrentDirectory), Path.GetFullPath(DataFolder.Default()));
    }
}
