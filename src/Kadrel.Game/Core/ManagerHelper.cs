using Kadrel.Engine.Core;
using Kadrel.Game.Progression;
using Kadrel.Game.Records;
using Kadrel.Game.Tapping;
using Kadrel.Game.UI;

namespace Kadrel.Game.Core;

/// <summary>
/// How components reach the nine managers on "ManagerParent". Each access looks the object up
/// afresh in the loaded scenes, so a reloaded main scene is always the one answered.
/// </summary>
public static class ManagerHelper
{
    public const string ManagerParentName = "ManagerParent";

    public static ScoreManager? ScoreManager => Get<ScoreManager>();

    public static UpgradeManager? UpgradeManager => Get<UpgradeManager>();

    public static RankManager? RankManager => Get<RankManager>();

    public static UIManager? UIManager => Get<UIManager>();

    public static CaseManager? CaseManager => Get<CaseManager>();

    public static PracticeManager? PracticeManager => Get<PracticeManager>();

    public static StatsManager? StatsManager => Get<StatsManager>();

    public static TapManager? TapManager => Get<TapManager>();

    public static DailyMissionManager? DailyMissionManager => Get<DailyMissionManager>();

    private static T? Get<T>()
        where T : class => GameEngine.Current?.Find(ManagerParentName)?.GetComponent<T>();
}
