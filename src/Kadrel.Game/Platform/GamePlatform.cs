using Kadrel.Engine.Core;

namespace Kadrel.Game.Platform;

/// <summary>
/// The running game's services, reached from anywhere in the game as the managers are: through
/// the engine of the game on this thread. Nothing here can be set; a game gets its services once,
/// from <see cref="KadrelGame.Attach"/>, and reading them with no game set up fails at once.
/// </summary>
public static class GamePlatform
{
    public static GameServices Services =>
        GameEngine.Current?.Services.TryGet<GameServices>()
        ?? throw new InvalidOperationException("No game is running on this thread: set one up with KadrelGame.Attach first.");

    public static IClock Clock => Services.Clock;

    public static IRandom Random => Services.Random;

    public static IAdvertisingService Advertising => Services.Advertising;

    public static string AdvertisingGameId => Services.AdvertisingGameId;

    public static IGamesService GamesService => Services.GamesService;

    public static ISystemShell Shell => Services.Shell;

    /// <summary>Outside pages and service identifiers of this deployment.</summary>
    public static DeploymentSettings Settings => Services.Settings;
}
