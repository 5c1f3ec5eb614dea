using System.Globalization;
using System.Text;
using Kadrel.App.Platform;
using Kadrel.Engine.Diagnostics;
using Kadrel.Engine.Storage;

namespace Kadrel.App.Diagnostics;

/// <summary>
/// Time-stamped log lines to stderr and to kadrel.log in the data folder. The file is kept small:
/// past a megabyte it becomes kadrel.log.1 (replacing the older one) and a new file starts.
/// </summary>
public sealed class ConsoleFileLogSink : ILogSink, IDisposable
{
    public const long MaxFileBytes = 1 << 20;

    private static readonly SystemClock Clock = new();

    private readonly object gate = new();
    private readonly string? path;
    private readonly TextWriter console;
    private readonly LogLevel consoleLevel;
    private StreamWriter? file;

    // Set when the log could not be moved aside: it then grows for the rest of the session.
    private bool rotationFailed;

    public ConsoleFileLogSink(string? logPath, TextWriter console, LogLevel consoleLevel = LogLevel.Info)
    {
        path = logPath;
        this.console = console;
        this.consoleLevel = consoleLevel;
        Open();
    }

    public void Write(LogLevel level, string category, string message)
    {
        var line = string.Create(CultureInfo.InvariantCulture, $"{Clock.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {Name(level)} [{category}] {message}");
        lock (gate)
        {
            if (level >= consoleLevel)
            {
                console.WriteLine(line);
            }

            if (file is null)
            {
                return;
            }

            try
            {
                file.WriteLine(line);
                file.Flush();
                if (!rotationFailed && file.BaseStream.Length > MaxFileBytes)
                {
                    Rotate();
                }
            }
            catch (IOException)
            {
                // The log must never take the game down; stderr still has the line.
                file = null;
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    private void Open()
    {
        if (path is null)
        {
            return;
        }

        try
        {
            // Never a pipe or a device: opening one could wait for ever.
            file = new StreamWriter(RegularFile.OpenAppend(path), new UTF8Encoding(false));
        }
        catch (IOException e)
        {
            console.WriteLine($"Could not open the log file {path}: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            console.WriteLine($"Could not open the log file {path}: {e.Message}");
        }
    }

    private void Rotate()
    {
        file?.Dispose();
        file = null;
        string? failure = null;
        try
        {
            File.Move(path!, path + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            rotationFailed = true;
            failure = string.Create(CultureInfo.InvariantCulture, $"{Clock.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {Name(LogLevel.Warning)} [log] Could not move {path} aside to {path}.1 ({e.Message}); it goes on growing this session.");
            console.WriteLine(failure);
        }

        Open();
        if (failure is not null)
        {
            file?.WriteLine(failure);
            file?.Flush();
        }
    }

    private static string Name(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO ",
        LogLevel.Warning => "WARN ",
        _ => "ERROR",
    };
}
