namespace Kadrel.Engine.Diagnostics;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>Receives formatted log lines; the desktop host writes them to stderr and a file.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string category, string message);
}

/// <summary>
/// The process-wide log. Infrastructure rather than game state: the host installs its sink once at
/// start-up, and until then lines go nowhere, which keeps tests quiet unless they listen.
/// </summary>
public static class Log
{
    private static volatile ILogSink? sink;

    /// <summary>Replaces the sink; returns the previous one so a test can restore it.</summary>
    public static ILogSink? SetSink(ILogSink? newSink) => Interlocked.Exchange(ref sink, newSink);

    public static void Debug(string category, string message) => sink?.Write(LogLevel.Debug, category, message);

    public static void Info(string category, string message) => sink?.Write(LogLevel.Info, category, message);

    public static void Warning(string category, string message) => sink?.Write(LogLevel.Warning, category, message);

    public static void Error(string category, string message) => sink?.Write(LogLevel.Error, category, message);
}
