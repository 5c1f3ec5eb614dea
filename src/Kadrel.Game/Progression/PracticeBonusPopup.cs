using System.Globalization;
using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.UI;
using Kadrel.Game.Core;
using Kadrel.Game.Platform;
using Kadrel.Game.UI;

namespace Kadrel.Game.Progression;

/// <summary>
/// The offer made on return from practice: take the summed skill points, or watch an advert to
/// double them. The reward is paid exactly once, whichever way the popup goes, also when it is
/// destroyed unanswered because the player leaves the main screen or quits.
/// </summary>
public class PracticeBonusPopup : Component
{
    public const string AdvertEvent = "practiceRewardVideo";
    public const string AdvertHint = "Watch a short advert to double it";
    public const string NoAdvertHint = "No advert right now: collect your reward";

    /// <summary>How often the popup looks whether an advert is ready, to show the watch button as live or not.</summary>
    public const float ReadyCheckSeconds = 0.25f;

    public Button? yesButton;
    public Button? noButton;
    public int playedCount;
    public double rewardAmount;
    public bool rewardGiven;
    public PracticeManager? practiceManager;

    private TextLabel? hintText;
    private Image? yesImage;
    private bool? shownReady;
    private float readyCheckTimer;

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
        hintText = SceneObject.FindDescendant("Hint")?.GetComponent<TextLabel>();
        yesImage = yesButton?.GetComponent<Image>();
        ShowAdvertReady();
    }

    /// <summary>Without an advert to show, the watch button looks spent and the hint says why; it still pays nothing.</summary>
    protected override void Update()
    {
        readyCheckTimer -= Time.DeltaTime;
        if (readyCheckTimer < 0)
        {
            ShowAdvertReady();
        }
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

    private void ShowAdvertReady()
    {
        readyCheckTimer = ReadyCheckSeconds;
        var ready = AdvertManager.instance is { } adverts && (adverts.IsAdReady() || adverts.IsShowingAdvert);
        if (shownReady == ready)
        {
            return;
        }

        shownReady = ready;
        if (yesImage is not null)
        {
            yesImage.Color = ready ? Theme.Green : Theme.PanelLight;
        }

        if (hintText is not null)
        {
            hintText.Text = ready ? AdvertHint : NoAdvertHint;
        }
    }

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
