namespace Kadrel.Game.Core;

/// <summary>Tuning constants of the economy.</summary>
public static class GameSettings
{
    /// <summary>Length of one economy tick in seconds.</summary>
    public static readonly float pointUpdateInterval = 0.2f;
}
