using Kadrel.Engine.Core;
using Kadrel.Game.Core;
using Kadrel.Game.Persistence;
using Kadrel.Game.Progression;
using Kadrel.Game.Tapping;
using Kadrel.Game.UI;

namespace Kadrel.Game.Records;

/// <summary>Subscriber signature of <see cref="StatsManager.OnCaseChanged"/>: a case kind and its new count.</summary>
public delegate void StatEvent(int id, int value);

/// <summary>
/// The player's lifetime statistics, on "ManagerParent": taps, the best second of tapping, cases
/// in all and per kind, watched bonus adverts, practice games and collected missions. The counters
/// are fed by the other managers' events, subscribed as soon as the component is created so that
/// nothing raised by another component's start is missed, and written to "st.vdx" at every rare
/// event, when the game pauses or quits, and when the main scene goes.
/// </summary>
public class StatsManager : Component
{
    /// <summary>The case kinds; every loaded map holds at least these keys.</summary>
    public static readonly IReadOnlyList<int> CaseKindIds = [1, 2, 3, 4, 5, 6, 7];

    // The achievement half of the manager: its lists, badge, reward fly-in and check timer.
    public SceneObject? notifObj;
    public Template? cashAnim;
    public SceneObject? cashTarget;
    public float achievementCheckTimer = 1f;
    public UIManager? uiManager;

    private UpgradeManager? upgradeManager;
    private ScoreManager? scoreManager;
    private bool subscribed;

    /// <summary>Raised once per collection with the case kind and that kind's new total; the gun roster unlocks from it.</summary>
    [field: ThreadStatic]
    public static event StatEvent? OnCaseChanged;

    /// <summary>Taps made since the first start, on the screen and on the gun alike.</summary>
    public int TotalClicks { get; set; }

    /// <summary>The most taps ever counted within one second.</summary>
    public int MostClicksInASecond { get; private set; }

    /// <summary>Cases collected, all kinds together; a doubled collection counts 2.</summary>
    public int CollectedCases { get; set; }

    /// <summary>Rewarded bonus adverts watched to the end.</summary>
    public int TotalWatchedBonus { get; set; }

    // Training tallies kept in the file for older saves; nothing in the game raises them.
    public int TotalAim { get; set; }

    public int TotalCompetitive { get; set; }

    public int TotalStream { get; set; }

    public List<int> AvailableAchievements { get; private set; } = [];

    public List<int> UnlockedAchievements { get; private set; } = [];

    public List<int> RewardedAchievements { get; private set; } = [];

    /// <summary>Cases collected per case kind id.</summary>
    public Dictionary<int, int> CollectedCaseCounts { get; set; } = NewCaseMap();

    /// <summary>Practice games played, counted when their reward is paid.</summary>
    public int TotalPractices { get; private set; }

    /// <summary>Daily mission rewards collected.</summary>
    public int TotalMissions { get; private set; }

    public int TotalTraining => TotalAim + TotalCompetitive + TotalStream;

    /// <summary>All cash ever spent on upgrades.</summary>
    public double TotalSpentCash => upgradeManager?.spentCashOnUpgrades ?? 0;

    /// <summary>The cash in hand plus all cash spent on upgrades.</summary>
    public double TotalEarnedCash => (upgradeManager?.spentCashOnUpgrades ?? 0) + (scoreManager?.cashTotal ?? 0);

    /// <summary>Keeps the best count of taps in one second; the tap measurement reports every count.</summary>
    public void SetCurrentTPS(int count)
    {
        if (count > MostClicksInASecond)
        {
            MostClicksInASecond = count;
        }
    }

    /// <summary>Cases of kind <paramref name="id"/> collected so far; 0 for a kind never seen.</summary>
    public int GetCaseProgress(int id) => CollectedCaseCounts.TryGetValue(id, out var count) ? count : 0;

    protected override void Awake()
    {
        upgradeManager = ManagerHelper.UpgradeManager;
        scoreManager = ManagerHelper.ScoreManager;
        LoadStats();
        Subscribe();
    }

    protected override void Start()
    {
        uiManager = ManagerHelper.UIManager;
        PostCaseScore();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        SaveStats();
    }

    // Taps are never written on their own; the background and the quit are the last sure moments
    // to keep them when the process may end without the main scene being torn down.
    protected override void OnApplicationPause(bool pause)
    {
        if (pause)
        {
            SaveStats();
        }
    }

    protected override void OnApplicationQuit() => SaveStats();

    /// <summary>Reads "st.vdx"; a missing or unreadable file, or a map without entries, gives the seven kinds at 0.</summary>
    private void LoadStats()
    {
        var data = KadrelSerializer.LoadStatsData();
        if (data is not null)
        {
            TotalClicks = data.totalClicks;
            MostClicksInASecond = data.mostClicksInASecond;
            CollectedCases = data.collectedCases;
            TotalAim = data.totalAim;
            TotalCompetitive = data.totalCompetitive;
            TotalStream = data.totalStream;
            TotalWatchedBonus = data.totalWatchedBonus;
            TotalPractices = data.totalPractices;
            TotalMissions = data.totalMissions;
        }

        var stored = data?.collectedCaseCounts;
        if (stored is { Count: > 0 })
        {
            // Kinds the file does not know yet start at 0; kinds it knows beyond ours stay.
            foreach (var id in CaseKindIds)
            {
                stored.TryAdd(id, 0);
            }

            CollectedCaseCounts = stored;
        }
        else
        {
            CollectedCaseCounts = NewCaseMap();
        }
    }

    /// <summary>Writes the ten statistics to "st.vdx".</summary>
    private void SaveStats() =>
        KadrelSerializer.SaveStatsData(
            TotalClicks,
            MostClicksInASecond,
            CollectedCaseCounts,
            CollectedCases,
            TotalAim,
            TotalCompetitive,
            TotalStream,
            TotalWatchedBonus,
            TotalPractices,
            TotalMissions);

    private void Subscribe()
    {
        if (subscribed)
        {
            return;
        }

        subscribed = true;
        BonusManager.OnBonusRewarded += OnBonusRewarded;
        TapManager.OnTapEvent += OnTap;
        CaseManager.OnCollect += OnCaseCollect;
        PracticeManager.OnPracticeComplete += OnPracticeComplete;
        DailyMissionManager.OnMissionRewarded += OnMissionRewarded;
    }

    private void Unsubscribe()
    {
        subscribed = false;
        BonusManager.OnBonusRewarded -= OnBonusRewarded;
        TapManager.OnTapEvent -= OnTap;
        CaseManager.OnCollect -= OnCaseCollect;
        PracticeManager.OnPracticeComplete -= OnPracticeComplete;
        DailyMissionManager.OnMissionRewarded -= OnMissionRewarded;
    }

    private void OnTap(bool isCrit) => TotalClicks = Grow(TotalClicks, 1);

    /// <summary>Counts a collection for its kind and in all; a kind the map lacks is added rather than lost.</summary>
    private void OnCaseCollect(int id, int count)
    {
        var value = Grow(GetCaseProgress(id), count);
        CollectedCaseCounts[id] = value;
        CollectedCases = Grow(CollectedCases, count);
        OnCaseChanged?.Invoke(id, value);
        PostCaseScore();
        SaveStats();
    }

    private void OnBonusRewarded()
    {
        TotalWatchedBonus = Grow(TotalWatchedBonus, 1);
        SaveStats();
    }

    private void OnPracticeComplete(int count)
    {
        TotalPractices = Grow(TotalPractices, count);
        SaveStats();
    }

    private void OnMissionRewarded()
    {
        TotalMissions = Grow(TotalMissions, 1);
        SaveStats();
    }

    private void PostCaseScore() => PlayServicesManager.instance?.PostCaseScore(CollectedCases);

    /// <summary>Tells the subscribers a kind's case count changed.</summary>
    internal static void RaiseCaseChanged(int id, int value) => OnCaseChanged?.Invoke(id, value);

    /// <summary>Adds to a counter that only grows: it stops at the largest count rather than turning negative.</summary>
    private static int Grow(int value, int by) => by <= 0 ? value : (int)Math.Min((long)value + by, int.MaxValue);

    private static Dictionary<int, int> NewCaseMap()
    {
        var map = new Dictionary<int, int>();
        foreach (var id in CaseKindIds)
        {
            map[id] = 0;
        }

        return map;
    }
}
