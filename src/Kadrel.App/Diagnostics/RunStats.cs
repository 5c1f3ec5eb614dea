using System.Diagnostics;
using System.Text.Json;
using Kadrel.App.Platform;

namespace Kadrel.App.Diagnostics;

/// <summary>
/// Figures of one run for --stats: frames, wall and CPU time, managed allocation (in all, and per
/// frame on the frame thread over the last half of the run), collections and peak working set.
/// Times and totals count from process start, so the runtime's and the window's start-up are in.
/// </summary>
public sealed class RunStats
{
    private long halfFrame = -1;
    private long threadBytesAtHalf;
    private long threadBytesAtEnd;

    public long Frames { get; private set; }

    /// <summary>Seconds from process start to the first drawn frame of the main scene.</summary>
    public double? FirstMainFrameSeconds { get; set; }

    /// <summary>Marks the frame at which the second half of the run begins.</summary>
    public void FrameDone(long plannedFrames)
    {
        Frames++;
        if (halfFrame < 0 && plannedFrames > 0 && Frames >= plannedFrames / 2)
        {
            halfFrame = Frames;
            threadBytesAtHalf = GC.GetAllocatedBytesForCurrentThread();
        }

        threadBytesAtEnd = GC.GetAllocatedBytesForCurrentThread();
    }

    public string ToJson()
    {
        using var process = Process.GetCurrentProcess();
        var framesInHalf = halfFrame < 0 ? 0 : Frames - halfFrame;
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", Frames);
            w.WriteNumber("wall_seconds", Math.Round((new SystemClock().UtcNow - process.StartTime.ToUniversalTime()).TotalSeconds, 4));
            w.WriteNumber("cpu_seconds", Math.Round(process.TotalProcessorTime.TotalSeconds, 4));
            w.WriteNumber("allocated_bytes", GC.GetTotalAllocatedBytes(precise: true));
            w.WriteNumber("allocated_bytes_per_frame_last_half", framesInHalf > 0 ? Math.Round((double)(threadBytesAtEnd - threadBytesAtHalf) / framesInHalf, 2) : 0);
            w.WriteNumber("gc_gen0", GC.CollectionCount(0));
            w.WriteNumber("gc_gen1", GC.CollectionCount(1));
            w.WriteNumber("gc_gen2", GC.CollectionCount(2));
            w.WriteNumber("peak_working_set_bytes", process.PeakWorkingSet64);
            if (FirstMainFrameSeconds is { } first)
            {
                w.WriteNumber("first_main_frame_seconds", Math.Round(first, 4));
            }

            w.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
