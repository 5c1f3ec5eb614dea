using System.Numerics;
using Kadrel.Engine.Audio;
using Kadrel.Engine.Core;
using Kadrel.Engine.UI;
using Kadrel.Game;
using Kadrel.Game.Audio;
using Kadrel.Game.Content;
using Kadrel.Game.Core;
using Kadrel.Game.Persistence;
using Kadrel.Game.Persistence.Transfer;
using Kadrel.Game.Platform;
using Kadrel.Game.Platform.GamesService;
using Kadrel.Game.Records;
using Kadrel.Game.Tapping;

namespace Kadrel.Game.Tests.Harness;

/// <summary>
/// The real game, headless: a fresh engine with its own services (a temporary data folder, a
/// manual clock, seeded random numbers, the desktop's advert stand-in, no analytics), set up as
/// the app sets up its own. Start it, step frames with a chosen delta time, click by name or
/// position, read labels and files. Games on different threads share nothing but the pictures,
/// so test classes run side by side.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float Frame = 1f / 30f;

    // Pictures are made on first use and kept; one set per test thread, as each game is on one thread.
    [ThreadStatic]
    private static GameContent? threadContent;

    private bool shutDown;

    public GameHarness(DateTime? now = null, ulong seed = 7, string? dataDir = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "kadrel-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Clock = new ManualClock(now ?? new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc));
        Shell = new RecordingShell();

        // As the app starts: an import or restore waiting for this start goes in before anything reads the files.
        new SaveReplacer(DataDir).FinishPending(Clock.UtcNow);
        Services = GameServices.Desktop(Content, new DeploymentSettings(), DataDir, Clock, new SeededRandom(seed), new NullAnalytics(), Shell);
        // The sounds are made once a run, off the frame thread; every game here starts with them,
        // so no test hangs on how fast the machine made them while other tests run beside it.
        if (!SoundBank.WhenReady.Wait(TimeSpan.FromSeconds(60)))
        {
            throw new TimeoutException("the sounds were not made within a minute");
        }

        Audio = new SilentAudioDevice();
        Engine = new GameEngine(GameSettings.Engine, Audio);
        KadrelGame.Attach(Engine, Content, Services);
        Engine.QuitRequested += () => QuitRequested = true;
    }

    /// <summary>The game asked to quit (as the window's loop would then end it with <see cref="Shutdown"/>).</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Presses and releases a key, then runs the frame.</summary>
    public void TapKey(Kadrel.Engine.Input.Key key)
    {
        Engine.Input.TapKey(key);
        Step();
    }

    /// <summary>The pictures the games of this thread draw with.</summary>
    public static GameContent Content => threadContent ??= new GameContent();

    public GameEngine Engine { get; }

    /// <summary>The services of this game; change them with the Use methods before <see cref="StartMain"/>.</summary>
    public GameServices Services { get; private set; }

    public ManualClock Clock { get; }

    public SilentAudioDevice Audio { get; }

    public string DataDir { get; }

    /// <summary>The games service of this game: the local profile in <see cref="DataDir"/>.</summary>
    public LocalGamesService GamesService => Services.GamesService as LocalGamesService
        ?? throw new InvalidOperationException("the local games service is not installed");

    /// <summary>The shell of this game: it records the pages asked for and opens none.</summary>
    public RecordingShell Shell { get; }

    public ScoreManager Score => ManagerHelper.ScoreManager ?? throw new InvalidOperationException("main is not loaded");

    public TapManager Taps => ManagerHelper.TapManager ?? throw new InvalidOperationException("main is not loaded");

    public SoundManager Sound => SoundManager.instance ?? throw new InvalidOperationException("no sound manager");

    /// <summary>Waits for the synthesised sounds (made off the frame thread), then runs the frame that picks them up.</summary>
    public void WaitForSounds()
    {
        if (!SoundBank.WhenReady.Wait(TimeSpan.FromSeconds(60)))
        {
            throw new TimeoutException("the sounds were not made within a minute");
        }

        Step();
    }

    /// <summary>
    /// Starts from the loading screen and steps until "main" is loaded and started: the next step,
    /// click or press is the first frame of "main", as a player's first click can be.
    /// </summary>
    public GameHarness StartMain()
    {
        Engine.Scenes.LoadScene(GameScenes.Loading);
        for (var i = 0; i < 60 && Engine.Scenes.ActiveScene?.Name != GameScenes.Main; i++)
        {
            Step();
        }

        if (Engine.Scenes.ActiveScene?.Name != GameScenes.Main)
        {
            throw new InvalidOperationException("main did not load");
        }

        // Laid out as its first frame will be, so positions read now are where a click lands.
        Engine.RefreshLayout();
        return this;
    }

    /// <summary>Steps frames of <paramref name="dt"/> seconds; the manual clock follows the frame time.</summary>
    public void Step(int frames = 1, float dt = Frame)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(dt));
            Engine.Step(dt);
        }
    }

    /// <summary>Steps whole seconds of frames.</summary>
    public void Seconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>Presses and releases at a canvas point, then runs the frame (of <paramref name="dt"/> seconds).</summary>
    public void ClickAt(Vector2 canvasPoint, float dt = Frame)
    {
        Engine.Input.Click(canvasPoint);
        Step(1, dt);
    }

    /// <summary>
    /// Clicks the centre of the active object at a path such as "BottomUI/LeftMenu/UpgradesButton",
    /// or of the first active object of a bare name, as a script's press does.
    /// </summary>
    public void Press(string nameOrPath)
    {
        var obj = Engine.FindActive(nameOrPath)
            ?? throw new InvalidOperationException(Find(nameOrPath) is null ? $"no object at '{nameOrPath}'" : $"'{nameOrPath}' is not active");
        Engine.RefreshLayout();
        ClickAt(obj.Transform.WorldCenter);
    }

    /// <summary>The object, active or not, at a path whose first part is a root object's name (or the first active object of a bare name).</summary>
    public SceneObject? Find(string path) => Engine.FindPath(path);

    /// <summary>The text of the label on the object at a path (or on its first labelled descendant).</summary>
    public string Label(string path) =>
        (Find(path) ?? throw new InvalidOperationException($"no object at '{path}'")).GetComponentInChildren<TextLabel>()?.Text
        ?? throw new InvalidOperationException($"no label under '{path}'");

    /// <summary>Ends the game through the normal teardown, as closing the window does.</summary>
    public void Shutdown()
    {
        if (!shutDown)
        {
            shutDown = true;
            Engine.Shutdown();
        }
    }

    /// <summary>The advert stand-in of this game; replace it with <see cref="UseAdverts"/> before <see cref="StartMain"/>.</summary>
    public DesktopAdvertising Adverts => Services.Advertising as DesktopAdvertising
        ?? throw new InvalidOperationException("the advert stand-in is not installed");

    /// <summary>Replaces some of this game's services, through the same checks as at start; call it before <see cref="StartMain"/>.</summary>
    public GameHarness UseServices(Func<GameServices, GameServices> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        Services = change(Services);
        Services.Validate();
        Engine.Services.Set(Services);
        return this;
    }

    /// <summary>Installs an advert stand-in with adverts on or off and breaks of <paramref name="seconds"/>.</summary>
    public GameHarness UseAdverts(bool enabled, float seconds = DesktopAdvertising.DefaultSeconds) =>
        UseServices(s => s with { Advertising = new DesktopAdvertising(Content, enabled, seconds) });

    /// <summary>Installs an advertising service of the test's own.</summary>
    public GameHarness UseAdvertising(IAdvertisingService advertising) => UseServices(s => s with { Advertising = advertising });

    /// <summary>Sends analytics events to <paramref name="analytics"/>.</summary>
    public GameHarness UseAnalytics(IAnalytics analytics) => UseServices(s => s with { Analytics = analytics });

    /// <summary>Makes every rating request of this game go to <paramref name="review"/>.</summary>
    public GameHarness UseReview(IInAppReview review) => UseServices(s => s with { Review = _ => review });

    /// <summary>Installs a games service of <paramref name="mode"/> over the profile in the data folder, before <see cref="StartMain"/>.</summary>
    public GameHarness UseGamesService(GamesServiceMode mode) =>
        UseServices(s => s with { GamesService = new LocalGamesService(GamesServiceRecords.Load(DataDir), GameServiceIds.Catalog(), Content, mode) });

    /// <summary>Steps frames until the sign-in toast has reported (at most ten seconds).</summary>
    public void FinishSignIn()
    {
        for (var i = 0; i < 300 && GamesService.IsSigningIn; i++)
        {
            Step();
        }
    }

    /// <summary>Steps frames until the advert break on screen has ended (at most a minute), then one more frame.</summary>
    public void FinishAdvert()
    {
        for (var i = 0; i < 1800 && Adverts.IsShowing; i++)
        {
            Step();
        }

        Step();
    }

    /// <summary>Sends the game to the background, lets <paramref name="away"/> pass on the clock, and brings it back.</summary>
    public void PauseFor(TimeSpan away)
    {
        Engine.SetPaused(true);
        Clock.Advance(away);
        Engine.SetPaused(false);
    }

    /// <summary>Writes analytics events as the desktop does, to the JSON-lines file in the data folder.</summary>
    public GameHarness RecordAnalytics() => UseAnalytics(new JsonLinesAnalytics(DataDir, Clock));

    /// <summary>The analytics events written so far, optionally only those named <paramref name="name"/>.</summary>
    public List<(string Name, System.Text.Json.JsonElement Values)> AnalyticsEvents(string? name = null)
    {
        var events = new List<(string, System.Text.Json.JsonElement)>();
        var path = Path.Combine(DataDir, JsonLinesAnalytics.FileName);
        if (!File.Exists(path))
        {
            return events;
        }

        foreach (var line in File.ReadAllLines(path))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(line);
            var eventName = doc.RootElement.GetProperty("event").GetString()!;
            if (name is null || eventName == name)
            {
                events.Add((eventName, doc.RootElement.GetProperty("values").Clone()));
            }
        }

        return events;
    }

    public void Dispose()
    {
        Shutdown();

        // The thread's next test may have no game of its own (a formatting test reads the
        // notation of the current game, if any): it must not find this one.
        Engine.LeaveThread();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
