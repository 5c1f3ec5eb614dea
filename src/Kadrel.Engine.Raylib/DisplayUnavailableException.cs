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
}
