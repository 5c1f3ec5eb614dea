using Kadrel.Engine.Diagnostics;

namespace Kadrel.Game.Tests.Harness;

/// <summary>
/// Records the log lines that the code of one test writes while it is open: lines written on the
/// test's own thread and on the tasks and threads it starts. The log is the process's, and the
/// games of the test classes running beside it write to it meanwhile; their lines, and those of
/// another test's capture, never land here. Captures never swap the process's sink, so two open
/// at once on different threads each keep their own lines.
/// </summary>
internal sealed class LogCapture : IDisposable
{
    private static readonly AsyncLocal<LogCapture?> Innermost = new();
    private readonly LogCapture? outer;
    private readonly List<(LogLevel Level, string Message)> lines = [];
    private bool open = true;

    public LogCapture()
    {
        Router.Install();
        outer = Innermost.Value;
        Innermost.Value = this;
    }

    /// <summary>Every line recorded so far, in order.</summary>
    public List<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (lines)
            {
                return [.. lines];
            }
        }
    }

    /// <summary>The lines at warning level or above that mention <paramref name="text"/>.</summary>
    public List<string> Problems(string text)
    {
        lock (lines)
        {
            return lines.Where(l => l.Level >= LogLevel.Warning && l.Message.Contains(text, StringComparison.Ordinal)).Select(l => l.Message).ToList();
        }
    }

    public void Dispose()
    {
        open = false;
        if (ReferenceEquals(Innermost.Value, this))
        {
            Innermost.Value = outer;
        }
    }

    private void Add(LogLevel level, string message)
    {
        lock (lines)
        {
            if (open)
            {
                lines.Add((level, message));
            }
        }
    }

    /// <summary>The one sink of the test process: hands each line to the captures open where it was written.</summary>
    private sealed class Router : ILogSink
    {
        private static readonly Lazy<Router> Instance = new(() =>
        {
            var router = new Router();
            Log.SetSink(router);
            return router;
        });

        public static void Install() => _ = Instance.Value;

        public void Write(LogLevel level, string category, string message)
        {
            for (var capture = Innermost.Value; capture is not null; capture = capture.outer)
            {
                capture.Add(level, message);
            }
        }
    }
}
