using System.Numerics;
using Kadrel.Engine.Audio;
using Kadrel.Engine.Core;
using Kadrel.Engine.Hosting;
using Kadrel.Engine.Input;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.UI;
using Kadrel.Game;
using Kadrel.Game.Core;

namespace Kadrel.App.Tests;

/// <summary>The frame loop in a window: what each drawn frame shows.</summary>
public sealed class GameRunnerTests
{
    [Fact]
    public void A_scene_switched_to_is_first_drawn_after_its_first_update_and_only_drawn_frames_count()
    {
        using var host = new RecordingHost();
        var engine = new GameEngine(GameSettings.Engine, host.Audio, host.Graphics);
        engine.Scenes.Register(GameScenes.Loading, scene =>
        {
            var root = scene.CreateRoot("Loading");
            root.Transform.Stretch();
            root.AddComponent<TextLabel>().Text = "loading";
            root.AddComponent<SwitchesToMain>();
        });
        engine.Scenes.Register(GameScenes.Main, scene =>
        {
            var root = scene.CreateRoot("Main");
            root.Transform.Stretch();
            root.AddComponent<FilledOnUpdate>().Label = root.AddComponent<TextLabel>();
        });

        new GameRunner(host, engine).Run(frameLimit: 4, script: null, finalScreenshot: null);

        // Loading draws once, switches in its second step (not drawn), then main's three frames
        // all show what its first update wrote; a frame drawn right after the switch would not.
        Assert.Equal(["loading", "filled", "filled", "filled"], host.Frames.Select(f => string.Join("+", f)));
    }

    // Main's frames at 30 a second: none in its first two thirds of a second, once in nearly three.
    [Theory]
    [InlineData(20, 0)]
    [InlineData(80, 1)]
    public void The_host_gives_free_memory_back_once_main_has_been_up_a_second(int frames, int returns)
    {
        using var host = new RecordingHost();
        var engine = new GameEngine(GameSettings.Engine, host.Audio, host.Graphics);
        engine.Scenes.Register(GameScenes.Loading, scene => scene.CreateRoot("Loading").AddComponent<SwitchesToMain>());
        engine.Scenes.Register(GameScenes.Main, scene => scene.CreateRoot("Main"));

        new GameRunner(host, engine).Run(frameLimit: frames, script: null, finalScreenshot: null);

        Assert.Equal(returns, host.MemoryReturns);
    }

    /// <summary>Asks for the main scene in its second update, as a loading screen does when it is done.</summary>
    private sealed class SwitchesToMain : Component
    {
        private int updates;

        protected override void Update()
        {
            if (++updates == 2)
            {
                Engine.Scenes.LoadScene(GameScenes.Main);
            }
        }
    }

    /// <summary>Writes its label's text in every update, as the main screen's gun and rank labels are first filled.</summary>
    private sealed class FilledOnUpdate : Component
    {
        public TextLabel? Label;

        protected override void Update() => Label!.Text = "filled";
    }

    /// <summary>A window host that keeps, for every drawn frame, the texts drawn in it.</summary>
    private sealed class RecordingHost : IPlatformHost
    {
        private readonly SilentAudioDevice audio = new();
        private readonly RecordingGraphics graphics = new();

        public List<List<string>> Frames { get; } = [];

        public bool IsHeadless => false;

        public IGraphics Graphics => graphics;

        public IAudioDevice Audio => audio;

        public bool QuitRequested => false;

        public bool InBackground => false;

        public float DeltaTime => 1f / 30f;

        public void PollInput(InputState input)
        {
        }

        public void BeginDraw(Color clear) => graphics.Texts = [];

        public void EndDraw() => Frames.Add(graphics.Texts);

        public void SetTargetFrameRate(int framesPerSecond)
        {
        }

        public void SetAntiAliasing(int samples)
        {
        }

        public bool SaveScreenshot(string path) => false;

        public void RequestQuit()
        {
        }

        public void ReturnFreeMemory() => MemoryReturns++;

        public int MemoryReturns { get; private set; }

        public void KeepFullRate()
        {
        }

        public void Dispose() => audio.Dispose();
    }

    private sealed class RecordingGraphics : IGraphics
    {
        private readonly NullGraphics measure = new();

        public List<string> Texts { get; set; } = [];

        public void FillRect(in DrawQuad quad, Color color, float cornerRadius)
        {
        }

        public void DrawSprite(Sprite sprite, in DrawQuad quad, Color tint, bool grey)
        {
        }

        public void DrawText(string text, Vector2 topLeft, float fontSize, Color color, bool bold) => Texts.Add(text);

        public Vector2 MeasureText(string text, float fontSize, bool bold) => measure.MeasureText(text, fontSize, bold);
    }
}
