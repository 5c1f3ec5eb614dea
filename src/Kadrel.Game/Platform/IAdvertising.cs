namespace Kadrel.Game.Platform;

/// <summary>How a shown advert ended, as the advertising service reports it.</summary>
public enum ShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

/// <summary>Where the banner sits on the screen.</summary>
public enum BannerPosition
{
    BottomCenter,
    TopCenter,
}

/// <summary>What the advertising service tells the game about its placements.</summary>
public interface IAdvertisingListener
{
    void OnAdsReady(string placementId);

    void OnAdsDidError(string message);

    void OnAdsDidStart(string placementId);

    void OnAdsDidFinish(string placementId, ShowResult showResult);
}

/// <summary>
/// The advertising service as the game uses it: initialise, one listener, readiness and showing
/// of a placement, and the banner.
/// </summary>
public interface IAdvertisingService
{
    void Initialize(string gameId, IAdvertisingListener listener);

    bool IsReady(string placementId);

    /// <summary>Shows a placement; its end comes later through <see cref="IAdvertisingListener.OnAdsDidFinish"/>.</summary>
    void Show(string placementId);

    /// <summary>True while an advert covers the game.</summary>
    bool IsShowing { get; }

    void SetBannerPosition(BannerPosition position);

    void ShowBanner(string placementId);

    /// <summary>Takes the banner off the screen; it stays loaded for the next show.</summary>
    void HideBanner();
}
