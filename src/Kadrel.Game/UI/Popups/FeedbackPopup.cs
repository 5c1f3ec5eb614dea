using Kadrel.Engine.Core;
using Kadrel.Game.Platform;

namespace Kadrel.Game.UI.Popups;

/// <summary>
/// Asks whether the player likes the game, then invites a store rating or feedback. Opening the
/// store page from here ends the rating prompt for good; the contact page leaves the popup open.
/// </summary>
public class FeedbackPopup : Component
{
#pragma warning disable IDE1006, CA1707 // The pages keep the names the popup's layout gives them.
    public SceneObject? QuestionState;
    public SceneObject? RateState;
    public SceneObject? FeedbackState;
#pragma warning restore IDE1006, CA1707

    public void OpenRatePopup()
    {
        QuestionState?.SetActive(false);
        RateState?.SetActive(true);
    }

    public void OpenFeedbackPopup()
    {
        QuestionState?.SetActive(false);
        FeedbackState?.SetActive(true);
    }

    public void OpenStorePage()
    {
        Engine.Prefs.SetInt(UIManager.VotedKey, 1);
        Engine.Prefs.Flush();
        GameAnalytics.Send("storePageOpened");
        GamePlatform.Shell.OpenUrl(GamePlatform.Settings.StorePageUrl);
        Engine.Destroy(SceneObject);
    }

    public void OpenContactPage()
    {
        GameAnalytics.Send("feedbackPageOpened");
        GamePlatform.Shell.OpenUrl(GamePlatform.Settings.ContactPageUrl);
    }

    public void OnNotNow()
    {
        GameAnalytics.Send("rateReject");
        Engine.Destroy(SceneObject);
    }

    protected override void Start()
    {
        GameAnalytics.Send("ratePopupOpened");
        QuestionState = SceneObject.FindDescendant("QuestionState");
        RateState = SceneObject.FindDescendant("RateState");
        FeedbackState = SceneObject.FindDescendant("FeedbackState");
    }
}
