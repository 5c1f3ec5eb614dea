using System.Collections;
using System.Globalization;
using Kadrel.Engine.Core;
using Kadrel.Engine.Routines;
using Kadrel.Engine.Tweening;
using Kadrel.Engine.UI;
using Kadrel.Game.Core;
using Kadrel.Game.Persistence;
using Kadrel.Game.Platform;
using Kadrel.Game.Progression;
using Kadrel.Game.Tapping;

namespace Kadrel.Game.Records;

/// <summary>Subscriber signature of <see cref="DailyMissionManager.OnMissionRewarded"/>.</summary>
public delegate void MissionEvent();

/// <summary>
/// Manager of the day's three missions (tap, cases, practice), on "ManagerParent": draws them
/// from the pool at each UTC midnight, counts their progress from the game's events, pays their
/// skill-point rewards, counts down to the next draw in the card's header and keeps "dm.vdx".
/// </summary>
public class DailyMissionManager : Component
{
    public const string TYPE_CLICK = "typeClick";
    public const string TYPE_PRACTICE = "typePractice";
    public const string TYPE_CASE = "typeCase";
    public const string HeaderPrefix = "DAILY MISSIONS - Resets in ";

    private static readonly string[] TypeOrder = [TYPE_CLICK, TYPE_CASE, TYPE_PRACTICE];

    public Dictionary<string, UserMission> activeMissions = [];
    public Dictionary<string, DailyMissionUI> missionsUI = [];
    public Dictionary<string, List<UserMission>> missionPool = [];
    public DateTime saveTime;
    public bool missionsSeen;
    public float dayCheckSeconds = 1f;
    public Template? skillAnim;
    public SceneObject? skillTarget;
    public TextLabel? missionHeaderText;
    public Template? dailyMissionPrefab;
    public SceneObject? dailyMissionContainer;

    private readonly WaitForSeconds headerWait = new(1f);
    private int headerShownKey = -1;

    // Progress counted since the last write; the periodic write is skipped while there is none,
    // so a quiet game never touches the disk for it.
    private bool unsaved;

    // The missions as the periodic write hands them over, filled afresh so that it allocates nothing.
    private readonly List<UserMission> saveList = [];

    /// <summary>Raised when a mission's reward has been paid.</summary>
    [field: ThreadStatic]
    public static event MissionEvent? OnMissionRewarded;

    private static DateTime Today => GamePlatform.Clock.UtcNow.Date;

    /// <summary>Announces a collected mission reward.</summary>
    internal static void RaiseMissionRewarded() => OnMissionRewarded?.Invoke();

    /// <summary>Pays a complete mission: skill points worth its reward in seconds of income, plus 2.</summary>
    /// <remarks>
    /// Only the day's own mission of that type is paid, once, and only when complete: a stale row
    /// or a second press in the same frame pays nothing.
    /// </remarks>
    public void RewardMission(UserMission mission)
    {
        ArgumentNullException.ThrowIfNull(mission);
        if (!activeMissions.TryGetValue(mission.Type, out var active) || !ReferenceEquals(active, mission)
            || active.IsRewarded || active.Progress < active.Limit)
        {
            return;
        }

        var score = ManagerHelper.ScoreManager;
        var amount = ((score?.GetSkillPerSecond() ?? 0) * mission.Reward) + 2;
        score?.IncreaseSkillPoint(amount);
        AddRewardTween(amount);
        active.IsRewarded = true;
        RaiseMissionRewarded();
        GameAnalytics.Send("missionCompleted");
        SaveData();
    }

    /// <summary>What the row says of a mission, such as "Tap 500 times".</summary>
    public string GetMissionDescription(UserMission mission)
    {
        ArgumentNullException.ThrowIfNull(mission);
        var limit = mission.Limit.ToString(CultureInfo.InvariantCulture);
        return mission.Type switch
        {
            TYPE_CLICK => "Tap " + limit + " times",
            TYPE_CASE => "Collect " + limit + " cases",
            TYPE_PRACTICE => "Finish " + limit + " practices",
            _ => "Description not available",
        };
    }

    /// <summary>The day's missions in the order click, case, practice.</summary>
    public List<UserMission> GetActiveMissions() => [.. activeMissions.Values];

    /// <summary>The header text for <paramref name="seconds"/> left to the next draw, such as "… Resets in 05h 07m".</summary>
    /// <remarks>The text of <see cref="Utility.ConvertSecondsToTimeTextDisplay"/>, built as one string: it changes every second in the last hour.</remarks>
    public static string HeaderText(int seconds)
    {
        seconds = Math.Max(0, seconds);
        var (big, small, bigUnit, smallUnit) = seconds < 3600
            ? (seconds / 60, seconds % 60, 'm', 's')
            : (seconds / 3600, seconds / 60 % 60, 'h', 'm');
        Span<char> buffer = stackalloc char[HeaderPrefix.Length + 24];
        HeaderPrefix.AsSpan().CopyTo(buffer);
        var n = HeaderPrefix.Length;
        big.TryFormat(buffer[n..], out var w, "00", CultureInfo.InvariantCulture);
        n += w;
        buffer[n++] = bigUnit;
        buffer[n++] = ' ';
        small.TryFormat(buffer[n..], out w, "00", CultureInfo.InvariantCulture);
        n += w;
        buffer[n++] = smallUnit;
        return new string(buffer[..n]);
    }

    protected override void Awake()
    {
        var data = KadrelSerializer.LoadMissionData();
        InitializeMissionPool();
        List<UserMission>? stored = null;
        if (data is not null)
        {
            saveTime = data.saveTime;
            missionsSeen = data.missionsSeen;
            stored = data.missionData;
        }

        Subscribe();
        if (data is null || stored is null || stored.Count == 0 || GamePlatform.Clock.UtcNow - saveTime > TimeSpan.FromDays(1))
        {
            GenerateMissions();
            return;
        }

        foreach (var mission in stored)
        {
            // A damaged record may hold gaps; a mission of a type the game does not know is kept and saved again.
            if (mission?.Type is not null)
            {
                activeMissions[mission.Type] = mission;
            }
        }

        if (activeMissions.Count == 0)
        {
            GenerateMissions();
        }
    }

    protected override void Start()
    {
        InitializeMissionUI();
        StartCoroutine(UpdateTimerText());
    }

    protected override void Update()
    {
        dayCheckSeconds -= Time.DeltaTime;
        if (dayCheckSeconds < 0)
        {
            // Compared by date: a stored time that is not a midnight still names its day.
            if (saveTime.Date != Today)
            {
                GenerateMissions();
                InitializeMissionUI();
            }

            dayCheckSeconds = 0;
        }
    }

    /// <summary>The periodic save (<see cref="ProgressAutosave"/>): the progress counted since the last write, written to disk off the frame.</summary>
    public void SaveChangesInBackground()
    {
        if (unsaved)
        {
            SaveData(inBackground: true);
        }
    }

    // Progress since the last periodic write would be lost if the process ended in the
    // background or on the way out; both write it now.
    protected override void OnApplicationPause(bool pause)
    {
        if (pause)
        {
            SaveData();
        }
    }

    protected override void OnApplicationQuit() => SaveData();

    protected override void OnDestroy()
    {
        CaseManager.OnCollect -= CaseManager_OnCollect;
        TapManager.OnTapEvent -= TapManager_OnTapEvent;
        PracticeManager.OnPracticeComplete -= PracticeManager_OnPracticeComplete;
        SaveData();
    }

    // Subscribed when created, not at the start: a practice batch paid while the scene starts
    // (and every other event raised by a start) must count too. Rows come at the start; progress
    // made before them is shown when they are made.
    private void Subscribe()
    {
        CaseManager.OnCollect += CaseManager_OnCollect;
        TapManager.OnTapEvent += TapManager_OnTapEvent;
        PracticeManager.OnPracticeComplete += PracticeManager_OnPracticeComplete;
    }

    private void InitializeMissionPool()
    {
        missionPool = new Dictionary<string, List<UserMission>>
        {
            [TYPE_CLICK] =
            [
                new UserMission(TYPE_CLICK, "Light Tapper", "tap", 500, 600),
                new UserMission(TYPE_CLICK, "Experienced Tapper", "tap", 2000, 1800),
                new UserMission(TYPE_CLICK, "Tap Master", "tap", 5000, 3600),
            ],
            [TYPE_CASE] =
            [
                new UserMission(TYPE_CASE, "Case Enthusiast", "treasure", 5, 600),
                new UserMission(TYPE_CASE, "Case Collector", "treasure", 20, 1800),
                new UserMission(TYPE_CASE, "Case Addict", "treasure", 50, 3600),
            ],
            [TYPE_PRACTICE] =
            [
                new UserMission(TYPE_PRACTICE, "Newbie Trainer", "gamepad", 5, 600),
                new UserMission(TYPE_PRACTICE, "Regular Trainer", "gamepad", 20, 1800),
                new UserMission(TYPE_PRACTICE, "Hardcore Trainer", "gamepad", 50, 3600),
            ],
        };
    }

    private void GenerateMissions()
    {
        var drawn = new Dictionary<string, UserMission>();
        foreach (var type in TypeOrder)
        {
            var pool = missionPool[type];
            var pick = pool[GamePlatform.Random.Range(0, pool.Count)];

            // A fresh copy: a mission drawn again on a later day starts from nothing.
            drawn[type] = new UserMission(pick.Type, pick.Title, pick.ImgName, pick.Limit, pick.Reward);
        }

        activeMissions = drawn;
        saveTime = Today;
        SaveData();
    }

    private void InitializeMissionUI()
    {
        if (dailyMissionContainer is not null)
        {
            foreach (var child in dailyMissionContainer.Children.ToArray())
            {
                // Rows leave at the end of the frame; out of the way at once, so the new rows take their places.
                child.SetActive(false);
                Engine.Destroy(child);
            }
        }

        missionsUI = [];
        if (dailyMissionPrefab is null || dailyMissionContainer is null)
        {
            return;
        }

        foreach (var (type, mission) in activeMissions)
        {
            var row = Engine.Instantiate(dailyMissionPrefab, dailyMissionContainer);

            // Named after its type, so scripts and tests reach the row of a mission type.
            row.Name = type;
            if (row.GetComponent<DailyMissionUI>() is { } ui)
            {
                ui.SetMission(mission);
                missionsUI[type] = ui;
            }
        }

        dailyMissionContainer.GetComponent<GridLayout>()?.Rebuild();
    }

    private void SaveData(bool inBackground = false)
    {
        unsaved = false;

        // The list is reused, so a save allocates nothing; sized as the missions' own list would be, so the files match it.
        if (saveList.Capacity != activeMissions.Count)
        {
            saveList.Clear();
            saveList.Capacity = activeMissions.Count;
        }

        saveList.Clear();
        saveList.AddRange(activeMissions.Values);
        KadrelSerializer.SaveMissionData(Today, saveList, missionsSeen, inBackground);
    }

    private TimeSpan GetRemainingTime() => Today.AddDays(1) - GamePlatform.Clock.UtcNow;

    private void AddRewardTween(double reward) =>
        RewardFlyIn.Launch(Engine, skillAnim, "SPTText", reward, Input.PointerPosition, Engine.Find("OverlayUI"), skillTarget, 0.8f, Ease.InSine);

    private IEnumerator UpdateTimerText()
    {
        while (true)
        {
            var seconds = (int)Math.Clamp(GetRemainingTime().TotalSeconds, 0, int.MaxValue);

            // The text changes once a minute while an hour or more is left, once a second after.
            var key = seconds >= 3600 ? -(seconds / 60) - 2 : seconds;
            if (missionHeaderText is not null && key != headerShownKey)
            {
                headerShownKey = key;
                missionHeaderText.Text = HeaderText(seconds);
            }

            yield return headerWait;
        }
    }

    private void TapManager_OnTapEvent(bool isCrit) => Advance(TYPE_CLICK, 1);

    private void CaseManager_OnCollect(int id, int count) => Advance(TYPE_CASE, count);

    private void PracticeManager_OnPracticeComplete(int count) => Advance(TYPE_PRACTICE, count);

    private void Advance(string type, int count)
    {
        if (!activeMissions.TryGetValue(type, out var mission))
        {
            return;
        }

        // Counting keeps going past the limit, but never wraps round.
        mission.Progress = (int)Math.Min(int.MaxValue, (long)mission.Progress + count);
        unsaved = true;
        if (missionsUI.TryGetValue(type, out var row))
        {
            row.UpdateValue(mission.Progress);
        }
    }
}
