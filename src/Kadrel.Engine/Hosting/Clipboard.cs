namespace Kadrel.Engine.Hosting;

/// <summary>The system clipboard as the game writes to it; the window host passes the text on, a headless run only keeps it.</summary>
public sealed class Clipboard
{
    /// <summary>The last text put on the clipboard.</summary>
    public string? Text { get; private set; }

    /// <summary>Hands the text to the system; none when headless.</summary>
    public Action<string>? Sink { get; set; }

    public void Set(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Text = text;
        Sink?.Invoke(text);
    }
}
