using System.Runtime.InteropServices;
using Kadrel.App;
using Kadrel.App.Cli;
using Kadrel.App.Diagnostics;
using Kadrel.App.Platform;
using Kadrel.App.Scripting;
using Kadrel.Engine.Core;
using Kadrel.Engine.Diagnostics;
using Kadrel.Engine.Hosting;
using Kadrel.Engine.Raylib;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.Storage;
using Kadrel.Game;
using Kadrel.Game.Content;
using Kadrel.Game.Core;
using Kadrel.Game.Persistence;
using Kadrel.Game.Persistence.Transfer;
using Kadrel.Game.Platform;
using Kadrel.Game.Simulation;

/// <summary>Entry point: reads the command line, wires the game to a window or a headless host, runs it.</summary>
internal static class Launcher
{
    public const string Title = "Kadrel Clicker";

    /// <summary>The exit code when another process holds the data folder: a running game, or a saves command replacing the files.</summary>
    public const int FolderInUse = 3;

    public static int Main(string[] args)
    {
        var options = CommandLineParser.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine("kadrel-clicker: " + error);
            Console.Error.WriteLine(CommandLineParser.Usage);
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(CommandLineParser.Usage);
            return 0;
        }

        if (options.Simulate is { } simulate)
        {
            return SimulateCommand.Run(simulate.Days, SimulatedPlayer.Find(simulate.Player)!, options.Seed ?? 1, simulate.Json, Console.Out);
        }

        var dataDir = DataFolder.Resolve(options.DataDir);
        if (options.SavesShow)
        {
            if (!DataFolder.CanRead(dataDir, out var unreadable))
            {
                Console.Error.WriteLine("kadrel-clicker: " + unreadable);
                return 2;
            }

            return SavesShowCommand.Run(dataDir, Console.Out);
        }

        if (options.Saves is { } saves)
        {
            return RunSavesCommand(saves, options.SavesArgument, dataDir);
        }

        IReadOnlyList<ScriptStep>? steps = null;
        if (options.ScriptPath is { } scriptPath)
        {
            try
            {
                steps = InputScript.Parse(File.ReadAllText(scriptPath), scriptPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ScriptException)
            {
                Console.Error.WriteLine("kadrel-clicker: " + e.Message);
                return 2;
            }
        }

        // Taken before anything in the folder is read or written, and held until the process ends:
        // a second copy of the game on the same folder would save over this one's progress.
        if (TakeFolder(dataDir, null, out var folderLock) is var refused and not 0)
        {
            return refused;
        }

        using var held = folderLock;
        using var sink = new ConsoleFileLogSink(Path.Combine(dataDir, "kadrel.log"), Console.Error);
        Log.SetSink(sink);
        Log.Info("app", $"Data folder: {dataDir}");
        LogCleared(held);

        // An import waiting for this start goes in before the settings store and the saves are read.
        // Stamped by the wall clock: --now sets the game's clock, not when files are set aside.
        // That and the deployment settings need no window, so they are read on a worker while the
        // window opens; nothing reads the saves or the settings before both are done.
        var prepared = Task.Run(() =>
        {
            new SaveReplacer(dataDir).FinishPending(new SystemClock().UtcNow);
            return DeploymentSettings.Load(
                Path.Combine(AppContext.BaseDirectory, "settings.json"),
                Path.Combine(dataDir, "settings.json"));
        });

        // Made before the window: the first screens' pictures, the slowest to rasterise, start on
        // worker threads while the window opens. The others are made when first shown; making
        // all of them up front costs more CPU than it saves time.
        var content = new GameContent();
        var cacheFolder = CacheFolder.Resolve(Environment.GetEnvironmentVariable);
        Sprite?[] firstPictures = [content.Get("backgrounds/loading"), content.Get("logo"), content.Get("backgrounds/main")];
        IPlatformHost host;
        try
        {
            host = options.Headless
                ? new HeadlessHost()
                : new RaylibHost(Title, GameSettings.CanvasSize, preload: firstPictures.OfType<Sprite>(), pictureCache: cacheFolder is null ? null : Path.Combine(cacheFolder, "pictures"));
        }
        catch (DisplayUnavailableException e)
        {
            prepared.GetAwaiter().GetResult();
            Console.Error.WriteLine("kadrel-clicker: " + e.Message);
            return 1;
        }

        var settings = prepared.GetAwaiter().GetResult();
        using (host)
        {
            // The window host watches the signals itself; headless runs need the same way out.
            using var stop = host.IsHeadless ? new QuitSignals(host) : null;
            var shelf = new BackupShelf(dataDir);
            var startDay = BackupShelf.LocalDay(options.Now ?? new SystemClock().UtcNow);
            var engine = new GameEngine(GameSettings.Engine, host.Audio, host.Graphics)
            {
                Prefs = new KeyValueStore(Path.Combine(dataDir, "prefs.json"), () => shelf.NewestGoodSettings(startDay)),
            };
            IClock clock = options.Now is { } now ? new FrameClock(now, () => engine.Time.TimeSinceStart) : new SystemClock();
            var seed = options.Seed ?? (ulong)Environment.TickCount64;
            var services = GameServices.Desktop(
                content,
                settings,
                dataDir,
                clock,
                new SeededRandom(seed),
                new JsonLinesAnalytics(dataDir, clock),
                new DesktopShell(PlayerVersion.From(OutsidePage.VersionOf(typeof(Launcher).Assembly)))) with
            {
                Cache = cacheFolder is null ? null : new BlobCache(Path.Combine(cacheFolder, "sound")),
            };
            if (host is RaylibHost)
            {
                engine.Clipboard.Sink = RaylibHost.SetClipboardText;
            }

            KadrelGame.Attach(engine, content, services);

            var runner = new GameRunner(host, engine);
            var player = steps is null ? null : new ScriptPlayer(steps, Kadrel.Game.GameScenes.Main);
            try
            {
                runner.Run(options.Frames, player, options.ScreenshotPath);
            }
            catch (ScriptException e)
            {
                Console.Error.WriteLine("kadrel-clicker: " + options.ScriptPath + ":" + e.Message);
                engine.Shutdown();
                return 2;
            }

            if (options.Stats)
            {
                Console.WriteLine(runner.Stats.ToJson());
            }
        }

        return 0;
    }

    /// <summary>
    /// Takes the data folder for a process that writes in it; returns 0, or the exit code after one
    /// line saying why not (<paramref name="command"/> names what was refused, null for the game).
    /// </summary>
    private static int TakeFolder(string dataDir, string? command, out FolderLock? held)
    {
        var state = DataFolder.TryTake(dataDir, out held, out var problem);
        if (state == FolderState.Ready)
        {
            return 0;
        }

        Console.Error.WriteLine(state == FolderState.InUse && command is not null
            ? $"kadrel-clicker: {problem}; quit it before {command} (nothing was changed)."
            : "kadrel-clicker: " + problem);
        return state == FolderState.InUse ? FolderInUse : 2;
    }

    /// <summary>Logs what stood at the lock file's name, once the log is open.</summary>
    private static void LogCleared(FolderLock? held)
    {
        if (held?.Cleared is { } cleared)
        {
            Log.Warning("app", cleared);
        }
    }

    /// <summary>The backups and the portable save file: every one but the listing writes in the data folder.</summary>
    private static int RunSavesCommand(string saves, string? argument, string dataDir)
    {
        if (saves == "backups")
        {
            if (!DataFolder.CanRead(dataDir, out var unreadable))
            {
                Console.Error.WriteLine("kadrel-clicker: " + unreadable);
                return 2;
            }

            return SavesCommands.Backups(dataDir, Console.Out);
        }

        // An export only reads the saves and may run beside the game; restore and import replace
        // them, so they hold the folder as the game does and refuse while it runs.
        FolderLock? held = null;
        if (saves == "export")
        {
            if (!DataFolder.TryPrepare(dataDir, out var problem))
            {
                Console.Error.WriteLine("kadrel-clicker: " + problem);
                return 2;
            }
        }
        else if (TakeFolder(dataDir, $"'saves {saves}'", out held) is var refused and not 0)
        {
            return refused;
        }

        using var lockHeld = held;

        // What the commands set aside or move is logged like a game's run.
        using var sink = new ConsoleFileLogSink(Path.Combine(dataDir, "kadrel.log"), Console.Error);
        Log.SetSink(sink);
        LogCleared(held);
        var now = new SystemClock().UtcNow;
        return saves switch
        {
            "restore" => SavesCommands.Restore(dataDir, argument!, now, Console.Out, Console.Error),
            "export" => SavesCommands.Export(dataDir, argument!, now, Console.Out, Console.Error),
            _ => SavesCommands.Import(dataDir, argument!, now, Console.Out, Console.Error),
        };
    }
}

/// <summary>
/// Ctrl+C and SIGTERM end the frame loop, so the game's teardown still runs; a second signal, or
/// a loop still running a few seconds later, ends the process.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration interrupt;
    private readonly PosixSignalRegistration terminate;
    private readonly QuitDeadline deadline = new(QuitDeadline.DefaultGrace);
    private int received;

    public QuitSignals(IPlatformHost host)
    {
        void Handler(PosixSignalContext context)
        {
            if (Interlocked.Increment(ref received) > 1)
            {
                return;
            }

            context.Cancel = true;
            Log.Info("app", $"Received {context.Signal}; quitting.");
            deadline.Start(context.Signal);
            host.RequestQuit();
        }

        interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Handler);
        terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handler);
    }

    public void Dispose()
    {
        interrupt.Dispose();
        terminate.Dispose();
        deadline.Dispose();
    }
}
