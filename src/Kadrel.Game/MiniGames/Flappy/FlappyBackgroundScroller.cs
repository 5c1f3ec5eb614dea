using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Physics;
using Kadrel.Game.Core;

namespace Kadrel.Game.MiniGames.Flappy;

/// <summary>Moves its object to the left by its body's velocity while a game runs.</summary>
public class FlappyBackgroundScroller : Component
{
    public Rigidbody2D? rb2d;

    /// <summary>Speed factor: the object moves this many tenths of the canvas height a second.</summary>
    public float scrollSpeed = 1f;

    public Vector2 ScrollVelocity => new(scrollSpeed * GameSettings.CanvasHeight / -10f, 0);

    // Listening from the moment the scene is built, as the grenade does: a start in the scene's
    // first frame comes before any component's first frame.
    protected override void Awake()
    {
        rb2d = GetComponent<Rigidbody2D>();
        GameControl.OnStart += OnGameStarted;
        GameControl.OnEnd += OnGameEnded;
    }

    protected override void Start()
    {
        // Made while a game runs (an obstacle of a later pool): it joins the scroll at once.
        if (GameControl.instance is { gameOver: false } && rb2d is not null)
        {
            rb2d.Velocity = ScrollVelocity;
        }
    }

    protected override void OnDestroy()
    {
        GameControl.OnStart -= OnGameStarted;
        GameControl.OnEnd -= OnGameEnded;
    }

    private void OnGameStarted()
    {
        if (rb2d is not null)
        {
            rb2d.Velocity = ScrollVelocity;
        }
    }

    private void OnGameEnded()
    {
        if (rb2d is not null)
        {
            rb2d.Velocity = Vector2.Zero;
        }
    }
}
