namespace Kadrel.Game.Records;

/// <summary>The achievement kinds, as written in the achievement data, and the names of an achievement's states.</summary>
public static class AchievementEnum
{
    public const string TOTAL_CLICK = "totalClick";
    public const string CLICK_PER_SECOND = "clickPerSecond";
    public const string CASE_COLLECTED = "caseCollected";
    public const string BUY_UPGRADE = "buyUpgrade";
    public const string EARN_ACHIEVEMENT = "earnAchievement";
    public const string TOTAL_SKILL_POINT = "totalSkillPoint";
    public const string SKILL_PER_SECOND = "skillPerSecond";
    public const string TOTAL_CASH_EARNED = "totalCashEarned";
    public const string CASH_PER_SECOND = "cashPerSecond";
    public const string CASH_SPENT = "cashSpent";
    public const string WATCH_VIDEO_COUNT = "totalVideo";
    public const string TOTAL_PRACTICES = "totalPractices";
    public const string TOTAL_MISSIONS = "totalMissions";
    public const string ACHIEVEMENT_AVAILABLE = "achievementAvailable";
    public const string ACHIEVEMENT_COMPLETED = "achievementCompleted";
    public const string ACHIEVEMENT_REWARDED = "achievementRewarded";

    /// <summary>The thirteen kinds an achievement can be of.</summary>
    public static readonly IReadOnlyList<string> Kinds =
    [
        TOTAL_CLICK,
        CLICK_PER_SECOND,
        CASE_COLLECTED,
        BUY_UPGRADE,
        EARN_ACHIEVEMENT,
        TOTAL_SKILL_POINT,
        SKILL_PER_SECOND,
        TOTAL_CASH_EARNED,
        CASH_PER_SECOND,
        CASH_SPENT,
        WATCH_VIDEO_COUNT,
        TOTAL_PRACTICES,
        TOTAL_MISSIONS,
    ];

    /// <summary>Whether a kind counts an amount, whose numbers are shown shortened ("1.200M").</summary>
    public static bool IsAmountKind(string type) =>
        type is TOTAL_SKILL_POINT or SKILL_PER_SECOND or TOTAL_CASH_EARNED or CASH_PER_SECOND or CASH_SPENT;
}
