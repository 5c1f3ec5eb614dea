using System.Globalization;
using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.UI;
using Kadrel.Game.Core;
using Kadrel.Game.Platform;

namespace Kadrel.Game.Progression;

/// <summary>
/// The offer made on return from practice: take the summed skill points, or watch an advert to
/// double them. The reward is paid exactly once, whichever way the popup goes, also when it is
/// destroyed unanswered because the player leaves the main screen or quits.
/// </summary>
public class PracticeBonusPopup : Component
{
    public const string AdvertEvent = "practiceRewardVideo";

    public Button? yesButton;
    public Button? noButton;
    public int playedCount;
    public double rewardAmount;
    public bool rewardGiven;
    public PracticeManager? practiceManager;

    /// <summary>The popup's description for <paramref name="count"/> games.</summary>
    public static string Description(int count) =>
        "You played " + count.ToString(CultureInfo.InvariantCulture) + " practice game" + (count > 1 ? "s" : string.Empty) + " and earned:";

    public void SetRewardData(int count, double amount)
    {
        playedCount = count;
        rewardAmount = amount;
        if (SceneObject.FindDescendant("Desc")?.GetComponent<TextLabel>() is { } desc)
        {
            desc.Text = Description(count);
        }

        if (SceneObject.FindDescendant("Reward")?.GetComponent<TextLabel>() is { } reward)
        {
            reward.Text = Utility.ShortenNumber(amount);
        }
    }

    /// <summary>The yes button: starts a rewarded advert; false, and nothing else, when none is ready.</summary>
    public bool ShowRewardedAd()
    {
        var adverts = AdvertManager.instance;
        if (rewardGiven || adverts is null || !adverts.IsAdReady())
        {
            return false;
        }

        GameAnalytics.Send(AdvertEvent);
        return adverts.ShowRewardedAd(new AdOptions { resultCallback = HandleShowResult });
    }

    protected override void Start()
    {
        noButton ??= SceneObject.FindDescendant("NoButton")?.GetComponent<Button>();
        yesButton ??= SceneObject.FindDescendant("YesButton")?.GetComponent<Button>();
        noButton?.OnClick.AddListener(OnReject);
        yesButton?.OnClick.AddListener(OnYesClick);
        practiceManager = ManagerHelper.PracticeManager;
    }

    protected override void OnDestroy()
    {
        // Torn down unanswered (the main screen left, the game closed): the single reward is paid,
        // without a fly-in, since nothing new may be built in a scene that is going away.
        if (!rewardGiven)
        {
            Pay(rewardAmount, Vector2.Zero);
        }
    }

    private void OnYesClick() => ShowRewardedAd();

    private void HandleShowResult(AdResult result)
    {
        if (result == AdResult.Finished)
        {
            OnSuccess();
        }
    }

    private void OnSuccess()
    {
        if (rewardGiven)
        {
            return;
        }

        Pay(rewardAmount * 2, At(yesButton));
        Engine.Destroy(SceneObject);
    }

    private void OnReject()
    {
        if (rewardGiven)
        {
            return;
        }

        Pay(rewardAmount, At(noButton));
        Engine.Destroy(SceneObject);
    }

    private void Pay(double amount, Vector2 at)
    {
        rewardGiven = true;
        (practiceManager ?? ManagerHelper.PracticeManager)?.GivePracticeReward(playedCount, amount, at);
    }

    private static Vector2 At(Button? button) => button?.Transform.WorldCenter ?? Vector2.Zero;
}
