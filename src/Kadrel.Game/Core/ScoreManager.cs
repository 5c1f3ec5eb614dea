using System.Collections;
using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Diagnostics;
using Kadrel.Engine.Routines;
using Kadrel.Engine.Tweening;
using Kadrel.Engine.UI;
using Kadrel.Game.MiniGames;
using Kadrel.Game.Persistence;
using Kadrel.Game.Progression;
using Kadrel.Game.Records;
using Kadrel.Game.Tapping;

namespace Kadrel.Game.Core;

/// <summary>
/// Owns the two balances (SP and cash), their rates and multipliers, the four balance labels, the
/// score file, the reward fly-in and the income of the time away.
/// </summary>
public class ScoreManager : Component
{
    /// <summary>Absences up to this long are paid silently; longer ones offer the doubling popup.</summary>
    public const float OfflineNotifyLimit = 180f;

    /// <summary>At most one day of time away is paid.</summary>
    public const float MaxOfflineSeconds = 86400f;

    /// <summary>A clock this far behind the last save is shown to the player; less is only logged.</summary>
    public const float ClockBehindNoticeSeconds = 60f;

    public Template? offlineNotifierQuestion;
    public Template? cashUI;
    public Template? skillUI;
    public SceneObject? overlayUI;
    public double skillTotal;
    public double skillPerSecond;
    public double skillPerTap = 1;
    public double skillSecondMultiplier = 1;
    public double skillTapMultiplier = 1;
    public double cashTotal;
    public double cashPerSecond;
    public double cashMultiplier = 1;
    public double lastSaveTime = -1;
    public TextLabel? skillTotalText;
    public TextLabel? skillSecondText;
    public TextLabel? cashTotalText;
    public TextLabel? cashSecondText;
    public float tempBonusLeftTime;
    public bool appStarted;

    private readonly LabelCache skillTotalCache = new();
    private readonly LabelCache cashTotalCache = new();
    private TapManager? tapManager;

    // Offline income waiting for its popup: paid at once if the game closes before the popup opens.
    private double pendingOfflineSkill;
    private double pendingOfflineCash;
    private int pendingOfflineAwards;

    // The balances the score file holds (none is 0 and 0), so the periodic save skips a file that would not change.
    private double savedSkill;
    private double savedCash;

    // When the game went to the background and the bonus it had then: what the pause saved.
    private double? pausedAt;
    private float pausedBonus;

    private static BonusManager? Bonus => AdvertManager.instance;

    public double GetSkillPerSecond() => skillSecondMultiplier * skillPerSecond * (Bonus?.GetActiveSkillMultiplier() ?? 1f);

    public double GetCashPerSecond() => cashMultiplier * cashPerSecond * (Bonus?.GetActiveCashMultiplier() ?? 1f);

    public double GetSkillPerTap() =>
        skillPerTap * skillTapMultiplier * (Bonus?.GetActiveSkillMultiplier() ?? 1f) * (tapManager?.ActiveGunMultiplier ?? 1.0);

    public double GetTotalSkillPoint() => skillTotal;

    public double GetTotalCash() => cashTotal;

    /// <summary>One economy tick: a fifth of a second's income, then the total labels.</summary>
    public void OnSecond()
    {
        skillTotal += GetSkillPerSecond() * GameSettings.pointUpdateInterval;
        cashTotal += GetCashPerSecond() * GameSettings.pointUpdateInterval;
        UpdateTotalTexts();
    }

    private void UpdateTotalTexts()
    {
        if (skillTotalText is not null)
        {
            skillTotalText.Text = skillTotalCache.Format(skillTotal);
        }

        if (cashTotalText is not null)
        {
            cashTotalText.Text = cashTotalCache.Format(cashTotal);
        }
    }

    // Rewards (a case, an achievement, a mission, the practice games) are written at once, so a
    // game that ends without its teardown (a crash, a lost display) does not take them with it.
    public void AddCash(double value)
    {
        cashTotal += value;
        WriteScoreFile();
    }

    public void IncreaseSkillPoint(double inc)
    {
        skillTotal += inc;
        WriteScoreFile();
    }

    public void IncreaseCashPoint(double inc)
    {
        cashTotal += inc;
        WriteScoreFile();
    }

    /// <summary>Spends cash when there is enough (saving at once); otherwise changes nothing.</summary>
    public bool SpendCash(double amount)
    {
        if (!(amount <= cashTotal))
        {
            return false;
        }

        cashTotal -= amount;
        SaveScores();
        return true;
    }

    public void IncreaseSkillPerSecond(double value)
    {
        skillPerSecond += value;
        UpdateSkillSecondText();
    }

    public void IncreaseCashPerSecond(double value)
    {
        cashPerSecond += value;
        UpdateCashSecondText();
    }

    public void IncreaseSkillPerTap(double value) => skillPerTap += value;

    public void AddSkillPerSecondMultiplier(double multiplier)
    {
        skillSecondMultiplier *= multiplier;
        UpdateSkillSecondText();
    }

    public void AddSkillPerTapMultiplier(double multiplier) => skillTapMultiplier *= multiplier;

    public void AddCashPerSecondMultiplier(double multiplier)
    {
        cashMultiplier *= multiplier;
        UpdateCashSecondText();
    }

    /// <summary>Writes the score file and posts the SP score.</summary>
    public void SaveScores()
    {
        WriteScoreFile();
        PlayServicesManager.instance?.PostSkillScore(Utility.ShortenScore(skillTotal));
    }

    /// <summary>The periodic save: the score file, when the balances moved since it was written, written to disk off the frame.</summary>
    public void SaveChangesInBackground()
    {
        if (skillTotal != savedSkill || cashTotal != savedCash)
        {
            WriteScoreFile(inBackground: true);
        }
    }

    private void WriteScoreFile(bool inBackground = false)
    {
        // The countdown may dip just below zero before it stops; a finished bonus is saved as none left.
        // In the background nothing is earned, so a save then (a close while minimised) is dated
        // at the pause: the time since is paid as time away at the next start.
        KadrelSerializer.SaveScoreData(skillTotal, cashTotal, pausedAt ?? Utility.GetCurrentTimestamp(), Math.Max(0f, Bonus?.bonusLeftSeconds ?? 0f), inBackground);
        savedSkill = skillTotal;
        savedCash = cashTotal;
    }

    /// <summary>Pays an offline reward (times <paramref name="multiplier"/>), flies it in from <paramref name="animPos"/>, and saves.</summary>
    public void GiveOfflineRewards(double skill, double cash, Vector2? animPos, float multiplier)
    {
        skillTotal += multiplier * skill;
        cashTotal += multiplier * cash;
        if (animPos is { } pos)
        {
            AddRewardTween(multiplier * cash, multiplier * skill, pos);
        }

        SaveScores();
    }

    protected override void Awake()
    {
        var data = KadrelSerializer.LoadScoreData();
        if (data is not null)
        {
            ApplyLoaded(data);
        }
    }

    protected override void Start()
    {
        appStarted = true;
        tapManager = ManagerHelper.TapManager;
        ManagerHelper.RankManager?.InitRank(skillTotal);
        TapManager.OnTapEvent += OnTap;
        if (lastSaveTime != -1)
        {
            AddOfflineEarnings(OfflineNotifyLimit);
        }

        PlayServicesManager.instance?.PostSkillScore(Utility.ShortenScore(skillTotal));
        UpdateSkillSecondText();
        UpdateCashSecondText();

        // The screen is built again on every return to it: its first frame shows the balances, not the layout's zeros.
        UpdateTotalTexts();
    }

    protected override void OnDestroy()
    {
        TapManager.OnTapEvent -= OnTap;
        PayPendingOfflineAwards();
        SaveScores();
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (pause)
        {
            pausedAt = Utility.GetCurrentTimestamp();
            pausedBonus = Bonus?.bonusLeftSeconds ?? 0f;
            SaveScores();
            return;
        }

        var data = KadrelSerializer.LoadScoreData();
        if (data is not null && !(pausedAt is { } at && data.lastSaveTime < at - 0.001))
        {
            ApplyLoaded(data);
        }
        else if (pausedAt is { } savedAt)
        {
            // The save made at the pause is not what the file holds (it could not be written, or
            // the file went missing): the balances in memory are the true ones, and the time away
            // counts from the pause, not from an older save.
            Log.Warning("offline", "The score file does not hold the save made at the pause; keeping the balances in memory.");
            lastSaveTime = savedAt;
            tempBonusLeftTime = pausedBonus;
        }

        pausedAt = null;
        if (lastSaveTime != -1)
        {
            AddOfflineEarnings(OfflineNotifyLimit);
        }
    }

    private void ApplyLoaded(SerializableScoreData data)
    {
        skillTotal = data.totalSP;
        cashTotal = data.totalCash;
        savedSkill = skillTotal;
        savedCash = cashTotal;
        lastSaveTime = data.lastSaveTime;
        tempBonusLeftTime = data.bonusLeftTime;
    }

    private void OnTap(bool isCrit) => skillTotal += isCrit ? 2 * GetSkillPerTap() : GetSkillPerTap();

    /// <summary>Pays the income of the time since the last save, at most a day, bonus included.</summary>
    private void AddOfflineEarnings(float notifyLimit)
    {
        if (!appStarted)
        {
            return;
        }

        var bonusLeft = SaneBonusSeconds(tempBonusLeftTime);
        var awaySeconds = Utility.GetCurrentTimestamp() - lastSaveTime;
        if (!double.IsFinite(awaySeconds))
        {
            Log.Warning("offline", $"The last save time {lastSaveTime} cannot be used; no offline income is paid.");
            Bonus?.SetRemainingSeconds(bonusLeft);
            return;
        }

        var away = (float)awaySeconds;

        // A clock set back before the save would give a negative absence; that is no absence at
        // all: nothing is paid and the bonus keeps the time it had.
        if (!(away > 0))
        {
            if (away < 0)
            {
                Log.Info("offline", $"The clock is {-away:0} s behind the last save; no offline income is paid.");

                // A minute or more is a clock set back, not a correction of the system's time: say so.
                if (-away >= ClockBehindNoticeSeconds)
                {
                    StartCoroutine(ShowClockBehind(-away));
                }
            }

            Bonus?.SetRemainingSeconds(bonusLeft);
            return;
        }

        var elapsed = Math.Min(away, MaxOfflineSeconds);
        var bonusTime = Math.Min(elapsed, bonusLeft);
        var skillBonus = Bonus?.GetSkillBonusMultiplier() ?? 1f;
        var cashBonus = Bonus?.GetCashBonusMultiplier() ?? 1f;
        var addedSkill = skillSecondMultiplier * (skillPerSecond * bonusTime) * skillBonus;
        var addedCash = cashMultiplier * (cashPerSecond * bonusTime) * cashBonus;
        if (elapsed <= bonusLeft)
        {
            Bonus?.SetRemainingSeconds(bonusLeft - elapsed);
        }
        else
        {
            addedSkill += skillPerSecond * (elapsed - bonusTime) * skillSecondMultiplier;
            addedCash += cashPerSecond * (elapsed - bonusTime) * cashMultiplier;
            Bonus?.SetRemainingSeconds(0f);
        }

        var report = new OfflineReport(away, elapsed, bonusTime, skillBonus, skillPerSecond * skillSecondMultiplier, cashPerSecond * cashMultiplier);
        var notify = elapsed > notifyLimit && (SceneBridge.instance?.playedGamesCount ?? 0) == 0;
        if (addedCash > 0 || addedSkill > 0)
        {
            if (notify)
            {
                pendingOfflineSkill += addedSkill;
                pendingOfflineCash += addedCash;
                pendingOfflineAwards++;
                StartCoroutine(CheckOfflineAwards(addedSkill, addedCash, report));
            }
            else
            {
                GiveOfflineRewards(addedSkill, addedCash, null, 1f);
            }
        }
    }

    /// <summary>Bonus seconds from a save: a day at most; a value that is not a number counts as none.</summary>
    private static float SaneBonusSeconds(float saved)
    {
        if (float.IsNaN(saved) || float.IsInfinity(saved))
        {
            Log.Warning("offline", $"The saved bonus time {saved} is not a number of seconds; no bonus is left.");
            return 0f;
        }

        if (saved > BonusManager.MaxBonusSeconds)
        {
            Log.Warning("offline", $"The saved bonus time {saved:0} s is more than a day; a day is left.");
            return BonusManager.MaxBonusSeconds;
        }

        // Slightly negative is normal: the countdown runs past 0 until its next refresh.
        return Math.Max(0f, saved);
    }

    /// <summary>Gives an advert up to two seconds to be ready, then opens the doubling offer.</summary>
    private IEnumerator CheckOfflineAwards(double addedSkill, double addedCash, OfflineReport report)
    {
        var timer = 0f;
        var wait = new WaitForSeconds(0.1f);
        while (!(AdvertManager.instance?.IsAdReady() ?? false))
        {
            yield return wait;
            timer += 0.1f;
            if (!(timer < 2.0f))
            {
                break;
            }
        }

        // From here the popup owns the reward (or it is paid at once without one).
        if (--pendingOfflineAwards <= 0)
        {
            pendingOfflineAwards = 0;
            pendingOfflineSkill = 0;
            pendingOfflineCash = 0;
        }
        else
        {
            pendingOfflineSkill -= addedSkill;
            pendingOfflineCash -= addedCash;
        }

        if (offlineNotifierQuestion is null)
        {
            GiveOfflineRewards(addedSkill, addedCash, null, 1f);
            yield break;
        }

        var popup = Engine.Instantiate(offlineNotifierQuestion, overlayUI);
        var question = popup.GetComponent<OfflineNotifierQuestion>();
        question?.SetRewards(addedSkill, addedCash);
        var message = popup.FindDescendant("Message")?.GetComponent<TextLabel>();
        if (message is not null)
        {
            message.Text = OfflineNotifierQuestion.Message(addedSkill, addedCash);
        }

        if (popup.FindDescendant(OfflineNotifierQuestion.ReportName)?.GetComponent<TextLabel>() is { } details)
        {
            details.Text = report.Describe();
        }
    }

    /// <summary>The welcome-back popup with nothing to pay: it tells the player their clock is behind.</summary>
    private IEnumerator ShowClockBehind(double behindSeconds)
    {
        // Opened after the first frame, as the offer is: the overlay is laid out by then.
        yield return null;
        if (offlineNotifierQuestion is null)
        {
            yield break;
        }

        var popup = Engine.Instantiate(offlineNotifierQuestion, overlayUI);
        popup.GetComponent<OfflineNotifierQuestion>()?.ShowNoticeOnly(OfflineReport.ClockBehind(behindSeconds));
    }

    /// <summary>Offline income still waiting for its popup is paid, single, so closing the game never loses it.</summary>
    private void PayPendingOfflineAwards()
    {
        if (pendingOfflineAwards > 0)
        {
            var skill = pendingOfflineSkill;
            var cash = pendingOfflineCash;
            pendingOfflineAwards = 0;
            pendingOfflineSkill = 0;
            pendingOfflineCash = 0;
            GiveOfflineRewards(skill, cash, null, 1f);
        }
    }

    /// <summary>Flies the cash and SP amounts from <paramref name="pos"/> to their balance displays.</summary>
    private void AddRewardTween(double cashReward, double skillReward, Vector2 pos)
    {
        RewardFlyIn.Launch(Engine, cashUI, "CTText", cashReward, pos, overlayUI, "CashTotalUI", 1.0f, Ease.OutCubic);
        RewardFlyIn.Launch(Engine, skillUI, "SPTText", skillReward, pos, overlayUI, "SkillPointTotalUI", 1.0f, Ease.OutCubic);
    }

    /// <summary>The SP-per-second label, bonus included.</summary>
    public void UpdateSkillSecondText()
    {
        if (skillSecondText is not null)
        {
            skillSecondText.Text = "+" + Utility.ShortenNumber(GetSkillPerSecond()) + " per second";
        }
    }

    /// <summary>The cash-per-second label, bonus included.</summary>
    public void UpdateCashSecondText()
    {
        if (cashSecondText is not null)
        {
            cashSecondText.Text = "+" + Utility.ShortenNumber(GetCashPerSecond()) + " per second";
        }
    }
}
