using System.Collections.Concurrent;
using Kadrel.Engine.Rendering;

namespace Kadrel.Engine.Raylib.Rendering;

/// <summary>
/// One picture to rasterise at one scale. Whoever claims it first runs it: a worker ahead of
/// time, or the frame thread when the picture is needed before a worker got to it. With a store,
/// pixels made in an earlier run are read back instead, and new ones are kept for the next.
/// </summary>
internal sealed class RasterJob(Sprite sprite, float scale, PictureStore? store = null)
{
    private const int Waiting = 0;
    private const int Running = 1;
    private const int Done = 2;

    private readonly object gate = new();
    private int state;

    public Sprite Sprite { get; } = sprite;

    /// <summary>Pixels per natural pixel of the picture.</summary>
    public float Scale { get; } = scale;

    public RasterImage? Image { get; private set; }

    public string? Error { get; private set; }

    /// <summary>Where the pixels draw anything; found here, off the frame thread.</summary>
    public PictureInk Ink { get; private set; }

    /// <summary>Set by the frame thread once the result is on the graphics card (or dropped).</summary>
    public bool Taken { get; set; }

    public int Width => Math.Max(0, (int)MathF.Ceiling(Sprite.Width * Scale));

    public int Height => Math.Max(0, (int)MathF.Ceiling(Sprite.Height * Scale));

    /// <summary>Runs the job on this thread unless someone else has claimed it; true when it ran here.</summary>
    public bool TryRun()
    {
        if (Interlocked.CompareExchange(ref state, Running, Waiting) != Waiting)
        {
            return false;
        }

        var image = store?.Load(Sprite.Svg, Width, Height);
        string? error = null;
        if (image is null)
        {
            image = SvgRasterizer.Rasterize(Sprite.Svg, Width, Height, out error);
            if (image is not null)
            {
                store?.Save(Sprite.Svg, Width, Height, image);
            }
        }

        // Only the picture: its smaller levels are made the first time it is drawn small enough to need them.
        Image = image;
        Error = error;
        Ink = image is null ? default : PictureInk.Of(image.Level0, image.Width, image.Height, image.Opaque);
        lock (gate)
        {
            state = Done;
            Monitor.PulseAll(gate);
        }

        return true;
    }

    /// <summary>Runs the job here, or waits for the worker already running it.</summary>
    public void RunOrWait()
    {
        if (TryRun())
        {
            return;
        }

        lock (gate)
        {
            while (state != Done)
            {
                Monitor.Wait(gate);
            }
        }
    }

    /// <summary>Lets go of the pixels once they are uploaded, or not wanted any more; their memory is freed at once.</summary>
    public void Release()
    {
        Image?.Dispose();
        Image = null;
    }
}

/// <summary>
/// Background threads that rasterise queued pictures, so the SVG work is spread over the cores
/// and out of the frame. Finished jobs wait in <see cref="Finished"/> for the frame thread.
/// </summary>
internal sealed class RasterWorkers : IDisposable
{
    private readonly ConcurrentQueue<RasterJob> waiting = new();
    private readonly int maxWorkers;
    private int running;
    private volatile bool stopped;

    public RasterWorkers(int maxWorkers)
    {
        this.maxWorkers = Math.Max(1, maxWorkers);
    }

    /// <summary>Jobs a worker has finished, in the order they finished.</summary>
    public ConcurrentQueue<RasterJob> Finished { get; } = new();

    /// <summary>A worker count that leaves one core for the frame thread.</summary>
    public static int DefaultCount => Math.Clamp(Environment.ProcessorCount - 1, 1, 8);

    public void Enqueue(RasterJob job)
    {
        if (stopped)
        {
            return;
        }

        waiting.Enqueue(job);
        if (Interlocked.Increment(ref running) > maxWorkers)
        {
            Interlocked.Decrement(ref running);
            return;
        }

        var thread = new Thread(Work) { IsBackground = true, Name = "Picture rasteriser", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    /// <summary>Stops taking jobs; a job already running finishes and is dropped.</summary>
    public void Dispose() => stopped = true;

    private void Work()
    {
        while (true)
        {
            while (!stopped && waiting.TryDequeue(out var job))
            {
                if (job.TryRun())
                {
                    Finished.Enqueue(job);
                }
            }

            // Leave, unless a job arrived after the queue looked empty and no other worker took it up.
            Interlocked.Decrement(ref running);
            if (stopped || waiting.IsEmpty)
            {
                return;
            }

            if (Interlocked.Increment(ref running) > maxWorkers)
            {
                Interlocked.Decrement(ref running);
                return;
            }
        }
    }
}
