/*
 * Runs the reflex mini-game as a three-phase cycle held in two flags and three countdowns.
 * UpdateGame moves the target from pause (targetWait) through a random delay (neither flag) to
 * blue (targetActive). A counted tap in OnTargetTap and an expired window both close the round
 * through ResetTarget, which starts the next pause. Hits go through CharacterScored, mistakes
 * through OnMistake and, when LoseLife returns true, on to CharacterDied. gameOver holds both
 * before StartGame and after the last life, and taps are refused in either case.
 */
using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.UI;
using Kadrel.Game.Audio;
using Kadrel.Game.Platform;
using Kadrel.Game.Records;

namespace Kadrel.Game.MiniGames.Reflex;

/// <summary>Subscriber signature of <see cref="ReflexGameController.OnStart"/> and <see cref="ReflexGameController.OnEnd"/>.</summary>
public delegate void ReflexEvent();

/// <summary>
/// Reflex training: the target waits dark red, turns blue after a random delay, and must be
/// tapped before its short window runs out. After every result taps are ignored for a second;
/// a tap before the blue is too early. Each mistake costs one of five lives, and the window
/// shrinks as the score grows.
/// </summary>
public class ReflexGameController : MiniGameController
{
    public const string HighScoreKeyName = "ReflexHighScore";
    public const string Instruction = "Tap the button when it turns blue";
    public const string Perfect = "PERFECT!";
    public const string TooEarly = "TOO EARLY!";
    public const string TooLate = "TOO LATE!";

    [ThreadStatic]
    public static ReflexGameController? instance;

    public TextLabel? messageText;
    public SceneObject? targetObject;
    public bool targetActive;
    /// <summary>
    /// False until the first ResetTarget, so a tap in the opening second of a game already counts
    /// as too early.
    /// </summary>
    public bool targetWait;
    public Color targetPassiveColor = new(128, 0, 0);
    public Color targetActiveColor = new(0, 0, 255);
    /// <summary>
    /// The first round runs on these starting values, 1.0 of pause and then 1.0 of delay, so the
    /// first blue comes after about two seconds; ResetTarget sets both for later rounds.
    /// </summary>
    public float targetGenerateTimer = 1.0f;
    public float targetWaitTimer = 1.0f;
    public float targetTapTimer = 0.3f;
    public Image? targetImage;

    /// <summary>The colour of the instruction line.</summary>
    public Color instructionColor = Color.White;

    /// <summary>
    /// Static, so subscribers outlive the controller until they unsubscribe; each thread has its
    /// own list.
    /// </summary>
    [field: ThreadStatic]
    public static event ReflexEvent? OnStart;

    [field: ThreadStatic]
    public static event ReflexEvent? OnEnd;

    public override string SceneName => GameScenes.Reflex;

    public override string HighScoreKey => HighScoreKeyName;

    public override string LeaderboardKey => GameServiceIds.leaderboard_reflex_training;

    /// <summary>min((s / 12)^1.4, s^0.8 / 4) × (60 f + 1) / 4 with f the practice reward factor.</summary>
    public static double CalculateReward(int s, double factor)
    {
        var score = (double)s;
        // The first curve is the lower one up to a score of 32, the second from 33 on, which slows
        // the growth. A score of 12 with factor 1 gives min(1, 1.83) × 61 / 4 = 15.25.
        return Math.Min(Math.Pow(score / 12, 1.4), 0.25 * Math.Pow(score, 0.8)) * ((factor * 60) + 1) * 0.25;
    }

    public override double CalculateReward(int s) => CalculateReward(s, RewardFactor);

    public override void StartGame()
    {
        // Refuses a second start while a game runs, and a restart once the lives are used up.
        if (!gameOver || IsLeaving || livesLeft <= 0)
        {
            return;
        }

        OnStart?.Invoke();
        startOverlay?.SetActive(false);
        SetMessage(Instruction, instructionColor);
        gameOver = false;
    }

    /// <summary>The target's button: a point while blue, ignored in the pause, too early otherwise.</summary>
    public void OnTargetTap()
    {
        if (gameOver || IsLeaving)
        {
            return;
        }

        if (targetActive)
        {
            CharacterScored();
        }
        else if (targetWait)
        {
            // Returns before ResetTarget, otherwise each ignored tap would restart the pause.
            return;
        }
        else
        {
            // Set before OnMistake, because on the last life CharacterDied replaces this message.
            SetMessage(TooEarly, targetPassiveColor);
            OnMistake();
        }

        ResetTarget();
    }

    protected override void Awake() => ClaimInstance(ref instance, this);

    protected override void Start()
    {
        base.Start();
        targetImage ??= targetObject?.GetComponent<Image>();
        if (targetImage is not null)
        {
            targetImage.Color = targetPassiveColor;
        }
    }

    protected override void OnDestroy() => ReleaseInstance(ref instance, this);

    protected override void UpdateGame(float deltaTime)
    {
        if (targetActive)
        {
            targetTapTimer -= deltaTime;
            if (targetTapTimer < 0)
            {
                SetMessage(TooLate, targetPassiveColor);
                OnMistake();
                ResetTarget();
            }
        }
        else if (targetWaitTimer < 0)
        {
            // Reached one update after the pause timer drops below zero; taps stay ignored until
            // then. The timer stays negative, which keeps later updates here until the target
            // turns blue.
            targetWait = false;
            targetGenerateTimer -= deltaTime;
            if (targetGenerateTimer < 0)
            {
                EnableTarget();
            }
        }
        else
        {
            targetWaitTimer -= deltaTime;
        }
    }

    private void EnableTarget()
    {
        targetActive = true;
        SetTargetColor(targetActiveColor);
        // The cut grows by 0.008 a point and stops at 0.2, reached at score 25: the window is 0.5
        // to 0.65 at score 0, and 0.3 to 0.45 from 25 on.
        var m = Math.Min(0.2f, score * 0.008f);
        targetTapTimer = GamePlatform.Random.Range(0.5f - m, 0.65f - m);
    }

    private void ResetTarget()
    {
        targetActive = false;
        SetTargetColor(targetPassiveColor);
        targetGenerateTimer = GamePlatform.Random.Range(0.5f, 2.0f);
        targetWaitTimer = 1.0f;
        targetWait = true;
    }

    private void CharacterScored()
    {
        if (gameOver)
        {
            return;
        }

        score++;
        SoundManager.instance?.PlayReflexCorrectSound();
        SetMessage(Perfect, targetActiveColor);
        RefreshScoreText();
    }

    private void OnMistake()
    {
        if (LoseLife())
        {
            CharacterDied();
        }
    }

    private void CharacterDied()
    {
        if (gameOver)
        {
            return;
        }

        StoreHighScore();
        // Set before OnEnd, so subscribers see a finished game and the guard above stops a second
        // ending.
        gameOver = true;
        OnEnd?.Invoke();
        PlayServicesManager.instance?.PostReflexScore(score);
        AddToBridge();
        SetMessage(string.Empty, targetPassiveColor);
        OpenEndPopup();
        ShowInterstitial();
    }

    private void SetTargetColor(Color color)
    {
        if (targetImage is not null)
        {
            targetImage.Color = color;
        }
    }

    private void SetMessage(string text, Color color)
    {
        if (messageText is not null)
        {
            messageText.Text = text;
            messageText.Color = color;
        }
    }
}
