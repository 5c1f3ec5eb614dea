using System.Globalization;
using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.UI;
using Kadrel.Game.Core;
using Kadrel.Game.Platform;
using Kadrel.Game.Records;

namespace Kadrel.Game.Progression;

/// <summary>Subscriber signature of <see cref="RankManager.OnRankUp"/>: the new rank.</summary>
public delegate void RankUpEvent(int rank);

/// <summary>
/// Ranks reached from the SP total, on "ManagerParent". Once a second it looks for a higher rank;
/// reaching one shows the rank-up panel, pays the reward of every rank passed and unlocks the
/// rank achievements. At every start the rank is set again silently from the saved total, which
/// pays the rewards again, because rates are rebuilt at each start and never saved.
/// </summary>
public class RankManager : Component
{
    public const string SpriteNamePrefix = "rank";
    public const string OverlayName = "OverlayUI";

    /// <summary>The rank badge of the main screen; its image shows the current rank's picture.</summary>
    public SceneObject? rankImgContainer;

    /// <summary>The name of the rank, shown by the badge.</summary>
    public TextLabel? rankNameText;

    /// <summary>The rank bar; hidden once the top rank is reached.</summary>
    public SceneObject? rankProgressBar;

    /// <summary>The rank-up panel, made afresh at each rank-up during play.</summary>
    public Template? rankUpPanel;

    /// <summary>Every rank, lowest first; the number of entries is the top rank.</summary>
    public IReadOnlyList<Rank> ranks = [];

    public int currentRank;
    public float rankCheckTimer;
    public ScoreManager? scoreManager;

    /// <summary>Raised once per rank-up during play, before the rewards are paid; never at start-up.</summary>
    [field: ThreadStatic]
    public static event RankUpEvent? OnRankUp;

    public int GetCurrentRank() => currentRank;

    /// <summary>The name of the current rank; empty below the first rank.</summary>
    public string GetCurrentRankName() => currentRank >= 1 && currentRank <= ranks.Count ? ranks[currentRank - 1].Name : string.Empty;

    /// <summary>The rank that <paramref name="skillPoint"/> SP reach; a threshold reached exactly counts.</summary>
    public int CalculateRankFromSkillPoint(double skillPoint) => RankFor(ranks, skillPoint);

    /// <summary>The rank of <paramref name="ranks"/> that <paramref name="skillPoint"/> SP reach, without a running game.</summary>
    public static int RankFor(IReadOnlyList<Rank> ranks, double skillPoint)
    {
        ArgumentNullException.ThrowIfNull(ranks);
        var total = 0d;
        for (var r = 1; r <= ranks.Count; r++)
        {
            total += ranks[r - 1].Limit;
            if (total > skillPoint)
            {
                return r - 1;
            }
        }

        return ranks.Count;
    }

    /// <summary>SP needed in all for rank <paramref name="rank"/>: the sum of the first steps (0 for rank 0).</summary>
    public double GetTotalSkillPointForRank(int rank)
    {
        var total = 0d;
        var top = Math.Min(rank, ranks.Count);
        for (var i = 0; i < top; i++)
        {
            total += ranks[i].Limit;
        }

        return total;
    }

    public double GetTotalSkillPointForCurrentRank() => GetTotalSkillPointForRank(currentRank);

    /// <summary>SP earned beyond the current rank's threshold.</summary>
    public double GetCurrentRankProgress() => (Score?.skillTotal ?? 0) - GetTotalSkillPointForRank(currentRank);

    /// <summary>The span of the next step, or 0 at the top rank.</summary>
    public double GetRequiredSkillPointForNextRank() => currentRank < ranks.Count ? ranks[currentRank].Limit : 0;

    /// <summary>Sets the rank the loaded SP has reached, silently, re-applying every reached rank's reward.</summary>
    public void InitRank(double skillTotal) => IncreaseRank(CalculateRankFromSkillPoint(skillTotal), false);

    /// <summary>
    /// Moves up to <paramref name="newRank"/>. With <paramref name="notify"/> (during play) it saves,
    /// reports, shows one panel for the new rank and raises <see cref="OnRankUp"/>; either way it
    /// pays the reward and unlocks the achievement of every rank passed, in order.
    /// </summary>
    public void IncreaseRank(int newRank, bool notify)
    {
        var img = GetRankSprite(newRank);
        if (notify)
        {
            var score = Score;
            score?.SaveScores();
            GameAnalytics.Send("rankUp", new Dictionary<string, object>
            {
                ["rank"] = newRank,
                ["cash"] = score?.cashTotal ?? 0d,
                ["upgradePurchases"] = ManagerHelper.UpgradeManager?.GetBoughtUpgradeCount() ?? 0,
            });
            var entry = RankAt(newRank);
            var desc = GetRewardDescription(entry?.Reward);
            if (rankUpPanel is not null)
            {
                var panel = Engine.Instantiate(rankUpPanel, Engine.Find(OverlayName));
                panel.GetComponent<RankUpPanel>()?.SetData(img, entry?.Name ?? string.Empty, desc);
            }

            OnRankUp?.Invoke(newRank);
        }

        for (var i = currentRank + 1; i <= newRank; i++)
        {
            GiveRankUpReward(i);
            GiveRankAchievement(i);
        }

        if (rankImgContainer?.GetComponent<Image>() is { } badge)
        {
            badge.Sprite = img;

            // A missing picture leaves the badge empty rather than a blank panel.
            badge.Color = img is null ? Color.Clear : Color.White;
        }

        if (rankNameText is not null)
        {
            rankNameText.Text = RankAt(newRank)?.Name ?? string.Empty;
        }

        currentRank = newRank;
        if (newRank == ranks.Count)
        {
            rankProgressBar?.SetActive(false);
        }
    }

    /// <summary>Pays the reward of rank <paramref name="rank"/> (1-based) as if it were a bought upgrade.</summary>
    public void GiveRankUpReward(int rank)
    {
        if (RankAt(rank)?.Reward is { } reward)
        {
            ManagerHelper.UpgradeManager?.AddUpgradeBonus(new Upgrade { Type = reward.Type, Value = reward.Value });
        }
    }

    /// <summary>Unlocks the games-service achievement of ranks 2 to 18; other ranks have none.</summary>
    public void GiveRankAchievement(int rank)
    {
        if (RankAchievements.IdFor(rank) is { } id)
        {
            PlayServicesManager.instance?.UnlockAchievement(id);
        }
    }

    /// <summary>The reward line of the rank-up panel; empty for no reward or a kind without a line.</summary>
    public static string GetRewardDescription(RankUpgradeReward? reward)
    {
        if (reward is null)
        {
            return string.Empty;
        }

        var v = reward.Value.ToString("G7", CultureInfo.InvariantCulture);
        return reward.Type switch
        {
            UpgradeEnum.SKILL_PER_SECOND_ADD => "You now make " + v + " Skill Points per second!",
            UpgradeEnum.CASH_PER_SECOND_ADD => "You now make " + v + " Cash per second!",
            UpgradeEnum.BOTH_MULTIPLY_ALL => "Cash and Skill Points you earn are now x" + v + "!",
            _ => string.Empty,
        };
    }

    protected override void Awake() => scoreManager = ManagerHelper.ScoreManager;

    /// <summary>The once-a-second look for a higher rank; ranks never go down.</summary>
    protected override void Update()
    {
        rankCheckTimer -= Time.DeltaTime;
        if (!(rankCheckTimer < 0))
        {
            return;
        }

        if (Score is { } score)
        {
            var r = CalculateRankFromSkillPoint(score.skillTotal);
            if (currentRank < r)
            {
                IncreaseRank(r, true);
            }
        }

        rankCheckTimer = 1f;
    }

    private ScoreManager? Score => scoreManager ??= ManagerHelper.ScoreManager;

    private Rank? RankAt(int rank) => rank >= 1 && rank <= ranks.Count ? ranks[rank - 1] : null;

    private static Sprite? GetRankSprite(int rank) =>
        ManagerHelper.UIManager?.GetRankSprite(SpriteNamePrefix + rank.ToString(CultureInfo.InvariantCulture));
}
