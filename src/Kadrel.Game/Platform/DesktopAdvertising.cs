using Kadrel.Engine.Core;
using Kadrel.Engine.Diagnostics;
using Kadrel.Game.Content;
using Kadrel.Game.Progression;

namespace Kadrel.Game.Platform;

/// <summary>
/// Advertising on the desktop, where there is no advertising network: an advert is an in-game
/// break of a few seconds with a countdown and a skip button (see <see cref="IntermissionLayout"/>),
/// and the banner is a slim strip. Every placement is ready whenever adverts are on and no break
/// is showing; with adverts off nothing is ever ready and no banner appears. The promotion shown is
/// drawn from the game's seeded random numbers, so a run under a seed shows the same breaks.
/// </summary>
public sealed class DesktopAdvertising : IAdvertisingService
{
    public const float DefaultSeconds = 5f;

    private readonly GameContent content;
    private readonly HashSet<string> rewardedPlacements;
    private IAdvertisingListener? listener;
    private IntermissionOverlay? showing;
    private GameEngine? showingIn;
    private SceneObject? banner;
    private GameEngine? bannerIn;
    private BannerPosition bannerPosition = BannerPosition.BottomCenter;

    /// <param name="content">Pictures for the breaks.</param>
    /// <param name="enabled">False: no advert is ever ready, no banner is shown.</param>
    /// <param name="seconds">Length of a break; clamped to 1..60.</param>
    /// <param name="rewardedPlacements">Placements whose breaks promise a reward; "rewardedVideo" when none are given.</param>
    public DesktopAdvertising(GameContent content, bool enabled = true, float seconds = DefaultSeconds, IEnumerable<string>? rewardedPlacements = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        this.content = content;
        Enabled = enabled;
        Seconds = float.IsFinite(seconds) ? Math.Clamp(seconds, 1f, 60f) : DefaultSeconds;
        this.rewardedPlacements = new HashSet<string>(rewardedPlacements ?? [AdvertManager.rewardedPlacementId], StringComparer.Ordinal);
    }

    public static DesktopAdvertising FromSettings(GameContent content, DeploymentSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new DesktopAdvertising(content, settings.AdvertsEnabled, settings.AdvertSeconds);
    }

    public bool Enabled { get; }

    public float Seconds { get; }

    public string? GameId { get; private set; }

    /// <summary>Breaks started since the service was made; for tools and tests.</summary>
    public int ShowCount { get; private set; }

    /// <summary>The break on screen, if any.</summary>
    public IntermissionOverlay? Current => IsShowing ? showing : null;

    public bool IsShowing =>
        showing is not null && !showing.HasEnded && !showing.SceneObject.IsDestroyed && ReferenceEquals(showingIn, GameEngine.Current);

    public bool IsBannerShown => banner is { IsDestroyed: false, ActiveSelf: true } && ReferenceEquals(bannerIn, GameEngine.Current);

    public void Initialize(string gameId, IAdvertisingListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        GameId = gameId;
        this.listener = listener;
        Log.Info("adverts", Enabled
            ? $"Advert stand-in ready for '{gameId}': breaks of {Seconds:0.#} s."
            : $"Adverts are off for '{gameId}': no advert will be ready.");
    }

    public bool IsReady(string placementId) => Enabled && GameId is not null && GameEngine.Current is not null && !IsShowing;

    public void Show(string placementId)
    {
        var engine = GameEngine.Current;
        if (!IsReady(placementId) || engine is null)
        {
            listener?.OnAdsDidError("No advert is ready for '" + placementId + "'.");
            listener?.OnAdsDidFinish(placementId, ShowResult.Failed);
            return;
        }

        var promotion = IntermissionLayout.Promotions[GamePlatform.Random.Range(0, IntermissionLayout.Promotions.Count)];
        var tree = IntermissionLayout.Intermission(content, promotion, Seconds, rewardedPlacements.Contains(placementId));
        var overlay = tree.GetComponent<IntermissionOverlay>()!;
        overlay.Ended += result => OnEnded(overlay, placementId, result);
        showing = overlay;
        showingIn = engine;
        ShowCount++;

        // The break outlives a scene change, so its outcome always arrives.
        engine.Instantiate(tree, null);
        engine.Scenes.DontDestroyOnLoad(tree);
        listener?.OnAdsDidStart(placementId);
    }

    public void SetBannerPosition(BannerPosition position)
    {
        if (position == bannerPosition)
        {
            return;
        }

        bannerPosition = position;
        if (banner is { IsDestroyed: false } && bannerIn is not null)
        {
            var wasShown = banner.ActiveSelf;
            bannerIn.Destroy(banner);
            banner = null;
            if (wasShown)
            {
                ShowBanner(AdvertManager.bannerPlacementId);
            }
        }
    }

    public void ShowBanner(string placementId)
    {
        var engine = GameEngine.Current;
        if (!Enabled || engine is null)
        {
            return;
        }

        if (banner is null || banner.IsDestroyed || !ReferenceEquals(bannerIn, engine))
        {
            var line = IntermissionLayout.BannerLines[GamePlatform.Random.Range(0, IntermissionLayout.BannerLines.Count)];
            banner = IntermissionLayout.Banner(content, line, bannerPosition);
            bannerIn = engine;
            engine.Instantiate(banner, null);
            engine.Scenes.DontDestroyOnLoad(banner);
        }

        banner.SetActive(true);
    }

    public void HideBanner()
    {
        if (banner is { IsDestroyed: false } && ReferenceEquals(bannerIn, GameEngine.Current))
        {
            banner.SetActive(false);
        }
    }

    private void OnEnded(IntermissionOverlay overlay, string placementId, ShowResult result)
    {
        if (ReferenceEquals(showing, overlay))
        {
            showing = null;
            showingIn = null;
        }

        listener?.OnAdsDidFinish(placementId, result);
        if (Enabled)
        {
            listener?.OnAdsReady(placementId);
        }
    }
}
