using System.Collections;
using Kadrel.Engine.Core;
using Kadrel.Engine.Routines;
using Kadrel.Engine.UI;
using Kadrel.Game.Platform;
using Kadrel.Game.Progression;

namespace Kadrel.Game.Core;

/// <summary>
/// The offer shown after a long absence: take the offline reward, or watch an advert to double
/// it. The reward is paid exactly once, whichever way the popup goes. The seconds until it takes
/// the reward as it is show on screen; an advert that ends without a reward (skipped) stops the
/// spinner and gives the player both answers again.
/// </summary>
public class OfflineNotifierQuestion : Component
{
    public const float OfferSeconds = 10f;

    // The countdown's texts, made once: "Collecting automatically in 7 s".
    private static readonly string[] CountdownTexts = [.. Enumerable.Range(0, (int)OfferSeconds + 1).Select(n => "Collecting automatically in " + n + " s")];

    public Button? yesButton;
    public Button? noButton;
    public bool rewardGiven;
    public double cashReward;
    public double skillReward;
    public float countdownSeconds = OfferSeconds;
    public ScoreManager? scoreManager;
    public SceneObject? spinnerObject;
    public TextLabel? countdownText;

    private bool awaitingAdvert;
    private bool advertStarted;
    private int shownSeconds = -1;

    /// <summary>The countdown line for <paramref name="secondsLeft"/>, whole seconds rounded up.</summary>
    public static string CountdownText(float secondsLeft) =>
        CountdownTexts[Math.Clamp((int)MathF.Ceiling(secondsLeft), 0, CountdownTexts.Length - 1)];

    /// <summary>The popup's message for the amounts earned away.</summary>
    public static string Message(double skill, double cash) =>
        "You have earned " + Utility.ShortenNumber(skill) + " Skill Points"
        + (cash > 0 ? " and " + Utility.ShortenNumber(cash) + " Cash" : string.Empty)
        + " while you were gone!";

    /// <summary>The object of the report's label: the time away, the rates, the cap and the bonus.</summary>
    public const string ReportName = "Report";

    /// <summary>
    /// Turns the offer into a notice with nothing to pay: <paramref name="text"/> as the message,
    /// one "OK" button, and no countdown, so the player reads it before it goes.
    /// </summary>
    public void ShowNoticeOnly(string text)
    {
        rewardGiven = true;
        countdownSeconds = float.PositiveInfinity;
        foreach (var name in new[] { "YesButton", "Hint", "Countdown", ReportName })
        {
            SceneObject.FindDescendant(name)?.SetActive(false);
        }

        if (SceneObject.FindDescendant("Message")?.GetComponent<TextLabel>() is { } message)
        {
            message.Text = text;
        }

        var no = SceneObject.FindDescendant("NoButton");
        if (no?.GetComponentInChildren<TextLabel>() is { } label)
        {
            label.Text = "OK";
        }

        // The one button sits in the middle.
        no?.Transform.Place(new System.Numerics.Vector2(0.5f, 1f), new System.Numerics.Vector2(0, no.Transform.AnchoredPosition.Y), no.Transform.SizeDelta);
    }

    public void SetRewards(double skill, double cash)
    {
        skillReward = skill;
        cashReward = cash;
    }

    protected override void Start()
    {
        noButton ??= SceneObject.FindDescendant("NoButton")?.GetComponent<Button>();
        yesButton ??= SceneObject.FindDescendant("YesButton")?.GetComponent<Button>();
        noButton?.OnClick.AddListener(OnReject);
        yesButton?.OnClick.AddListener(OnYesClick);
        scoreManager = ManagerHelper.ScoreManager;
    }

    protected override void Update()
    {
        // An advert covers the game: the offer waits for it rather than closing underneath.
        var adverts = AdvertManager.instance;
        if (adverts is { IsShowingAdvert: true })
        {
            return;
        }

        if (advertStarted && !rewardGiven && !(adverts?.IsRewardPending ?? false))
        {
            // The advert ended with no reward on its way: skipped, or failed.
            StopWaiting();
        }

        countdownSeconds -= Time.DeltaTime;
        if (countdownSeconds < 0)
        {
            Engine.Destroy(SceneObject);
            return;
        }

        var whole = (int)MathF.Ceiling(countdownSeconds);
        if (whole != shownSeconds && countdownText is not null)
        {
            shownSeconds = whole;
            countdownText.Text = CountdownText(countdownSeconds);
        }
    }

    protected override void OnDestroy()
    {
        if (!rewardGiven)
        {
            rewardGiven = true;
            (scoreManager ?? ManagerHelper.ScoreManager)?.GiveOfflineRewards(skillReward, cashReward, null, 1f);
        }
    }

    private void OnYesClick()
    {
        // A second press while the first waits would start a second advert, or pay double unwatched.
        if (awaitingAdvert || rewardGiven)
        {
            return;
        }

        awaitingAdvert = true;
        spinnerObject?.SetActive(true);
        if (yesButton is not null)
        {
            yesButton.Interactable = false;
        }

        countdownSeconds = OfferSeconds;
        StartCoroutine(WaitForAdvert());
    }

    private void StopWaiting()
    {
        awaitingAdvert = false;
        advertStarted = false;
        spinnerObject?.SetActive(false);
        if (yesButton is not null)
        {
            yesButton.Interactable = true;
        }

        countdownSeconds = OfferSeconds;
    }

    private IEnumerator WaitForAdvert()
    {
        var checkCount = 0;
        var wait = new WaitForSeconds(1f);
        while (true)
        {
            var adverts = AdvertManager.instance;
            if (adverts is not null && adverts.IsAdReady())
            {
                GameAnalytics.Send("offlineRewardVideo");
                advertStarted = adverts.ShowRewardedAd(new AdOptions { resultCallback = OnSuccess });
                if (!advertStarted)
                {
                    StopWaiting();
                }

                yield break;
            }

            checkCount++;
            yield return wait;
            if (checkCount >= 5)
            {
                OnSuccess(AdResult.Finished);
                yield break;
            }
        }
    }

    private void OnSuccess(AdResult result)
    {
        if (rewardGiven)
        {
            return;
        }

        rewardGiven = true;
        var at = yesButton?.Transform.WorldCenter;
        (scoreManager ?? ManagerHelper.ScoreManager)?.GiveOfflineRewards(skillReward, cashReward, at, 2f);
        Engine.Destroy(SceneObject);
    }

    private void OnReject()
    {
        if (rewardGiven)
        {
            // A notice with nothing to pay closes on its button.
            Engine.Destroy(SceneObject);
            return;
        }

        rewardGiven = true;
        var at = noButton?.Transform.WorldCenter;
        (scoreManager ?? ManagerHelper.ScoreManager)?.GiveOfflineRewards(skillReward, cashReward, at, 1f);
        Engine.Destroy(SceneObject);
    }
}
