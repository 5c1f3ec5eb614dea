using System.Runtime.InteropServices;
using Kadrel.Engine.Diagnostics;

namespace Kadrel.Engine.Hosting;

/// <summary>
/// After Ctrl+C or a termination request the frame loop ends through its teardown, so every save
/// is written. If the main thread is stuck elsewhere and the loop never gets there, the process
/// still ends once the grace time is up, with the exit code the signal would have given.
/// </summary>
public sealed class QuitDeadline : IDisposable
{
    public static readonly TimeSpan DefaultGrace = TimeSpan.FromSeconds(5);

    private readonly TimeSpan grace;
    private readonly Action<int> exit;
    private readonly object gate = new();
    private Timer? timer;

    /// <param name="grace">How long the teardown may take.</param>
    /// <param name="exit">Ends the process with a code; by default <see cref="Environment.Exit"/>.</param>
    public QuitDeadline(TimeSpan grace, Action<int>? exit = null)
    {
        this.grace = grace;
        this.exit = exit ?? Environment.Exit;
    }

    /// <summary>The exit code a process ended by <paramref name="signal"/> reports: 128 and its number.</summary>
    public static int ExitCode(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 129,
        PosixSignal.SIGINT => 130,
        PosixSignal.SIGQUIT => 131,
        _ => 143,
    };

    /// <summary>Starts the countdown for <paramref name="signal"/>; a later call changes nothing.</summary>
    public void Start(PosixSignal signal)
    {
        lock (gate)
        {
            timer ??= new Timer(_ => Expire(signal), null, grace, Timeout.InfiniteTimeSpan);
        }
    }

    /// <summary>The teardown is done (or the process is ending anyway): no forced exit.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            timer?.Dispose();
            timer = null;
        }
    }

    private void Expire(PosixSignal signal)
    {
        lock (gate)
        {
            if (timer is null)
            {
                return;
            }
        }

        Log.Warning("Host", $"Still running {grace.TotalSeconds:0.#} s after {signal}; ending now.");
        exit(ExitCode(signal));
    }
}
