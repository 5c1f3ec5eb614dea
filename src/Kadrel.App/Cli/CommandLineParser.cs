/*
 * Turns the argument list into one immutable LaunchOptions, or into null and a line of error text,
 * without printing or exiting itself. The first argument picks the grammar: "simulate" goes to a
 * parser of its own, "saves" takes its subcommand and argument by position and then joins the
 * shared flag loop, and anything else is read as flags for the game. Both loops walk the list with
 * an index that the value helpers move on, so a flag and its value are consumed together. The
 * first error ends the parse, and options gathered up to then are dropped.
 */
using System.Globalization;

namespace Kadrel.App.Cli;

/// <summary>Parses the command line; a bad flag or value is an error with one line of explanation.</summary>
public static class CommandLineParser
{
    /// <summary>
    /// Written by hand and not tied to the switch cases below, so a flag added or changed there has
    /// to be changed here too. The indentation of the closing quotes is stripped from each line of
    /// the text.
    /// </summary>
    public const string Usage =
        """
        usage: kadrel-clicker [options]
               kadrel-clicker saves show|backups [--data-dir DIR]
               kadrel-clicker saves restore DATE|export FILE|import FILE [--data-dir DIR]
               kadrel-clicker simulate --days N --player steady|keen|idle [--seed N] [--json]

          --data-dir DIR       data folder (default: the local application data folder/KadrelClicker,
                               or KADREL_DATA_DIR)
          --headless           no window, no sound; fixed 1/30 s frames
          --frames N           quit through the normal teardown after N frames
          --screenshot FILE    write the last frame as PNG (window mode)
          --script FILE        scripted input, one step a line
          --seed N             seed of the random numbers
          --now ISO-8601       the clock's start time, e.g. 2026-12-24T18:00:00Z
          --stats              print one JSON line of run statistics at exit
          -h, --help           this text
        """;

    /// <summary>
    /// The range of --now: a clock the game can run on. Near the end of the calendar the dates the
    /// game works out from it (tomorrow's missions, a day of time away) would not exist.
    /// </summary>
    public static readonly DateTime EarliestNow = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The last day of --now's range, taken whole.</summary>
    public static readonly DateTime LatestNow = new(2999, 12, 31, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Parses <paramref name="args"/>; on failure returns null and sets <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        error = null;
        var options = new LaunchOptions();
        // The word counts only in first place: "--seed 1 simulate" reaches the flag loop and fails
        // as an unknown option.
        if (args.Count >= 1 && args[0] == "simulate")
        {
            return ParseSimulate(args, options, out error);
        }

        var i = 0;
        if (args.Count >= 1 && args[0] == "saves")
        {
            // A bare "saves" yields an empty verb, which matches no subcommand and so gets the
            // error listing them.
            var verb = args.Count >= 2 ? args[1] : string.Empty;
            var takesArgument = verb is "restore" or "export" or "import";
            if (!takesArgument && verb is not ("show" or "backups"))
            {
                error = "'saves' takes the subcommand 'show', 'backups', 'restore DATE', 'export FILE' or 'import FILE'.";
                return null;
            }

            i = 2;
            if (takesArgument)
            {
                // The count is tested first so that args[2] exists. A flag in this place means the
                // argument was left out: "saves restore --data-dir x" reports the missing date
                // instead of taking "--data-dir" as one.
                if (args.Count < 3 || args[2].StartsWith("--", StringComparison.Ordinal) || string.IsNullOrWhiteSpace(args[2]))
                {
                    error = $"'saves {verb}' needs {(verb == "restore" ? "the date of a backup" : "a file")}.";
                    return null;
                }

                options = options with { SavesArgument = args[2] };
                i = 3;
            }

            // Set before the flag loop, because the guards there read it: once it is non-null, the
            // cases for running the game no longer match.
            options = options with { Saves = verb };
        }

        for (; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "-h" or "--help":
                    // Parsing goes on after help, so a bad flag later in the line is still an
                    // error.
                    options = options with { Help = true };
                    break;
                case "--data-dir":
                    // The helpers take error by ref and write it only on failure, so it stays null
                    // from the top of the method through every good flag. A flag given twice keeps
                    // its last value.
                    if (!Value(args, ref i, out var dir, ref error))
                    {
                        return null;
                    }

                    // An empty value is not "unset": it would silently use the player's own folder.
                    if (string.IsNullOrWhiteSpace(dir))
                    {
                        error = "--data-dir needs a folder, not an empty value.";
                        return null;
                    }

                    options = options with { DataDir = dir };
                    break;
                case "--headless" when options.Saves is null:
                    options = options with { Headless = true };
                    break;
                case "--stats" when options.Saves is null:
                    options = options with { Stats = true };
                    break;
                case "--frames" when options.Saves is null:
                    if (!Value(args, ref i, out var f, ref error))
                    {
                        return null;
                    }

                    // NumberStyles.None admits digits only, so "-5", "+5", "1,000" and a number
                    // too big for a long all fail here, as does 0. A null Frames therefore means
                    // just that the flag was not given.
                    if (!long.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    {
                        error = $"--frames needs a whole number of at least 1, not '{f}'.";
                        return null;
                    }

                    options = options with { Frames = frames };
                    break;
                case "--screenshot" when options.Saves is null:
                    if (!Value(args, ref i, out var shot, ref error))
                    {
                        return null;
                    }

                    options = options with { ScreenshotPath = shot };
                    break;
                case "--script" when options.Saves is null:
                    if (!Value(args, ref i, out var script, ref error))
                    {
                        return null;
                    }

                    options = options with { ScriptPath = script };
                    break;
                case "--seed" when options.Saves is null:
                    if (Seed(args, ref i, ref error) is not { } seed)
                    {
                        return null;
                    }

                    options = options with { Seed = seed };
                    break;
                case "--now" when options.Saves is null:
                    if (!Value(args, ref i, out var n, ref error))
                    {
                        return null;
                    }

                    // The result is in UTC whatever was typed: a time without an offset is read as
                    // UTC, and one with an offset is converted, so 2026-12-24T18:00:00+02:00
                    // becomes 16:00.
                    if (!DateTime.TryParse(n, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var now))
                    {
                        error = $"--now needs an ISO 8601 date and time such as 2026-12-24T18:00:00Z, not '{n}'.";
                        return null;
                    }

                    // LatestNow is midnight at the start of its day, so the upper bound is the
                    // next midnight, exclusive: 2999-12-31T23:59:59 passes and 3000-01-01T00:00:00
                    // does not.
                    if (now < EarliestNow || now >= LatestNow.AddDays(1))
                    {
                        error = $"--now needs a time from {EarliestNow:yyyy-MM-dd} to {LatestNow:yyyy-MM-dd}, not '{n}'.";
                        return null;
                    }

                    options = options with { Now = DateTime.SpecifyKind(now, DateTimeKind.Utc) };
                    break;
                default:
                    // Game flags after "saves" land here because their guards failed, so "saves
                    // show --headless" is told what "saves" takes rather than that the flag is
                    // unknown.
                    error = options.Saves is { } saves
                        ? $"'saves {saves}' takes only --data-dir, not '{arg}'."
                        : $"Unknown option '{arg}'.";
                    return null;
            }
        }

        return options;
    }

    /// <summary>"simulate --days N --player NAME [--seed N] [--json]"; both --days and --player are needed.</summary>
    private static LaunchOptions? ParseSimulate(IReadOnlyList<string> args, LaunchOptions options, out string? error)
    {
        error = null;
        // Null marks a flag not yet seen; the check after the loop relies on it, as the two may
        // come in either order.
        int? days = null;
        string? player = null;
        var json = false;
        for (var i = 1; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "-h" or "--help":
                    // Returns at once, unlike the game's help flag, so help works without --days
                    // and --player; only an error earlier in the line comes before it.
                    return options with { Help = true };
                case "--json":
                    json = true;
                    break;
                case "--days":
                    if (!Value(args, ref i, out var d, ref error))
                    {
                        return null;
                    }

                    if (!int.TryParse(d, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > Kadrel.Game.Simulation.SimulateCommand.MaxDays)
                    {
                        error = $"--days needs a whole number from 1 to {Kadrel.Game.Simulation.SimulateCommand.MaxDays}, not '{d}'.";
                        return null;
                    }

                    days = n;
                    break;
                case "--player":
                    if (!Value(args, ref i, out var p, ref error))
                    {
                        return null;
                    }

                    // The lookup serves only as a check here; the name itself is passed on, so
                    // whoever runs the simulation looks the player up again.
                    if (Kadrel.Game.Simulation.SimulatedPlayer.Find(p) is null)
                    {
                        error = $"--player needs steady, keen or idle, not '{p}'.";
                        return null;
                    }

                    player = p;
                    break;
                case "--seed":
                    if (Seed(args, ref i, ref error) is not { } seed)
                    {
                        return null;
                    }

                    options = options with { Seed = seed };
                    break;
                default:
                    error = $"'simulate' takes --days, --player, --seed and --json, not '{args[i]}'.";
                    return null;
            }
        }

        if (days is null || player is null)
        {
            error = "'simulate' needs --days N and --player steady|keen|idle.";
            return null;
        }

        // The seed is not part of SimulateOptions: it travels in the Seed property of the
        // surrounding options, the same one the game uses.
        return options with { Simulate = new SimulateOptions(days.Value, player, json) };
    }

    /// <summary>The value of --seed; null with <paramref name="error"/> set when it is missing or not a seed.</summary>
    private static ulong? Seed(IReadOnlyList<string> args, ref int i, ref string? error)
    {
        if (!Value(args, ref i, out var s, ref error))
        {
            return null;
        }

        // Zero is a valid seed, which is why a missing one is null and not 0. A sign or a number
        // above the ulong range fails the parse.
        if (!ulong.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var seed))
        {
            error = $"--seed needs a whole number from 0 to {ulong.MaxValue}, not '{s}'.";
            return null;
        }

        return seed;
    }

    /// <summary>
    /// Takes the argument after the flag at i and leaves i on it, so the caller's loop increment
    /// steps past both. Only a leading "--" counts as a missing value: "--frames -5" passes here
    /// and is refused by the number check, with a message that quotes it. On failure i stays on the
    /// flag, which the error names.
    /// </summary>
    private static bool Value(IReadOnlyList<string> args, ref int i, out string value, ref string? error)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            error = $"{args[i]} needs a value.";
            value = string.Empty;
            return false;
        }

        value = args[++i];
        return true;
    }
}
