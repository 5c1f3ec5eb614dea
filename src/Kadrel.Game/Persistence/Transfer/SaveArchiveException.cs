namespace Kadrel.Game.Persistence.Transfer;

/// <summary>A portable save file that cannot be used; the message says why, for the player.</summary>
public sealed class SaveArchiveException(string message) : Exception(message)
{
}
