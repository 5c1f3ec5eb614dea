namespace Kadrel.Game.Platform;

/// <summary>
/// The outside world as the game sees it: the clock, random numbers and the stand-ins for the
/// outside services. The app installs the real ones at start-up; tests install their own. This is
/// the one place the game reaches beyond the engine, so nothing reads the system clock directly.
/// </summary>
public static class GamePlatform
{
    private static IClock? clock;
    private static IRandom? random;
    private static IAdvertisingService? advertising;
    private static IGamesService? gamesService;
    private static ISystemShell? shell;
    private static DeploymentSettings? settings;

    public static IClock Clock
    {
        get => clock ?? throw new InvalidOperationException("No clock installed: call GamePlatform.Install first.");
        set => clock = value;
    }

    public static IRandom Random
    {
        get => random ??= new SeededRandom(1);
        set => random = value;
    }

    /// <summary>
    /// The advertising service. Until the app installs one configured from its settings, the
    /// desktop stand-in with adverts on.
    /// </summary>
    public static IAdvertisingService Advertising
    {
        get => advertising ??= new DesktopAdvertising(new Content.GameContent());
        set => advertising = value;
    }

    /// <summary>
    /// The games service. Until the app installs the local profile of its data folder, a profile
    /// in memory that keeps nothing on disk.
    /// </summary>
    public static IGamesService GamesService
    {
        get => gamesService ??= new GamesService.LocalGamesService(
            new GamesService.GamesServiceRecords(), Records.GameServiceIds.Catalog(), new Content.GameContent());
        set => gamesService = value;
    }

    /// <summary>The system shell that opens outside pages; until the app installs the desktop's, one that opens nothing.</summary>
    public static ISystemShell Shell
    {
        get => shell ??= new ClosedShell();
        set => shell = value;
    }

    /// <summary>The deployment settings the app read at start; the defaults until then.</summary>
    public static DeploymentSettings Settings
    {
        get => settings ??= DeploymentSettings.Load();
        set => settings = value;
    }

    /// <summary>The advertising game identifier handed to the service at start.</summary>
    public static string AdvertisingGameId { get; set; } = "kadrel-clicker-desktop";

    public static void Install(IClock newClock, IRandom newRandom)
    {
        clock = newClock;
        random = newRandom;
    }
}
