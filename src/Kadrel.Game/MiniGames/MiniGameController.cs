using System.Globalization;
using Kadrel.Engine.Core;
using Kadrel.Engine.Input;
using Kadrel.Engine.UI;
using Kadrel.Game.Audio;
using Kadrel.Game.Platform.GamesService;
using Kadrel.Game.Progression;
using Kadrel.Game.Records;
using Kadrel.Game.UI;

namespace Kadrel.Game.MiniGames;

/// <summary>
/// What the three practice games share: the high score in the key-value store, the music stopped
/// while they run, Escape (or the on-screen back button) leaving for "main" at any moment, the
/// score and lives labels, and the steps of a game over: the new best, the result booked on the
/// scene bridge, the end popup and the interstitial. Each game orders those steps its own way.
/// </summary>
public abstract class MiniGameController : Component
{
    public const int StartingLives = 5;
    public const string ScorePrefix = "SCORE: ";
    public const string LivesPrefix = "LIVES LEFT: ";

    /// <summary>The start screen with its start button.</summary>
    public SceneObject? startOverlay;

    /// <summary>"SCORE: " followed by the score.</summary>
    public TextLabel? scoreText;

    /// <summary>"LIVES LEFT: " followed by the lives; a game without lives has none.</summary>
    public TextLabel? livesText;

    /// <summary>The best score on the start screen.</summary>
    public TextLabel? startBestText;

    /// <summary>The end popup (<see cref="MiniGameEndPopup"/>).</summary>
    public Template? endGamePopup;

    public int score;
    public int livesLeft = StartingLives;
    public bool gameOver = true;
    public int highScore = -1;

    private bool leaving;

    public int Score => score;

    public int HighScore => highScore;

    /// <summary>True once the game is on its way back to "main" (or to itself again): nothing more is played.</summary>
    public bool IsLeaving => leaving;

    /// <summary>The scene this game runs in: "flappy", "reflex" or "quickShooter".</summary>
    public abstract string SceneName { get; }

    /// <summary>Key of the best score in the key-value store.</summary>
    public abstract string HighScoreKey { get; }

    /// <summary>The games-service leaderboard of this game.</summary>
    public abstract string LeaderboardKey { get; }

    /// <summary>The practice reward factor the menu put on the bridge; every reward is multiplied by it.</summary>
    protected static double RewardFactor => SceneBridge.instance?.spPerSecond ?? 0;

    /// <summary>Restarts the music from the beginning and goes back to "main"; a game in progress is dropped.</summary>
    public void ReturnMain()
    {
        if (leaving)
        {
            return;
        }

        leaving = true;
        LeaveForMain(Engine);
    }

    /// <summary>How every way out of a practice game ends: the music from the beginning and the scene "main".</summary>
    internal static void LeaveForMain(GameEngine engine)
    {
        SoundManager.instance?.ResumeMusic();
        engine.Scenes.LoadScene(GameScenes.Main);
    }

    /// <summary>The start button: the game begins.</summary>
    public abstract void StartGame();

    /// <summary>
    /// A press on the start button. The second press of a double click on the button that opened
    /// the game ("play again", or quick shoot's card) can land on it, the buttons overlapping,
    /// before the player has seen the start screen: it starts nothing.
    /// </summary>
    public void PressStart()
    {
        if (SceneBridge.instance?.IsOpeningDoubleClick(Input.PointerPosition, Time.TimeSinceStart) == true)
        {
            return;
        }

        StartGame();
    }

    /// <summary>The skill points a score pays with the bridge's reward factor.</summary>
    public abstract double CalculateReward(int s);

    protected override void Start()
    {
        highScore = Engine.Prefs.GetInt(HighScoreKey, -1);
        SoundManager.instance?.PauseMusic();
        if (startBestText is not null)
        {
            startBestText.Text = highScore < 0 ? "No best score yet" : "BEST: " + highScore.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Escape leaves once per press, in any state; with the games service's leaderboard open over
    /// the end popup (or still signing in), it closes that first, as the back key does on the main screen. The game's own
    /// frame runs only while it is played.
    /// </summary>
    protected sealed override void Update()
    {
        if (Input.GetKeyDown(Key.Escape) && !CloseServiceScreen())
        {
            ReturnMain();
        }

        if (leaving || gameOver)
        {
            return;
        }

        UpdateGame(Time.DeltaTime);
    }

    private bool CloseServiceScreen() =>
        BackKey.Click(Engine.Find(GamesServiceLayout.ScreenName)?.FindDescendant(BackKey.CloseButtonName))
        || PlayServicesManager.instance?.CallOffScreen() == true;

    /// <summary>One frame of a game in progress.</summary>
    protected abstract void UpdateGame(float deltaTime);

    /// <summary>Takes the shared instance slot of this game; a second controller in the scene destroys its own object.</summary>
    protected bool ClaimInstance<T>(ref T? slot, T self)
        where T : MiniGameController
    {
        if (slot is not null && !ReferenceEquals(slot, self) && slot.State != LifecycleState.Destroyed)
        {
            Engine.Destroy(SceneObject);
            return false;
        }

        slot = self;
        return true;
    }

    protected static void ReleaseInstance<T>(ref T? slot, T self)
        where T : MiniGameController
    {
        if (ReferenceEquals(slot, self))
        {
            slot = null;
        }
    }

    /// <summary>Stores a beaten best score and writes the store at once.</summary>
    protected void StoreHighScore()
    {
        if (highScore < score)
        {
            highScore = score;
            Engine.Prefs.SetInt(HighScoreKey, score);
            Engine.Prefs.Flush();
        }
    }

    /// <summary>Books the finished game and its reward on the bridge, for "main" to pay.</summary>
    protected void AddToBridge() => SceneBridge.instance?.AddPlayedGame(CalculateReward(score));

    /// <summary>Opens the end popup at the top level of the scene with this game's score, best and reward.</summary>
    protected void OpenEndPopup()
    {
        if (endGamePopup is null)
        {
            return;
        }

        var popup = Engine.Instantiate(endGamePopup, null).GetComponent<MiniGameEndPopup>();
        popup?.SetPopupProperties(SceneName, LeaderboardKey);
        popup?.InitEndGamePopup(score, highScore, CalculateReward(score));
    }

    protected static void ShowInterstitial() => AdvertManager.instance?.ShowInterstitial();

    /// <summary>A mistake: the wrong sound and one life less; true when that was the last.</summary>
    protected bool LoseLife()
    {
        SoundManager.instance?.PlayReflexWrongSound();
        livesLeft--;
        RefreshLivesText();
        return livesLeft <= 0;
    }

    protected void RefreshScoreText()
    {
        if (scoreText is not null)
        {
            scoreText.Text = ScorePrefix + score.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected void RefreshLivesText()
    {
        if (livesText is not null)
        {
            livesText.Text = LivesPrefix + livesLeft.ToString(CultureInfo.InvariantCulture);
        }
    }
}
