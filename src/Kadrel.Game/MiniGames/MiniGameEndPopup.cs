using System.Globalization;
using Kadrel.Engine.Core;
using Kadrel.Engine.Tweening;
using Kadrel.Engine.UI;
using Kadrel.Game.Core;
using Kadrel.Game.Records;

namespace Kadrel.Game.MiniGames;

/// <summary>
/// The popup every practice game shows when a game ends: the score, the best score and the
/// reward, with play again (the same scene at once), back (to "main", the music from the start)
/// and the game's leaderboard. It lives until one of its buttons loads a scene.
/// </summary>
public class MiniGameEndPopup : Component
{
    public const float ScaleInSeconds = 0.25f;

    public TextLabel? scoreText;
    public TextLabel? bestText;
    public TextLabel? SPRewardText;
    public TextLabel? cashRewardText;
    public SceneObject? leaderboardBtn;

    /// <summary>The card that pops in; the rest of the popup is the dimmed screen behind it.</summary>
    public SceneObject? panel;

    public string sceneName = string.Empty;
    public string leaderboardKey = string.Empty;

    private bool leaving;

    public void SetPopupProperties(string newSceneName, string newLeaderboardKey)
    {
        sceneName = newSceneName;
        leaderboardKey = newLeaderboardKey;
    }

    public void InitEndGamePopup(int score, int bestScore, double rewardAmount)
    {
        SetText(scoreText, score.ToString(CultureInfo.InvariantCulture));
        SetText(bestText, bestScore.ToString(CultureInfo.InvariantCulture));
        var reward = Utility.ShortenNumber(rewardAmount);
        SetText(SPRewardText, reward);
        SetText(cashRewardText, reward);
    }

    /// <summary>Another game: the same scene again at once; the music stays stopped.</summary>
    public void StartAgain()
    {
        if (leaving || sceneName.Length == 0)
        {
            return;
        }

        leaving = true;
        SceneBridge.instance?.NoteOpeningPress(Input.PointerPosition, Time.TimeSinceStart);
        Engine.Scenes.LoadScene(sceneName);
    }

    public void ReturnMain()
    {
        if (leaving)
        {
            return;
        }

        leaving = true;
        MiniGameController.LeaveForMain(Engine);
    }

    public void OpenLeaderboard() => PlayServicesManager.instance?.OpenSpecificLeaderboard(leaderboardKey);

    protected override void Start()
    {
        leaderboardBtn?.SetActive(PlayServicesManager.IsServiceSupported());
        if (panel is not null)
        {
            var rest = panel.Transform.LocalScale;
            panel.Transform.LocalScale = rest * 0.1f;
            Engine.Tweens.Scale(panel, rest, ScaleInSeconds, Ease.OutCubic);
        }
    }

    private static void SetText(TextLabel? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
