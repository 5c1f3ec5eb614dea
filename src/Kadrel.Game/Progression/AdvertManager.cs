using Kadrel.Engine.Core;
using Kadrel.Engine.Diagnostics;
using Kadrel.Game.Core;
using Kadrel.Game.Platform;

namespace Kadrel.Game.Progression;

/// <summary>
/// The game's one front end to advertising and the owner of the timed bonus; lives across scenes.
/// Rewarded adverts report back to their caller on the frame after they finish; interstitials
/// come after every third practice game; the banner shows everywhere but the main screen.
/// </summary>
public class AdvertManager : BonusManager, IAdvertisingListener
{
    public const string interstitialPlacementId = "video";
    public const string rewardedPlacementId = "rewardedVideo";
    public const string bannerPlacementId = "banner";

    /// <summary>Game-overs skipped before an interstitial is tried.</summary>
    public const int InterstitialGap = 2;

    [ThreadStatic]
    public static AdvertManager? instance;

    public string activeSceneName = string.Empty;
    public int interstitialCountdown = InterstitialGap;
    public AdOptions? currentOptions;
    public bool rewardPending;

    private IAdvertisingService? service;

    /// <summary>The advertising game identifier, a deployment setting.</summary>
    public static string gameId => GamePlatform.AdvertisingGameId;

    /// <summary>True while an advert covers the game.</summary>
    public bool IsShowingAdvert => service?.IsShowing ?? false;

    /// <summary>An advert was watched to the end and its reward is handed over on the next update.</summary>
    public bool IsRewardPending => rewardPending;

    public override bool IsAdReady() => service?.IsReady(rewardedPlacementId) ?? false;

    /// <summary>
    /// Shows a rewarded advert; false (and nothing shown) when none is ready. The callback hears
    /// <see cref="AdResult.Finished"/> once, on a later frame, only if the advert was watched to the end.
    /// </summary>
    public override bool ShowRewardedAd(AdOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!IsAdReady())
        {
            return false;
        }

        currentOptions = options;
        service!.Show(rewardedPlacementId);
        return true;
    }

    /// <summary>A rewarded advert whose end grants four hours of bonus.</summary>
    public override bool ShowBonusAd() => ShowRewardedAd(new AdOptions { resultCallback = HandleBonusResult });

    /// <summary>Called at each practice game-over: two are skipped, the third shows an interstitial when one is ready.</summary>
    public void ShowInterstitial()
    {
        if (interstitialCountdown > 0)
        {
            interstitialCountdown--;
            return;
        }

        // Not ready: the count stays at 0, so the next game-over tries again.
        if (service is not null && service.IsReady(interstitialPlacementId))
        {
            service.Show(interstitialPlacementId);
            interstitialCountdown = InterstitialGap;
        }
    }

    public void ResetInterstitialCount(int value) => interstitialCountdown = value;

    public void ShowBanner()
    {
        service?.SetBannerPosition(BannerPosition.BottomCenter);
        service?.ShowBanner(bannerPlacementId);
    }

    public void HideBanner() => service?.HideBanner();

    public void OnAdsReady(string placementId)
    {
    }

    public void OnAdsDidError(string message)
    {
    }

    public void OnAdsDidStart(string placementId)
    {
    }

    /// <summary>Only marks the reward: the callback runs from the next update, on the frame loop.</summary>
    public void OnAdsDidFinish(string placementId, ShowResult showResult)
    {
        if (placementId != rewardedPlacementId)
        {
            return;
        }

        if (showResult == ShowResult.Failed)
        {
            Log.Warning("adverts", "The ad did not finish due to an error.");
        }
        else if (showResult == ShowResult.Finished)
        {
            rewardPending = true;
        }
    }

    protected override void Awake() => SharedInstance.Claim(ref instance, this, Engine);

    protected override void Start()
    {
        if (!ReferenceEquals(instance, this))
        {
            return;
        }

        Engine.Scenes.DontDestroyOnLoad(SceneObject);
        service = GamePlatform.Advertising;
        service.Initialize(gameId, this);
        Engine.Scenes.SceneChanged += OnSceneChanged;
    }

    protected override void OnDestroy()
    {
        Engine.Scenes.SceneChanged -= OnSceneChanged;
        SharedInstance.Release(ref instance, this);
    }

    protected override void OnSceneChanged(Scene? previous, Scene next)
    {
        base.OnSceneChanged(previous, next);
        if (next.Name != GameScenes.Main)
        {
            if (next.Name != activeSceneName)
            {
                ShowBanner();
            }
        }
        else
        {
            HideBanner();
        }

        activeSceneName = next.Name;
    }

    protected override void Update()
    {
        base.Update();
        if (rewardPending)
        {
            var options = currentOptions;
            rewardPending = false;
            currentOptions = null;
            options?.resultCallback?.Invoke(AdResult.Finished);
        }
    }

    private void HandleBonusResult(AdResult result)
    {
        if (result == AdResult.Finished)
        {
            OnBonusSuccess();
        }
    }
}
