using Kadrel.Engine.Audio;
using Kadrel.Engine.Input;
using Kadrel.Engine.Physics;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.Routines;
using Kadrel.Engine.Storage;
using Kadrel.Engine.Tweening;
using Kadrel.Engine.UI;

namespace Kadrel.Engine.Core;

/// <summary>
/// The engine: scenes, the frame step, time, input, routines, scheduled calls, tweens and audio.
/// One frame runs: pending starts, layout, pointer dispatch, the starts of what the pointer made,
/// the physics steps due, updates, routines, scheduled calls, tweens, end-of-frame routines,
/// deferred destruction, and a pending scene switch, whose new components start at once. So every
/// component has started before the first input it could hear.
/// </summary>
public sealed class GameEngine
{
    // One engine per thread: the game runs on one thread, and tests run games side by side.
    [ThreadStatic]
    private static GameEngine? current;

    private readonly LayoutPass layout;
    private readonly PointerDispatcher pointer;
    private bool paused;
    private bool followedMotion;
    private bool movedFrameBefore;

    public GameEngine(EngineSettings settings, IAudioDevice? audio = null, IGraphics? textMeasure = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentOutOfRangeException.ThrowIfLessThan(settings.CanvasWidth, 1f, nameof(settings));
        ArgumentOutOfRangeException.ThrowIfLessThan(settings.CanvasHeight, 1f, nameof(settings));
        ArgumentOutOfRangeException.ThrowIfNegative(settings.BackgroundLoadFrames, nameof(settings));
        Settings = settings;
        Audio = audio ?? new SilentAudioDevice();
        TextMeasure = textMeasure ?? new NullGraphics();
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneManager(this);
        layout = new LayoutPass(Scenes);
        pointer = new PointerDispatcher(layout, settings.CanvasSize);
        Renderer = new Renderer(layout) { ClearColor = settings.ClearColor };
        current = this;
    }

    /// <summary>
    /// The engine the game runs in: the one last made, stepped or shut down on this thread. The
    /// game's static lookups (its manager registry, its services) resolve through it, as scene
    /// globals do.
    /// </summary>
    public static GameEngine? Current => current;

    /// <summary>What the game hangs on its engine (its services); the engine never looks inside.</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>The canvas, the clear colour and the loading delay the game asked for.</summary>
    public EngineSettings Settings { get; }

    /// <summary>The key-value store; in memory until the host gives it a file.</summary>
    public KeyValueStore Prefs { get; set; } = new();

    public FrameTime Time { get; } = new();

    public InputState Input { get; } = new();

    /// <summary>The system clipboard; the window host connects it.</summary>
    public Hosting.Clipboard Clipboard { get; } = new();

    public SceneManager Scenes { get; }

    public RoutineRunner Routines { get; } = new();

    public Scheduler Scheduler { get; } = new();

    public TweenRunner Tweens { get; } = new();

    /// <summary>The 2D physics; it costs nothing while no scene holds a body or collider.</summary>
    public PhysicsWorld Physics { get; } = new();

    public IAudioDevice Audio { get; }

    /// <summary>Measures text for labels that lay themselves out; the backend's graphics when windowed.</summary>
    public IGraphics TextMeasure { get; }

    public Renderer Renderer { get; }

    /// <summary>Raised when the player quits from inside the game (a quit button).</summary>
    public event Action? QuitRequested;

    /// <summary>Frame-rate and anti-aliasing wishes of the game, applied by the host.</summary>
    public event Action? DisplaySettingsChanged;

    internal Lifecycle Lifecycle { get; }

    public bool IsPaused => paused;

    /// <summary>Number of live components; useful for tests of teardown.</summary>
    public int LiveComponentCount => Lifecycle.LiveCount;

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Step(float deltaTime)
    {
        current = this;
        Time.Advance(deltaTime);
        var dt = Time.DeltaTime;

        // Objects made after last frame's starts (in an update, a routine, a tween's end) start
        // before this frame's input, so a popup opened then already dims and blocks.
        Lifecycle.RunPendingStarts();
        layout.Run();
        pointer.Dispatch(Input);
        Lifecycle.RunPendingStarts();
        Physics.Simulate(dt);
        Lifecycle.UpdateAll();
        Routines.Tick(dt);
        Scheduler.Tick(dt);
        Tweens.Tick(dt);
        Audio.Update(dt);
        Routines.EndOfFrame();
        Lifecycle.FlushDestroyed();
        Scenes.ApplyPending();
        Input.EndFrame();
        Time.EndFrame();
    }

    /// <summary>
    /// Stops being the engine of this thread, when it is: code run on the thread afterwards finds
    /// no game rather than this finished one (its settings, its services). For tests, whose
    /// threads run one game after another.
    /// </summary>
    internal void LeaveThread()
    {
        if (ReferenceEquals(current, this))
        {
            current = null;
        }
    }

    /// <summary>Lays the loaded scenes out now, for tools that read positions between frames (a scripted press).</summary>
    public void RefreshLayout() => layout.Run();

    /// <summary>The pass that lays the loaded scenes out, for tests.</summary>
    internal LayoutPass Layout => layout;

    /// <summary>Something the layout reads changed (a rectangle, an object shown or hidden, a group's opacity): the next pass runs.</summary>
    internal void LayoutChanged(bool followedMotion = false)
    {
        layout.Invalidate();
        this.followedMotion |= followedMotion;
    }

    /// <summary>
    /// Called once a frame: whether something the player follows has moved, resized, turned or
    /// faded in this frame and the one before (a slide, a drop, a fade). The motion of objects
    /// marked <see cref="SceneObject.Ambient"/> does not count, nor does a step now and then (a
    /// bar filling as the income ticks). The host shows every frame while such things move, as it
    /// does after input.
    /// </summary>
    public bool TakeFollowedMotion()
    {
        var moving = followedMotion && movedFrameBefore;
        movedFrameBefore = followedMotion;
        followedMotion = false;
        return moving;
    }

    /// <summary>Draws the loaded scenes; layout is refreshed first so moved objects draw in place.</summary>
    public void Render(IGraphics graphics)
    {
        layout.Run();
        Renderer.Draw(graphics);
    }

    /// <summary>The application went to the background or came back; every live component hears it.</summary>
    public void SetPaused(bool pause)
    {
        if (paused == pause)
        {
            return;
        }

        paused = pause;
        current = this;
        Lifecycle.BroadcastPause(pause);
    }

    /// <summary>Ends the game: quit notices, then every scene destroyed, the active scene first.</summary>
    public void Shutdown()
    {
        current = this;
        Lifecycle.BroadcastQuit();
        Lifecycle.FlushDestroyed();
        Scenes.UnloadAll();
        Prefs.Flush();
    }

    /// <summary>Builds a template's tree and places it under <paramref name="parent"/>; it wakes at once.</summary>
    public SceneObject Instantiate(Template template, SceneObject? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        return Instantiate(template.Build(), parent);
    }

    /// <summary>Places a dormant tree (built by code) under <paramref name="parent"/> and brings it live.</summary>
    public SceneObject Instantiate(SceneObject tree, SceneObject? parent)
    {
        ArgumentNullException.ThrowIfNull(tree);
        if (parent is not null)
        {
            parent.AddChild(tree);
        }
        else
        {
            (Scenes.ActiveScene ?? Scenes.Persistent).AddRoot(tree);
        }

        Lifecycle.BringLive(tree);
        return tree;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Lifecycle.QueueDestroy(obj);
    }

    /// <summary>Finds an active object by name across the loaded scenes, roots first.</summary>
    public SceneObject? Find(string name) => ObjectLookup.Find(Scenes, name);

    /// <summary>The object, active or not, at a path from a root object such as "BottomUI/LeftMenu/UpgradesButton".</summary>
    public SceneObject? FindPath(string path) => ObjectLookup.FindPath(Scenes, path);

    /// <summary>The active object a click by a bare name or a path reaches; null when there is none.</summary>
    public SceneObject? FindActive(string nameOrPath) => ObjectLookup.FindActive(Scenes, nameOrPath);

    public void RequestQuit() => QuitRequested?.Invoke();

    /// <summary>The game's wish for the frame rate; the host paces frames by it.</summary>
    public void SetTargetFrameRate(int framesPerSecond)
    {
        Time.TargetFrameRate = framesPerSecond;
        DisplaySettingsChanged?.Invoke();
    }

    public void SetAntiAliasing(int samples)
    {
        Time.AntiAliasing = samples;
        DisplaySettingsChanged?.Invoke();
    }
}
