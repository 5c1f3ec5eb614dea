using Kadrel.Engine.Diagnostics;

namespace Kadrel.Game.Tests.Harness;

/// <summary>
/// A log sink that keeps the lines written on the thread that made it: the log is the process's,
/// and the games of other test classes write to it from their own threads meanwhile.
/// </summary>
internal sealed class RecordingLog : ILogSink
{
    private readonly int thread = Environment.CurrentManagedThreadId;

    public List<(LogLevel Level, string Message)> Lines { get; } = [];

    public void Write(LogLevel level, string category, string message)
    {
        if (Environment.CurrentManagedThreadId == thread)
        {
            Lines.Add((level, message));
        }
    }
}
