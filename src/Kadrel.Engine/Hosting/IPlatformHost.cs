using Kadrel.Engine.Audio;
using Kadrel.Engine.Input;
using Kadrel.Engine.Rendering;

namespace Kadrel.Engine.Hosting;

/// <summary>
/// What the frame loop needs from the desktop (a window) or from a headless run. The backend
/// owns the window, the canvas fitting, the audio device and the frame pacing.
/// </summary>
public interface IPlatformHost : IDisposable
{
    bool IsHeadless { get; }

    IGraphics Graphics { get; }

    IAudioDevice Audio { get; }

    /// <summary>The window was closed, or the process was asked to stop (Ctrl+C, SIGTERM).</summary>
    bool QuitRequested { get; }

    /// <summary>Minimised or not focused: the game treats this as the application pause.</summary>
    bool InBackground { get; }

    /// <summary>Seconds since the previous frame (fixed when headless).</summary>
    float DeltaTime { get; }

    /// <summary>Polls window events and writes this frame's pointer and keys into the input.</summary>
    void PollInput(InputState input);

    /// <summary>Starts a frame's drawing; the canvas is cleared with the given colour.</summary>
    void BeginDraw(Color clear);

    /// <summary>Presents the frame and waits for the next one at the target frame rate.</summary>
    void EndDraw();

    void SetTargetFrameRate(int framesPerSecond);

    void SetAntiAliasing(int samples);

    /// <summary>Writes the last presented frame as PNG; false when nothing can be captured.</summary>
    bool SaveScreenshot(string path);

    /// <summary>Asks the host to stop at the end of this frame (a quit button, a script's end).</summary>
    void RequestQuit();

    /// <summary>
    /// Gives back to the system the memory its native libraries have freed but still hold (the
    /// start's scratch, for one), as the managed heap's is after a collection.
    /// </summary>
    void ReturnFreeMemory();

    /// <summary>Something the player follows changed this frame (see <see cref="Core.GameEngine.TakeFollowedMotion"/>): frames are shown at the full rate, as after input.</summary>
    void KeepFullRate();
}
