using System.Diagnostics;
using Kadrel.App.Diagnostics;
using Kadrel.App.Platform;
using Kadrel.App.Scripting;
using Kadrel.Engine.Core;
using Kadrel.Engine.Diagnostics;
using Kadrel.Engine.Hosting;
using Kadrel.Engine.Storage;
using Kadrel.Game;

namespace Kadrel.App;

/// <summary>
/// The frame loop: polls input, steps the engine, draws, and ends through the normal teardown so
/// every component's destroy step runs and every save is written. The game is set up on the
/// engine beforehand (<see cref="KadrelGame.Attach"/>).
/// </summary>
public sealed class GameRunner(IPlatformHost host, GameEngine engine)
{
    private readonly StartupCollection startupCollection = StartupCollection.Aggressive(host);

    public RunStats Stats { get; } = new();

    /// <summary>Runs until the window closes, the game quits, or <paramref name="frameLimit"/> frames have run.</summary>
    public void Run(long? frameLimit, ScriptPlayer? script, string? finalScreenshot)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(engine);
        var quit = false;
        engine.QuitRequested += () => quit = true;
        engine.DisplaySettingsChanged += () =>
        {
            host.SetTargetFrameRate(engine.Time.TargetFrameRate);
            host.SetAntiAliasing(engine.Time.AntiAliasing);
        };
        engine.Scenes.LoadScene(GameScenes.Loading);

        // The first frame only switches to the loading scene.
        engine.Step(0);
        var planned = frameLimit ?? 0;
        long frames = 0;
        var mainDrawn = false;
        while (!quit && !host.QuitRequested && (frameLimit is null || frames < frameLimit))
        {
            host.PollInput(engine.Input);
            engine.SetPaused(host.InBackground);
            var dt = host.DeltaTime;
            var scene = engine.Scenes.ActiveScene;
            if (!engine.IsPaused)
            {
                script?.BeforeFrame(engine, dt);
                engine.Step(dt);
            }

            // A scene switched to in this step has not had its first update: drawn now, it would
            // show without what its components fill in then (the gun in hand, the rank's text).
            // Its first frame follows at once, from the next step; this pass is no frame.
            if (!host.IsHeadless && !ReferenceEquals(engine.Scenes.ActiveScene, scene))
            {
                continue;
            }

            var isLast = frameLimit is not null && frames + 1 >= frameLimit;
            if (!host.IsHeadless)
            {
                host.BeginDraw(engine.Renderer.ClearColor);
                engine.Render(host.Graphics);
                if (engine.TakeFollowedMotion())
                {
                    host.KeepFullRate();
                }

                host.EndDraw();
                script?.AfterDraw(host);
                if (isLast && finalScreenshot is not null && !host.SaveScreenshot(finalScreenshot))
                {
                    Log.Error("app", $"Could not write the screenshot {finalScreenshot}.");
                }
            }

            if (!mainDrawn && engine.Scenes.ActiveScene?.Name == GameScenes.Main)
            {
                mainDrawn = true;
                Stats.FirstMainFrameSeconds = (new SystemClock().UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalSeconds;
                Log.Info("app", $"First frame of main after {Stats.FirstMainFrameSeconds:F3} s.");
            }

            startupCollection.AfterFrame(mainDrawn, dt);
            frames++;
            Stats.FrameDone(planned);
        }

        if (finalScreenshot is not null && frameLimit is null && !host.IsHeadless && !host.SaveScreenshot(finalScreenshot))
        {
            Log.Error("app", $"Could not write the screenshot {finalScreenshot}.");
        }

        Log.Info("app", $"Quitting after {frames} frames.");
        engine.Shutdown();
    }
}
