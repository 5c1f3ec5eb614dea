using System.Numerics;
using Kadrel.Engine.Audio;
using Kadrel.Engine.Core;
using Kadrel.Engine.UI;
using Kadrel.Game;
using Kadrel.Game.Content;
using Kadrel.Game.Core;
using Kadrel.Game.Persistence;
using Kadrel.Game.Platform;

namespace Kadrel.Game.Tests.Harness;

/// <summary>Scene tests share static events and shared instances, so they run one at a time.</summary>
[CollectionDefinition("Scene", DisableParallelization = true)]
public sealed class SceneCollection
{
}

/// <summary>
/// The real game, headless: a fresh engine, a temporary data folder, a manual clock and seeded
/// random numbers. Start it, step frames with a chosen delta time, click by name or position,
/// read labels and files.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float Frame = 1f / 30f;
    private static readonly GameContent SharedContent = new();
    private bool shutDown;

    public GameHarness(DateTime? now = null, ulong seed = 7, string? dataDir = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "kadrel-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Clock = new ManualClock(now ?? new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc));
        GamePlatform.Install(Clock, new SeededRandom(seed));
        KadrelSerializer.DataFolder = DataDir;
        Audio = new SilentAudioDevice();
        Engine = new GameEngine(Audio);
        GameScenes.Register(Engine, SharedContent);
    }

    public GameEngine Engine { get; }

    public ManualClock Clock { get; }

    public SilentAudioDevice Audio { get; }

    public string DataDir { get; }

    public ScoreManager Score => ManagerHelper.ScoreManager ?? throw new InvalidOperationException("main is not loaded");

    /// <summary>Starts from the loading screen and steps until "main" is running its first frame.</summary>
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

        Step(); // Starts run before the first frame of main.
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

    /// <summary>Presses and releases at a canvas point, then runs the frame.</summary>
    public void ClickAt(Vector2 canvasPoint)
    {
        Engine.Input.Click(canvasPoint);
        Step();
    }

    /// <summary>Clicks the centre of the active object at a path such as "BottomUI/LeftMenu/UpgradesButton".</summary>
    public void Press(string path)
    {
        var obj = Find(path) ?? throw new InvalidOperationException($"no object at '{path}'");
        if (!obj.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"'{path}' is not active");
        }

        ClickAt(obj.Transform.WorldCenter);
    }

    /// <summary>The object at a path whose first part is a root object's name.</summary>
    public SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var root = slash < 0 ? path : path[..slash];
        foreach (var scene in new[] { Engine.Scenes.ActiveScene, Engine.Scenes.Persistent })
        {
            foreach (var r in scene?.RootObjects ?? [])
            {
                if (r.Name == root)
                {
                    return slash < 0 ? r : r.FindChild(path[(slash + 1)..]);
                }
            }
        }

        return null;
    }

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

    public void Dispose()
    {
        Shutdown();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
