using Kadrel.Engine.Audio;
using Kadrel.Engine.Input;
using Kadrel.Engine.Rendering;

namespace Kadrel.Engine.Hosting;

/// <summary>No window, no sound: frames advance by a fixed step as fast as the machine allows.</summary>
public sealed class HeadlessHost : IPlatformHost
{
    private readonly SilentAudioDevice audio = new();
    private float deltaTime;

    public HeadlessHost(int framesPerSecond = 30) => SetTargetFrameRate(framesPerSecond);

    public bool IsHeadless => true;

    public IGraphics Graphics { get; } = new NullGraphics();

    public IAudioDevice Audio => audio;

    public bool QuitRequested { get; private set; }

    public bool InBackground { get; set; }

    public float DeltaTime => deltaTime;

    /// <summary>
    /// Leaves the input untouched, so what a script or test put in before the frame is kept.
    /// </summary>
    public void PollInput(InputState input)
    {
    }

    public void BeginDraw(Color clear)
    {
    }

    public void EndDraw()
    {
    }

    /// <summary>
    /// Rates below 1 count as 1, so the division never meets zero: 30 gives 1/30 s, 0 gives 1 s.
    /// </summary>
    public void SetTargetFrameRate(int framesPerSecond) =>
        deltaTime = 1f / Math.Max(1, framesPerSecond);

    public void SetAntiAliasing(int samples)
    {
    }

    public bool SaveScreenshot(string path) => false;

    public void RequestQuit() => QuitRequested = true;

    public void ReturnFreeMemory()
    {
        // Nothing native to give back without a window.
    }

    public void KeepFullRate()
    {
        // Nothing is shown without a window.
    }

    public void Dispose() => audio.Dispose();
}
