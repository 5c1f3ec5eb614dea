namespace Kadrel.Game.Progression;

/// <summary>The kinds of upgrade effect, as written in the upgrade and rank data.</summary>
public static class UpgradeEnum
{
    public const string SKILL_PER_SECOND_MULTIPLIER = "SkillPerSecondMultiplier";
    public const string CASH_PER_SECOND_MULTIPLIER = "CashPerSecondMultiplier";
    public const string SKILL_PER_TAP_MULTIPLIER = "SkillPerTapMultiplier";
    public const string BOTH_PER_TASK_MULTIPLIER = "BothPerTaskMultiplier";
    public const string BOTH_MULTIPLY_ALL = "BothMultiplyAll";
    public const string SKILL_PER_SECOND_ADD = "SkillPerSecondAdd";
    public const string CASH_PER_SECOND_ADD = "CashPerSecondAdd";

    /// <summary>The kinds the shop offers; the add kinds and "multiply all" are rank rewards.</summary>
    public static readonly IReadOnlyList<string> ShopKinds =
    [
        SKILL_PER_SECOND_MULTIPLIER,
        CASH_PER_SECOND_MULTIPLIER,
        SKILL_PER_TAP_MULTIPLIER,
        BOTH_PER_TASK_MULTIPLIER,
    ];

    public static readonly IReadOnlyList<string> All =
    [
        SKILL_PER_SECOND_MULTIPLIER,
        CASH_PER_SECOND_MULTIPLIER,
        SKILL_PER_TAP_MULTIPLIER,
        BOTH_PER_TASK_MULTIPLIER,
        BOTH_MULTIPLY_ALL,
        SKILL_PER_SECOND_ADD,
        CASH_PER_SECOND_ADD,
    ];
}
