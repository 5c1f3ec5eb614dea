using System.Runtime.InteropServices;
using Kadrel.Engine.Diagnostics;
using Kadrel.Engine.Hosting;

namespace Kadrel.Engine.Raylib;

/// <summary>
/// Turns Ctrl+C and termination requests into a quit flag, so the frame loop ends and every
/// save is written. A second signal is not cancelled and ends the process the usual way, and a
/// loop that has not ended a few seconds after the first is ended (<see cref="QuitDeadline"/>).
/// </summary>
internal sealed class SignalWatcher : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = [];
    private readonly QuitDeadline deadline = new(QuitDeadline.DefaultGrace);
    private volatile bool stopRequested;

    public SignalWatcher()
    {
        Register(PosixSignal.SIGINT);
        Register(PosixSignal.SIGTERM);
        if (!OperatingSystem.IsWindows())
        {
            Register(PosixSignal.SIGHUP);
        }
    }

    public bool StopRequested => stopRequested;

    public void Dispose()
    {
        foreach (var registration in registrations)
        {
            registration.Dispose();
        }

        registrations.Clear();
        deadline.Dispose();
    }

    private void Register(PosixSignal signal)
    {
        try
        {
            registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
        }
        catch (Exception e) when (e is PlatformNotSupportedException or IOException)
        {
            Log.Warning("Host", $"Cannot watch {signal}: {e.Message}");
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (stopRequested)
        {
            return;
        }

        stopRequested = true;
        context.Cancel = true;
        deadline.Start(context.Signal);
        Log.Info("Host", $"{context.Signal} received: quitting after this frame.");
    }
}
