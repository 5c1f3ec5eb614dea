using System.Globalization;
using Kadrel.Engine.Core;
using Kadrel.Engine.Tweening;
using Kadrel.Engine.UI;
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
/// It also judges the achievements against these statistics once a second, keeps the badge of
/// rewards waiting, pays collected rewards and writes "ac.vdx" at every change of an achievement's
/// state; the lists themselves are kept by an <see cref="AchievementBook"/>.
/// </summary>
public class StatsManager : Component
{
    /// <summary>The case kinds; every loaded map holds at least these keys.</summary>
    public static readonly IReadOnlyList<int> CaseKindIds = [1, 2, 3, 4, 5, 6, 7];

    public const string NotificationTitle = "ACHIEVEMENT UNLOCKED!";
    public const string BadgeTextName = "AchiNotifText";

    // The achievement half of the manager: its definitions, badge, reward fly-in and check timer.
    public SceneObject? notifObj;
    public Template? cashAnim;
    public SceneObject? cashTarget;
    public List<Achievement> allAchievements = [];
    public float achievementCheckTimer = 1f;
    public UIManager? uiManager;

    private readonly AchievementBook book = new();
    private readonly Func<string, double> statusOf;
    private readonly Action<Achievement> announce;
    private TextLabel? badgeText;
    private int badgeShown = -1;
    private UpgradeManager? upgradeManager;
    private ScoreManager? scoreManager;
    private bool subscribed;

    // Taps (and a best second) counted since the last write: only these wait for the periodic
    // save, every other change writes the file at once.
    private bool unsaved;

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

    public StatsManager()
    {
        // Made once: the once-a-second check hands them over without allocating.
        statusOf = GetAchievementStatus;
        announce = AnnounceAchievement;
    }

    /// <summary>Ids of achievements not yet reached, in ascending order of reward.</summary>
    public List<int> AvailableAchievements => book.Available;

    /// <summary>Ids reached whose reward waits, in the order they were reached.</summary>
    public List<int> UnlockedAchievements => book.Unlocked;

    /// <summary>Ids whose reward was collected, in the order of collection.</summary>
    public List<int> RewardedAchievements => book.Rewarded;

    /// <summary>The definitions by id.</summary>
    public Dictionary<int, Achievement> helperDictionary => book.ById;

    /// <summary>Achievements reached, collected or not; ids without a definition count too.</summary>
    public int UnlockedAchievementCount => book.ReachedCount;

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
    public double TotalEarnedCash => TotalSpentCash + (scoreManager?.cashTotal ?? 0);

    /// <summary>Keeps the best count of taps in one second; the tap measurement reports every count.</summary>
    public void SetCurrentTPS(int count)
    {
        if (count > MostClicksInASecond)
        {
            MostClicksInASecond = count;
            unsaved = true;
        }
    }

    /// <summary>Cases of kind <paramref name="id"/> collected so far; 0 for a kind never seen.</summary>
    public int GetCaseProgress(int id) => CollectedCaseCounts.TryGetValue(id, out var count) ? count : 0;

    /// <summary>The status an achievement kind is judged by, read afresh; 0 for a kind the game does not know.</summary>
    public double GetAchievementStatus(string type) => type switch
    {
        AchievementEnum.TOTAL_CLICK => TotalClicks,
        AchievementEnum.CLICK_PER_SECOND => MostClicksInASecond,
        AchievementEnum.CASE_COLLECTED => CollectedCases,
        AchievementEnum.BUY_UPGRADE => upgradeManager?.GetBoughtUpgradeCount() ?? 0,
        AchievementEnum.EARN_ACHIEVEMENT => UnlockedAchievementCount,
        AchievementEnum.TOTAL_SKILL_POINT => scoreManager?.skillTotal ?? 0,
        AchievementEnum.SKILL_PER_SECOND => scoreManager?.GetSkillPerSecond() ?? 0,
        AchievementEnum.TOTAL_CASH_EARNED => TotalEarnedCash,
        AchievementEnum.CASH_PER_SECOND => scoreManager?.GetCashPerSecond() ?? 0,
        AchievementEnum.CASH_SPENT => TotalSpentCash,
        AchievementEnum.WATCH_VIDEO_COUNT => TotalWatchedBonus,
        AchievementEnum.TOTAL_PRACTICES => TotalPractices,
        AchievementEnum.TOTAL_MISSIONS => TotalMissions,
        _ => 0,
    };

    /// <summary>What an achievement asks for, such as "Click 1000 Times" or "Earn 1.000M Cash".</summary>
    public string GetAchievementDescription(Achievement achi)
    {
        ArgumentNullException.ThrowIfNull(achi);
        var plain = Plain(achi.Value);
        var shortened = Utility.ShortenNumber(achi.Value);
        return achi.Type switch
        {
            AchievementEnum.TOTAL_CLICK => "Click " + plain + " Times",
            AchievementEnum.CLICK_PER_SECOND => "Click " + plain + " Times In A Second",
            AchievementEnum.CASE_COLLECTED => "Collect " + plain + " Cases",
            AchievementEnum.BUY_UPGRADE => "Buy " + plain + " Upgrades",
            AchievementEnum.EARN_ACHIEVEMENT => "Unlock " + plain + " Achievements",
            AchievementEnum.TOTAL_SKILL_POINT => "Earn " + shortened + " Skill Points",
            AchievementEnum.SKILL_PER_SECOND => "Earn " + shortened + " Skill Per Second",
            AchievementEnum.TOTAL_CASH_EARNED => "Earn " + shortened + " Cash",
            AchievementEnum.CASH_PER_SECOND => "Earn " + shortened + " Cash Per Second",
            AchievementEnum.CASH_SPENT => "Spend " + shortened + " Cash",
            AchievementEnum.WATCH_VIDEO_COUNT => "Watch " + plain + " Videos",
            AchievementEnum.TOTAL_PRACTICES => "Play " + plain + " Practice Games",
            AchievementEnum.TOTAL_MISSIONS => "Complete " + plain + " Missions",
            _ => "Description Unavailable",
        };
    }

    /// <summary>A threshold or count as a plain number: no grouping, decimals only when it has a fraction (1000, 2.5).</summary>
    public static string Plain(double value) => value.ToString("G", CultureInfo.InvariantCulture);

    public Achievement? GetAchievementById(int id) => book.ById.GetValueOrDefault(id);

    /// <summary>
    /// Pays a waiting reward: <see cref="Achievement.Reward"/> seconds of cash income plus 2, with
    /// a fly-in from the pointer. An id whose reward is not waiting (a stale row, a second press in
    /// the same frame) pays nothing and moves nothing.
    /// </summary>
    public void GiveAchievementReward(int id)
    {
        var a = book.Collect(id);
        if (a is null)
        {
            return;
        }

        SaveAchievements();
        var amount = (a.Reward * (scoreManager?.GetCashPerSecond() ?? 0)) + 2;
        scoreManager?.AddCash(amount);
        AddRewardTween(amount);
    }

    /// <summary>Waiting rewards first (as reached), then the open ones by reward, then the collected ones.</summary>
    public List<Achievement> GetOrderedAchievements() => book.Ordered();

    public int GetRewardedAchievementCount() => book.Rewarded.Count;

    public int GetTotalAchievementCount() => book.All.Count;

    protected override void Awake()
    {
        upgradeManager = ManagerHelper.UpgradeManager;
        scoreManager = ManagerHelper.ScoreManager;
        LoadStats();
        InitAchievements();
        Subscribe();
    }

    protected override void Start()
    {
        uiManager = ManagerHelper.UIManager;
        badgeText = notifObj?.FindDescendant(BadgeTextName)?.GetComponent<TextLabel>();
        CheckAchievements();
        UpdateAchievementNotification();
        PostCaseScore();
    }

    protected override void Update()
    {
        achievementCheckTimer -= Time.DeltaTime;
        if (achievementCheckTimer < 0)
        {
            CheckAchievements();
            UpdateAchievementNotification();
            achievementCheckTimer = 1f;
        }
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        SaveStats();
    }

    // Taps are written every few seconds (ProgressAutosave); the background and the quit are the
    // last sure moments to keep the latest when the process may end without the main scene being torn down.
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

    /// <summary>The periodic save: "st.vdx", when taps were counted since it was written, written to disk off the frame.</summary>
    public void SaveChangesInBackground()
    {
        if (unsaved)
        {
            SaveStats(inBackground: true);
        }
    }

    /// <summary>Writes the ten statistics to "st.vdx".</summary>
    private void SaveStats(bool inBackground = false)
    {
        unsaved = false;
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
            TotalMissions,
            inBackground);
    }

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

    private void OnTap(bool isCrit)
    {
        TotalClicks = Grow(TotalClicks, 1);
        unsaved = true;
    }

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

    private void InitAchievements()
    {
        var stored = KadrelSerializer.LoadAchievementData();
        book.Init(allAchievements, stored?.Unlocked, stored?.Rewarded);
    }

    /// <summary>Moves every achievement whose status reached its threshold along, and writes the lists once if any did.</summary>
    internal void CheckAchievements()
    {
        if (book.Check(statusOf, announce))
        {
            SaveAchievements();
        }
    }

    private void AnnounceAchievement(Achievement a) => uiManager?.ShowNotification(a.Image, NotificationTitle, "Unlocked " + a.Title);

    /// <summary>Shows the badge with the number of waiting rewards, or hides it; the text is made only when the number changes.</summary>
    private void UpdateAchievementNotification()
    {
        if (notifObj is null)
        {
            return;
        }

        var waiting = book.Unlocked.Count;
        notifObj.SetActive(waiting > 0);
        if (waiting > 0 && badgeText is not null && waiting != badgeShown)
        {
            badgeShown = waiting;
            badgeText.Text = waiting.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void AddRewardTween(double reward) =>
        RewardFlyIn.Launch(Engine, cashAnim, "CTText", reward, Input.PointerPosition, Engine.Find("OverlayUI"), cashTarget, 0.8f, Ease.InSine);

    private void SaveAchievements() => KadrelSerializer.SaveAchievementData(book.Unlocked, book.Rewarded);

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
