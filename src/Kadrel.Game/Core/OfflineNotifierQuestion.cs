using System.Collections;
using Kadrel.Engine.Core;
using Kadrel.Engine.Routines;
using Kadrel.Engine.UI;
using Kadrel.Game.Platform;
using Kadrel.Game.Progression;

namespace Kadrel.Game.Core;

/// <summary>
/// The offer shown after a long absence: take the offline reward, or watch an advert to double
/// it. The reward is paid exactly once, whichever way the popup goes.
/// </summary>
public class OfflineNotifierQuestion : Component
{
    public Button? yesButton;
    public Button? noButton;
    public bool rewardGiven;
    public double cashReward;
    public double skillReward;
    public float countdownSeconds = 10f;
    public ScoreManager? scoreManager;
    public SceneObject? spinnerObject;

    /// <summary>The popup's message for the amounts earned away.</summary>
    public static string Message(double skill, double cash) =>
        "You have earned " + Utility.ShortenNumber(skill) + " Skill Points"
        + (cash > 0 ? " and " + Utility.ShortenNumber(cash) + " Cash" : string.Empty)
        + " while you were gone!";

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
        if (AdvertManager.instance?.IsShowingAdvert ?? false)
        {
            return;
        }

        countdownSeconds -= Time.DeltaTime;
        if (countdownSeconds < 0)
        {
            Engine.Destroy(SceneObject);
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
        spinnerObject?.SetActive(true);
        countdownSeconds = 10f;
        StartCoroutine(WaitForAdvert());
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
                adverts.ShowRewardedAd(new AdOptions { resultCallback = OnSuccess });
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
            return;
        }

        rewardGiven = true;
        var at = noButton?.Transform.WorldCenter;
        (scoreManager ?? ManagerHelper.ScoreManager)?.GiveOfflineRewards(skillReward, cashReward, at, 1f);
        Engine.Destroy(SceneObject);
    }
}
