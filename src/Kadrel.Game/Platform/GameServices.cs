using Kadrel.Engine.Core;
using Kadrel.Engine.Storage;
using Kadrel.Game.Content;
using Kadrel.Game.Persistence;
using Kadrel.Game.Persistence.Transfer;
using Kadrel.Game.Platform.GamesService;
using Kadrel.Game.Records;

namespace Kadrel.Game.Platform;

/// <summary>
/// Everything the running game reaches beyond the engine: the clock, random numbers, the outside
/// services (adverts, analytics, review, the games service), the shell and the data folder. One set belongs to each game; it hangs on the game's
/// engine (see <see cref="GamePlatform"/>), so two games never share a clock or a save folder.
/// The app and the test harness build theirs with <see cref="Desktop"/>.
/// </summary>
public sealed record GameServices
{
    public required IClock Clock { get; init; }

    public required IRandom Random { get; init; }

    public required IAdvertisingService Advertising { get; init; }

    /// <summary>The advertising game identifier handed to the service at start.</summary>
    public required string AdvertisingGameId { get; init; }

    public required IAnalytics Analytics { get; init; }

    /// <summary>Makes the store-rating client for the running engine.</summary>
    public required Func<GameEngine, IInAppReview> Review { get; init; }

    public required IGamesService GamesService { get; init; }

    public required ISystemShell Shell { get; init; }

    /// <summary>The five save files, in the data folder.</summary>
    public required SaveFileStore Saves { get; init; }

    /// <summary>Outside pages and service identifiers of this deployment.</summary>
    public required DeploymentSettings Settings { get; init; }

    /// <summary>Where what takes long to make (the music) is kept between runs; null keeps nothing.</summary>
    public BlobCache? Cache { get; init; }

    /// <summary>The data folder: saves, settings, log and analytics.</summary>
    public string DataFolder => Saves.Folder;

    /// <summary>
    /// The desktop's services: the advert stand-in and the rating prompt drawn in the game, the
    /// saves in <paramref name="dataFolder"/>. What differs between a player's run and a test
    /// (the clock, the seed, where analytics go, the shell) is passed in. An import waiting for
    /// the start is put in place before this, and before the settings store is read
    /// (<see cref="SaveReplacer.FinishPending"/>).
    /// </summary>
    public static GameServices Desktop(
        GameContent content,
        DeploymentSettings settings,
        string dataFolder,
        IClock clock,
        IRandom random,
        IAnalytics analytics,
        ISystemShell shell)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        return new GameServices
        {
            Clock = clock,
            Random = random,
            Advertising = DesktopAdvertising.FromSettings(content, settings),
            AdvertisingGameId = settings.AdvertisingGameId,
            Analytics = analytics,
            Review = engine => new InGameReviewPrompt(engine, content),
            GamesService = new LocalGamesService(GamesServiceRecords.Load(dataFolder), GameServiceIds.Catalog(), content, settings.GamesServiceMode),
            Shell = shell,
            Saves = new SaveFileStore(dataFolder, clock),
            Settings = settings,
        };
    }

    /// <summary>Fails at once, naming it, when a service is missing, rather than on first use mid-game.</summary>
    public void Validate()
    {
        Require(Clock, "a clock");
        Require(Random, "random numbers");
        Require(Advertising, "an advertising service");
        Require(AdvertisingGameId, "an advertising game identifier");
        Require(Analytics, "an analytics service");
        Require(Review, "a review service");
        Require(GamesService, "a games service");
        Require(Shell, "a shell");
        Require(Saves, "a data folder");
        Require(Settings, "deployment settings");
    }

    private static void Require(object? service, string what)
    {
        if (service is null)
        {
            throw new InvalidOperationException($"The game cannot start without {what}.");
        }
    }
}
