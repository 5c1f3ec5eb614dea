using Kadrel.Engine.Core;

namespace Kadrel.Engine.Tests.Core;

/// <summary>A component that writes every lifecycle call it receives into a shared log.</summary>
internal sealed class Recorder : Component
{
    public List<string> Log { get; set; } = [];

    public string Tag { get; set; } = "?";

    public Action<Recorder>? OnUpdate { get; set; }

    public int FrameCount => Time.FrameCount;

    public GameEngine LiveEngine => Engine;

    protected internal override void Awake() => Log.Add(Tag + ".Awake");

    protected internal override void OnEnable() => Log.Add(Tag + ".OnEnable");

    protected internal override void Start() => Log.Add(Tag + ".Start");

    protected internal override void Update()
    {
        Log.Add(Tag + ".Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void OnDisable() => Log.Add(Tag + ".OnDisable");

    protected internal override void OnDestroy() => Log.Add(Tag + ".OnDestroy");

    protected internal override void OnApplicationPause(bool pause) => Log.Add(Tag + ".Pause(" + pause + ")");
}

internal static class EngineFixture
{
    /// <summary>A portrait canvas, a dark clear colour and a three-frame background load, as a game might ask.</summary>
    public static readonly EngineSettings Settings = new(new System.Numerics.Vector2(1080, 1920), new Kadrel.Engine.Rendering.Color(20, 20, 30), 3);

    /// <summary>An engine with one registered scene built by <paramref name="build"/>, already loaded.</summary>
    public static GameEngine WithScene(string name, SceneBuilder build)
    {
        var engine = new GameEngine(EngineFixture.Settings);
        engine.Scenes.Register(name, build);
        engine.Scenes.LoadScene(name);
        engine.Step(0);
        return engine;
    }

    public static Recorder Add(SceneObject obj, List<string> log, string tag)
    {
        // Set before adding: on a live object the component wakes inside AddComponent.
        return obj.AddComponent(new Recorder { Log = log, Tag = tag });
    }
}
