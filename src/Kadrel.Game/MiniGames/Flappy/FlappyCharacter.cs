using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Physics;
using Kadrel.Engine.UI;
using Kadrel.Game.Audio;
using Kadrel.Game.Core;

namespace Kadrel.Game.MiniGames.Flappy;

/// <summary>
/// The grenade: a click pushes it up, it spins as it flies, and the first touch of anything solid
/// blows it up where it touched.
/// </summary>
public class FlappyCharacter : Component, ICollisionListener
{
    public const string ExplosionState = "explosion";

    /// <summary>Clicks are ignored once the grenade is this high above the field's middle.</summary>
    public const float JumpCeiling = 1100f;

    /// <summary>Clockwise spin, degrees a second.</summary>
    public const float SpinSpeed = 200f;

    public Rigidbody2D? rigidBody;
    public bool isDead = true;

    private AnimationPlayer? animator;
    private int startFrame = -1;

    /// <summary>Gravity scale from the canvas height, so every window size plays the same: 1920 ÷ 3.</summary>
    public static float GravityScale => (int)GameSettings.CanvasHeight / 3;

    /// <summary>The push of a click, applied over one physics step: the canvas height × 100, upwards.</summary>
    public static Vector2 JumpForce => new(0, -GameSettings.CanvasHeight * 100);

    /// <summary>Height above the middle of the field (its parent), in canvas units.</summary>
    public float Height => -Transform.AnchoredPosition.Y;

    public void Jump()
    {
        if (rigidBody is null)
        {
            return;
        }

        rigidBody.Velocity = Vector2.Zero;
        rigidBody.AddForce(JumpForce);
        SoundManager.instance?.PlayFlappyTapSound();
    }

    public void OnCollisionEnter(Collision2D collision)
    {
        if (isDead || rigidBody is null)
        {
            return;
        }

        rigidBody.Velocity = Vector2.Zero;
        isDead = true;
        var contact = collision.GetContact(0);
        rigidBody.Simulated = false;
        Transform.SetWorldPosition(contact);
        Transform.LocalScale = new Vector2(2, 2);
        if (animator?.HasState(ExplosionState) == true)
        {
            animator.Play(ExplosionState);
        }

        SoundManager.instance?.PlayFlappyNadeSound();
        GameControl.instance?.CharacterDied();
    }

    // Ready from the moment the scene is built: a start button pressed in the scene's very first
    // frame runs before any component's first frame does.
    protected override void Awake()
    {
        rigidBody = GetComponent<Rigidbody2D>();
        animator = GetComponent<AnimationPlayer>();
        if (rigidBody is not null)
        {
            rigidBody.GravityScale = GravityScale;
        }

        GameControl.OnStart += OnGameStarted;
    }

    protected override void Update()
    {
        if (isDead)
        {
            return;
        }

        // The click on the start button is not a jump as well.
        if (Input.PointerPressed && Time.FrameCount != startFrame && Height < JumpCeiling)
        {
            Jump();
        }

        Transform.Rotation += Time.DeltaTime * SpinSpeed;
    }

    protected override void OnDestroy() => GameControl.OnStart -= OnGameStarted;

    private void OnGameStarted()
    {
        if (rigidBody is not null)
        {
            rigidBody.Simulated = true;
        }

        isDead = false;
        startFrame = Time.FrameCount;
        Jump();
    }
}
