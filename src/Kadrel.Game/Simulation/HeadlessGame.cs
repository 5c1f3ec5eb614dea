using Kadrel.Engine.Audio;
using Kadrel.Engine.Core;
using Kadrel.Game.Content;
using Kadrel.Game.Core;
using Kadrel.Game.Platform;

namespace Kadrel.Game.Simulation;

/// <summary>
/// A whole game with no window and no sound, in a data folder of its own that is deleted
/// afterwards, started up to its main screen: what the simulate command plays.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    private const float Frame = 1f / 30f;
    private readonly string dataDir;
    private readonly GameEngine engine;

    public HeadlessGame(ulong seed, DateTime startUtc)
    {
        dataDir = Path.Combine(Path.GetTempPath(), "kadrel-simulate-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        var clock = new ManualClock(startUtc);
        var content = new GameContent();
        var services = GameServices.Desktop(content, new DeploymentSettings(), dataDir, clock, new SeededRandom(seed), new NullAnalytics(), new ClosedShell());
        engine = new GameEngine(GameSettings.Engine, new SilentAudioDevice());
        KadrelGame.Attach(engine, content, services);
        engine.Scenes.LoadScene(GameScenes.Loading);
        for (var i = 0; i < 300 && engine.Scenes.ActiveScene?.Name != GameScenes.Main; i++)
        {
            clock.Advance(TimeSpan.FromSeconds(Frame));
            engine.Step(Frame);
        }

        if (engine.Scenes.ActiveScene?.Name != GameScenes.Main)
        {
            Dispose();
            throw new InvalidOperationException("the main screen did not load");
        }
    }

    public void Dispose()
    {
        engine.Shutdown();
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
            // Only a temporary folder; the system clears it in time.
        }
    }
}
