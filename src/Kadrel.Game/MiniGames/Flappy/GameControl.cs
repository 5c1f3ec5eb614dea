using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Game.Platform;
using Kadrel.Game.Records;

namespace Kadrel.Game.MiniGames.Flappy;

/// <summary>A moment of the flappy game: started, or over.</summary>
public delegate void FlappyEvent();

/// <summary>
/// Flappy grenade: keeps the obstacles coming from the right at one a second out of a pool of
/// five, counts the gaps passed and ends the game at the first touch of anything solid.
/// </summary>
public class GameControl : MiniGameController
{
    public const string HighScoreKeyName = "FlappyHighScore";
    public const int PoolSize = 5;

    /// <summary>Where a new obstacle comes in and where a passed one is done with, in canvas x.</summary>
    public const float SpawnX = 1800f;
    public const float RecycleX = -10f;

    public const float FirstObstacleDelay = 0.1f;
    public const float GenerateInterval = 1f;

    /// <summary>Height of a gap above the field's middle: from −400 up to 499.</summary>
    public const int GapOffsetMin = -400;
    public const int GapOffsetMaxExclusive = 500;

    /// <summary>Where the pool waits, off the left edge.</summary>
    public static readonly Vector2 PoolPosition = new(-500, 0);

    [ThreadStatic]
    public static GameControl? instance;

    /// <summary>One obstacle: solid parts round a gap whose trigger carries an <see cref="Obstacle"/>.</summary>
    public Template? obstacleObject;

    /// <summary>Parent of the obstacles; its middle is the middle of the gap range.</summary>
    public SceneObject? obstacleParent;

    public readonly Queue<SceneObject> obstaclePool = new(PoolSize);
    public readonly List<SceneObject> activeObstacles = new(PoolSize);
    public float obstacleGenerateCounter = FirstObstacleDelay;

    private bool started;

    [field: ThreadStatic]
    public static event FlappyEvent? OnStart;

    [field: ThreadStatic]
    public static event FlappyEvent? OnEnd;

    public override string SceneName => GameScenes.Flappy;

    public override string HighScoreKey => HighScoreKeyName;

    public override string LeaderboardKey => GameServiceIds.leaderboard_flappy_grenade;

    /// <summary>min((s ÷ 12)^1.4, 0.25 × s^0.8) × f × 60 + 2 with f the practice reward factor.</summary>
    public static double CalculateReward(int s, double factor)
    {
        var score = (double)s;
        return (Math.Min(Math.Pow(score / 12, 1.4), 0.25 * Math.Pow(score, 0.8)) * factor * 60) + 2;
    }

    public override double CalculateReward(int s) => CalculateReward(s, RewardFactor);

    /// <summary>The start button: the grenade takes off and everything scrolls.</summary>
    public override void StartGame()
    {
        // One game per visit of the scene: a second click of the start button does nothing.
        if (started || IsLeaving)
        {
            return;
        }

        started = true;
        OnStart?.Invoke();
        startOverlay?.SetActive(false);
        gameOver = false;
    }

    /// <summary>The grenade went through a gap.</summary>
    public void CharacterScored()
    {
        if (gameOver)
        {
            return;
        }

        score++;
        RefreshScoreText();
    }

    /// <summary>The grenade touched something solid and blew up.</summary>
    public void CharacterDied()
    {
        if (gameOver)
        {
            return;
        }

        StoreHighScore();
        gameOver = true;
        OnEnd?.Invoke();
        Invoke(OpenEndPopup, 1f);
        PlayServicesManager.instance?.PostFlappyScore(score);
        AddToBridge();
        ShowInterstitial();
    }

    protected override void Awake() => ClaimInstance(ref instance, this);

    protected override void Start()
    {
        base.Start();
        if (obstacleObject is null || obstacleParent is null)
        {
            return;
        }

        for (var i = 0; i < PoolSize; i++)
        {
            var obstacle = Engine.Instantiate(obstacleObject, obstacleParent);
            obstacle.Transform.Refresh();
            obstacle.Transform.SetWorldPosition(PoolPosition);
            obstaclePool.Enqueue(obstacle);
        }
    }

    protected override void OnDestroy() => ReleaseInstance(ref instance, this);

    protected override void UpdateGame(float deltaTime)
    {
        for (var i = activeObstacles.Count - 1; i >= 0; i--)
        {
            var obstacle = activeObstacles[i];
            if (obstacle.Transform.WorldPosition.X < RecycleX)
            {
                activeObstacles.RemoveAt(i);
                obstaclePool.Enqueue(obstacle);
            }
        }

        obstacleGenerateCounter -= deltaTime;
        if (obstacleGenerateCounter < 0)
        {
            GenerateObstacle();
            obstacleGenerateCounter = GenerateInterval;
        }
    }

    private void GenerateObstacle()
    {
        // All five still on their way across: this tick brings none rather than pulling one
        // back onto the screen.
        if (!obstaclePool.TryDequeue(out var obstacle))
        {
            return;
        }

        activeObstacles.Add(obstacle);
        var rise = GamePlatform.Random.Range(GapOffsetMin, GapOffsetMaxExclusive);
        var t = obstacle.Transform;

        // Canvas y grows downwards, so a gap that rises sits at a smaller y.
        t.AnchoredPosition = new Vector2(0, -rise);
        t.Refresh();
        t.SetWorldPosition(new Vector2(SpawnX, t.WorldPosition.Y));
    }
}
