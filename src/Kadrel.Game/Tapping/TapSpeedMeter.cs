namespace Kadrel.Game.Tapping;

/// <summary>
/// Measures the tapping speed. Every tap leaves a record of its remaining lifetime, 10 s at the
/// start; each frame the records age by the frame time and are counted in five windows (the last
/// 1, 4, 6, 8 and 10 s). The windows decide the gun tier the speed calls for.
/// </summary>
public sealed class TapSpeedMeter
{
    /// <summary>Lifetime of a record, and the reference every window is measured from.</summary>
    public const float initTapTime = 10f;

    // Two lists that swap roles every frame, so aging the records never allocates once they have
    // grown to the most taps ever held at once.
    private List<float> tapTimes = new(256);
    private List<float> newList = new(256);

    /// <summary>Taps of the last second, as counted by the latest measurement.</summary>
    public int TapsInLastSecond { get; private set; }

    /// <summary>Records still alive: the taps of about the last 10 s.</summary>
    public int Count => tapTimes.Count;

    /// <summary>The tier the latest measurement called for (1 before any).</summary>
    public int MeasuredTier { get; private set; } = 1;

    public void AddTap() => tapTimes.Add(initTapTime);

    /// <summary>Ages the records by <paramref name="deltaTime"/> and returns the tier the speed calls for.</summary>
    public int Process(float deltaTime)
    {
        const float t = initTapTime;
        newList.Clear();
        int c1 = 0, c4 = 0, c6 = 0, c8 = 0, c10 = 0;
        for (var i = 0; i < tapTimes.Count; i++)
        {
            var v = tapTimes[i] - deltaTime;
            if (v > 0)
            {
                newList.Add(v);
            }

            if (v > t - 1)
            {
                c1++;
            }

            if (v > t - 4)
            {
                c4++;
            }

            if (v > t - 6)
            {
                c6++;
            }

            if (v > t - 8)
            {
                c8++;
            }

            if (v > t - 10)
            {
                c10++;
            }
        }

        (tapTimes, newList) = (newList, tapTimes);
        TapsInLastSecond = c1;
        MeasuredTier = TierFor(c4, c6, c8, c10);
        return MeasuredTier;
    }

    /// <summary>The fastest rule that holds, in single-precision averages with strict comparisons.</summary>
    private static int TierFor(int c4, int c6, int c8, int c10)
    {
        if (c10 / 10f > 6f)
        {
            return 5;
        }

        if (c8 * 0.125f > 6f)
        {
            return 4;
        }

        if (c6 / 6f > 4f)
        {
            return 3;
        }

        return c4 * 0.25f > 4f ? 2 : 1;
    }
}
