namespace Kadrel.Engine.Core;

/// <summary>The frame clock: advanced once per frame by the loop, never read from the wall clock.</summary>
public sealed class FrameTime
{
    /// <summary>Seconds of the current frame, as a 32-bit float.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Frames completed before this one.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Seconds of frame time since the engine started.</summary>
    public double TimeSinceStart { get; private set; }

    public int TargetFrameRate { get; set; } = 30;

    public int AntiAliasing { get; set; }

    internal void Advance(float deltaTime)
    {
        if (!float.IsFinite(deltaTime) || deltaTime < 0)
        {
            deltaTime = 0;
        }

        DeltaTime = deltaTime;
        TimeSinceStart += deltaTime;
    }

    internal void EndFrame() => FrameCount++;
}
