using Kadrel.Engine.Core;
using Kadrel.Game.Audio;
using Kadrel.Game.Platform;
using Kadrel.Game.Records;

namespace Kadrel.Game.MiniGames.QuickShoot;

/// <summary>
/// Quick shoot: targets pop up at random places of the spawn area, each for a limited time. A hit
/// scores; a target that runs out costs one of five lives; misses of the empty field cost nothing.
/// As the score grows, targets come more often and stay for less time.
/// </summary>
public class QuickShootGameController : MiniGameController
{
    public const string HighScoreKeyName = "QuickShootHighScore";

    /// <summary>Targets made before the game: the most a game can have on the field at once (1.5 s each, one every 0.3 s at the fastest), and one spare.</summary>
    public const int PooledTargets = 6;

    [ThreadStatic]
    public static QuickShootGameController? instance;

    /// <summary>The area targets appear in: a child of <see cref="mainUI"/>, so its local position is in the targets' space.</summary>
    public SceneObject? spawnArea;

    /// <summary>One target: a button with a <see cref="QuickShootTarget"/>.</summary>
    public Template? targetPrefab;

    /// <summary>A short hint shown for the first seconds of a game.</summary>
    public SceneObject? helpObj;

    /// <summary>Parent of the targets.</summary>
    public SceneObject? mainUI;

    public float spawnTimer = 2.0f;
    public float helpTextTimer = 3.0f;

    // Finished targets wait here for the next spawn, so a game makes only as many as are ever on the field at once.
    private readonly List<QuickShootTarget> pool = [];
    private Action<QuickShootTarget>? releaseTarget;
    private bool subscribed;

    public override string SceneName => GameScenes.QuickShooter;

    public override string HighScoreKey => HighScoreKeyName;

    public override string LeaderboardKey => GameServiceIds.leaderboard_quick_shooting;

    /// <summary>min((s / 20)^1.6, s^0.7 / 6) × (60 f + 1) / 3 with f the practice reward factor.</summary>
    public static double CalculateReward(int s, double factor)
    {
        var score = (double)s;
        return Math.Min(Math.Pow(score / 20, 1.6), Math.Pow(score, 0.7) / 6) * ((factor * 60) + 1) / 3;
    }

    /// <summary>Seconds to the next target at a score: 0.9 s at 0, down to 0.3 to 0.5 s from 100 on.</summary>
    public static float NextSpawnGap(int s, IRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return 0.9f - random.Range(Math.Min(0.4f, s * 0.004f), Math.Min(0.6f, s * 0.006f));
    }

    /// <summary>A target's time at a score: 1.5 s at 0, down to 0.6 to 1.0 s from 30 on.</summary>
    public static float TargetDuration(int s, IRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return 1.5f - random.Range(Math.Min(0.5f, s * 0.02f), Math.Min(0.9f, s * 0.03f));
    }

    public override double CalculateReward(int s) => CalculateReward(s, RewardFactor);

    public override void StartGame()
    {
        if (!gameOver || IsLeaving || livesLeft <= 0)
        {
            return;
        }

        startOverlay?.SetActive(false);
        gameOver = false;
        helpObj?.SetActive(true);
    }

    protected override void Awake()
    {
        ClaimInstance(ref instance, this);
        releaseTarget = ReturnTarget;
    }

    protected override void Start()
    {
        base.Start();
        if (!ReferenceEquals(instance, this))
        {
            return;
        }

        QuickShootTarget.OnHit += OnTargetHit;
        QuickShootTarget.OnMiss += OnTargetMiss;
        subscribed = true;
        for (var i = 0; i < PooledTargets && targetPrefab is not null && mainUI is not null; i++)
        {
            if (NewTarget() is { } target)
            {
                ReturnTarget(target);
            }
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            QuickShootTarget.OnHit -= OnTargetHit;
            QuickShootTarget.OnMiss -= OnTargetMiss;
        }

        ReleaseInstance(ref instance, this);
    }

    protected override void UpdateGame(float deltaTime)
    {
        spawnTimer -= deltaTime;
        if (spawnTimer < 0)
        {
            SpawnTarget();
            spawnTimer = NextSpawnGap(score, GamePlatform.Random);
        }

        helpTextTimer -= deltaTime;
        if (helpTextTimer < 0 && helpObj is { ActiveSelf: true })
        {
            helpObj.SetActive(false);
        }
    }

    private void SpawnTarget()
    {
        if (targetPrefab is null || mainUI is null)
        {
            return;
        }

        var target = TakeTarget();
        if (target is null)
        {
            return;
        }

        if (spawnArea is not null)
        {
            var area = spawnArea.Transform;
            target.Transform.AnchoredPosition = GamePlatform.Random.PointIn(area.AnchoredPosition, area.Size);
        }

        target.SetDuration(TargetDuration(score, GamePlatform.Random));
    }

    /// <summary>A finished target from the pool, shown again in front of the others, or a new one.</summary>
    private QuickShootTarget? TakeTarget()
    {
        if (pool.Count > 0)
        {
            var reused = pool[^1];
            pool.RemoveAt(pool.Count - 1);
            reused.SceneObject.SetAsLastSibling();
            reused.SceneObject.SetActive(true);
            return reused;
        }

        return NewTarget();
    }

    private QuickShootTarget? NewTarget()
    {
        var target = Engine.Instantiate(targetPrefab!, mainUI).GetComponent<QuickShootTarget>();
        if (target is not null)
        {
            target.release = releaseTarget;
        }

        return target;
    }

    private void ReturnTarget(QuickShootTarget target)
    {
        target.SceneObject.SetActive(false);
        pool.Add(target);
    }

    private void OnTargetHit()
    {
        if (gameOver)
        {
            return;
        }

        SoundManager.instance?.PlayReflexCorrectSound();
        score++;
        RefreshScoreText();
    }

    private void OnTargetMiss()
    {
        if (gameOver)
        {
            return;
        }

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
        gameOver = true;
        PlayServicesManager.instance?.PostQuickShootScore(score);
        AddToBridge();
        OpenEndPopup();
        ShowInterstitial();
    }
}
