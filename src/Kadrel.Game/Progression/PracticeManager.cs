using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Tweening;
using Kadrel.Game.Core;
using Kadrel.Game.MiniGames;
using Kadrel.Game.Platform;

namespace Kadrel.Game.Progression;

/// <summary>Subscriber signature of <see cref="PracticeManager.OnPracticeComplete"/>: the number of games paid.</summary>
public delegate void PracticeEvent(int count);

/// <summary>
/// The rewards of practice games, on "ManagerParent". It owns the practice reward multiplier that
/// upgrades and ranks raise, and on the first frame of "main" it moves the games finished since
/// the last visit out of the scene bridge into the practice bonus popup, which pays them once.
/// </summary>
public class PracticeManager : Component
{
    public const string PlayedEvent = "playedMiniGame";
    public const string PlayedCountKey = "playedCount";
    public const string SkillTotalName = "SkillPointTotalUI";

    /// <summary>The reward popup (<see cref="PracticeBonusPopup"/>).</summary>
    public Template? practiceBonusPopup;

    /// <summary>The skill-point fly-in label; its child "SPTText" carries the text.</summary>
    public Template? spUI;

    /// <summary>Parent of the popup and the fly-in labels.</summary>
    public SceneObject? overlayUI;

    private ScoreManager? scoreManager;

    /// <summary>Subscribers hear each paid batch of practice games once, before its skill points are added.</summary>
    [field: ThreadStatic]
    public static event PracticeEvent? OnPracticeComplete;

    /// <summary>Declared with the reward factors; no practice game pays cash.</summary>
    public double CashReward { get; private set; } = 1;

    /// <summary>The base practice reward factor.</summary>
    public double XpReward { get; private set; } = 1;

    /// <summary>The product of every practice reward multiplier since start; rebuilt at each start, never saved.</summary>
    public double RewardMultiplier { get; private set; } = 1;

    /// <summary>The practice reward factor handed to the mini-games.</summary>
    public double GetReward() => XpReward * RewardMultiplier;

    public void AddRewardMultiplier(double multiplier) => RewardMultiplier *= multiplier;

    /// <summary>Opens the reward popup for a batch and clears the bridge: from here on the popup holds the reward.</summary>
    public void ShowPracticeBonusPopup(int playedCount, double reward)
    {
        if (practiceBonusPopup is not null)
        {
            var popup = Engine.Instantiate(practiceBonusPopup, overlayUI);
            popup.GetComponent<PracticeBonusPopup>()?.SetRewardData(playedCount, reward);
            ManagerHelper.UIManager?.TakeOpenedPopup(popup);
        }
        else
        {
            // Without a popup to hold it, the batch is paid at once rather than lost.
            GivePracticeReward(playedCount, reward, Vector2.Zero);
        }

        SceneBridge.instance?.ResetPlayedData();
    }

    /// <summary>Pays a batch: the analytics event, the completion event, then the skill points and their fly-in.</summary>
    public void GivePracticeReward(int playedCount, double reward, Vector2 pos)
    {
        GameAnalytics.Send(PlayedEvent, new Dictionary<string, object> { [PlayedCountKey] = playedCount });
        RaisePracticeComplete(playedCount);
        Score?.IncreaseSkillPoint(reward);
        if (pos != Vector2.Zero)
        {
            AddRewardTween(reward, pos);
        }
    }

    public void OnPracticeBonusReward(int playedCount, double reward, Vector2 pos) => GivePracticeReward(playedCount, 2 * reward, pos);

    /// <summary>Flies the skill-point amount from <paramref name="pos"/> to the skill-point total.</summary>
    public void AddRewardTween(double reward, Vector2 pos) =>
        RewardFlyIn.Launch(Engine, spUI, "SPTText", reward, pos, overlayUI, SkillTotalName, 1.0f, Ease.OutCubic);

    protected override void Start()
    {
        scoreManager = ManagerHelper.ScoreManager;
        if (SceneBridge.instance is { playedGamesCount: > 0 } bridge)
        {
            ShowPracticeBonusPopup(bridge.playedGamesCount, bridge.earnedSp);
        }
    }

    /// <summary>Announces a paid batch of practice games.</summary>
    internal static void RaisePracticeComplete(int count) => OnPracticeComplete?.Invoke(count);

    private ScoreManager? Score => scoreManager ??= ManagerHelper.ScoreManager;
}
