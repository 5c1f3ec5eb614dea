namespace Kadrel.Game.Persistence.Transfer;

/// <summary>A portable save file that cannot be used; the message says why, for the player.</summary>
public sealed class SaveArchiveException(string message) : Exception(message)
{
    /// <summary>
    /// A library's message as it stands in brackets inside a reason: its first sentence, without the full
    /// stop (the zip reader's "… could not be found." and the JSON reader's "… value. Path: $ |
    /// LineNumber: 0 …" would otherwise end a reason with ".).").
    /// </summary>
    internal static string Cause(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var message = e.Message.Trim();
        var end = message.IndexOf(". ", StringComparison.Ordinal);
        return (end > 0 ? message[..end] : message).TrimEnd('.', ' ');
    }
}
