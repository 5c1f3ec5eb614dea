using System.Globalization;
using Kadrel.Engine.Core;
using Kadrel.Engine.UI;
using Kadrel.Game.Core;
using Kadrel.Game.MiniGames.Flappy;
using Kadrel.Game.MiniGames.QuickShoot;
using Kadrel.Game.MiniGames.Reflex;
using Kadrel.Game.Platform;
using Kadrel.Game.Progression;

namespace Kadrel.Game.MiniGames;

/// <summary>
/// The practice menu of the main screen: one card per practice game with its best score, and a
/// play button that hands the reward factor to the scene bridge and loads the game's scene in
/// the background. Only the first press counts while a game is loading; closing the menu then
/// (its close button, Escape) calls the game off, so the player stays on the main screen.
/// </summary>
public class PracticeMenu : Component
{
    public const string OpenedEvent = "openedMiniGame";

    private static readonly Dictionary<string, object> FlappyEvent = new() { ["title"] = GameScenes.Flappy };
    private static readonly Dictionary<string, object> ReflexEvent = new() { ["title"] = GameScenes.Reflex };
    private static readonly Dictionary<string, object> QuickShootEvent = new() { ["title"] = GameScenes.QuickShooter };

    /// <summary>The best-score labels of the three cards, filled when the menu opens.</summary>
    public TextLabel? flappyBestText;
    public TextLabel? reflexBestText;
    public TextLabel? quickShootBestText;

    private SceneLoadOperation? loading;

    /// <summary>The text of a card's best score; −1 means never played.</summary>
    public static string BestLine(int best) =>
        best < 0 ? "Not played yet" : "Best: " + best.ToString(CultureInfo.InvariantCulture);

    public void StartFlappyGrenade() => Open(GameScenes.Flappy, FlappyEvent);

    public void StartReflex() => Open(GameScenes.Reflex, ReflexEvent);

    public void StartQuickShoot() => Open(GameScenes.QuickShooter, QuickShootEvent);

    protected override void Start()
    {
        Fill(flappyBestText, GameControl.HighScoreKeyName);
        Fill(reflexBestText, ReflexGameController.HighScoreKeyName);
        Fill(quickShootBestText, QuickShootGameController.HighScoreKeyName);
    }

    private void Open(string sceneName, Dictionary<string, object> analytics)
    {
        if (loading is not null)
        {
            return;
        }

        SetSceneBridge();
        SceneBridge.instance?.NoteOpeningPress(Input.PointerPosition, Time.TimeSinceStart);
        GameAnalytics.Send(OpenedEvent, analytics);
        loading = Engine.Scenes.LoadSceneAsync(sceneName);
    }

    // Gone before the game has come (closed while it loads): the game does not come after all,
    // else its start screen would flash up after the player had asked to stay.
    protected override void OnDestroy()
    {
        if (loading is { IsDone: false } pending)
        {
            Engine.Scenes.CancelLoad(pending);
        }
    }

    private static void SetSceneBridge()
    {
        if (SceneBridge.instance is { } bridge)
        {
            bridge.spPerSecond = ManagerHelper.PracticeManager?.GetReward() ?? 1;
        }

        AdvertManager.instance?.ResetInterstitialCount(AdvertManager.InterstitialGap);
    }

    private void Fill(TextLabel? label, string key)
    {
        if (label is not null)
        {
            label.Text = BestLine(Engine.Prefs.GetInt(key, -1));
        }
    }
}
