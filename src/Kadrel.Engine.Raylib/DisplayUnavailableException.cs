namespace Kadrel.Engine.Raylib;

/// <summary>No window can be opened here: no display server, or no OpenGL context on it.</summary>
public sealed class DisplayUnavailableException : Exception
{
    public const string NoDisplayMessage = "No display found: set DISPLAY or run with --headless.";

    public DisplayUnavailableException()
        : base(NoDisplayMessage)
    {
    }

    public DisplayUnavailableException(string message)
        : base(message)
    {
    }

    public DisplayUnavailableException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    /// <summary>True on Linux (and other X11/Wayland systems) when neither display variable is set.</summary>
    internal static bool DisplayMissing(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return false;
        }

        return string.IsNullOrEmpty(environment("DISPLAY")) && string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
    }
}
