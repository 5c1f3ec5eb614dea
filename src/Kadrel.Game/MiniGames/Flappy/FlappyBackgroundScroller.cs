using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Physics;

namespace Kadrel.Game.MiniGames.Flappy;

/// <summary>Moves its object to the left by its body's velocity while a game runs.</summary>
public class FlappyBackgroundScroller : Component
{
    public Rigidbody2D? rb2d;

    /// <summary>Speed factor: the object moves this many tenths of the canvas height a second.</summary>
    public float scrollSpeed = 1f;

    public Vector2 ScrollVelocity => new(scrollSpeed * Canvas.Height / -10f, 0);

    protected override void Start()
    {
        rb2d = GetComponent<Rigidbody2D>();
        if (GameControl.instance is { gameOver: false } && rb2d is not null)
        {
            rb2d.Velocity = ScrollVelocity;
        }

        GameControl.OnStart += OnGameStarted;
        GameControl.OnEnd += OnGameEnded;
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
