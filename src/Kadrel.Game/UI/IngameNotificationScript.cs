using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.UI;

namespace Kadrel.Game.UI;

/// <summary>
/// The in-game banner (a new gun, a new achievement): a picture, a title and a line. Each time it
/// is shown it plays its animation from the start and hides itself when the animation ends.
/// It drops in at the head of the screen, or rises at the foot when a popup's header reaches up
/// under the head slot, so the popup's title, close button and balance stay readable.
/// </summary>
public class IngameNotificationScript : Component
{
    public const string AnimationState = "IngameNotificationAnim";
    public const string FootAnimationState = "IngameNotificationFootAnim";
    public const float AnimationSpeed = 0.2f;

    /// <summary>Clip time at which the banner starts to slide away.</summary>
    public const float LeavesAt = 0.9f;

    public Image? icon;
    public TextLabel? titleText;
    public TextLabel? descText;

    /// <summary>The lower edge of the head slot, in canvas units: a popup whose top lies above it has its header under the banner there.</summary>
    public float headSlotBottom;

    private static readonly Vector2 Head = new(0.5f, 0f);
    private static readonly Vector2 Foot = new(0.5f, 1f);

    private AnimationPlayer? player;

    /// <summary>Whether the banner shows (or will show next) at the foot of the screen.</summary>
    public bool AtFoot { get; private set; }

    /// <summary>Whether the banner is up and has not started to slide away yet.</summary>
    public bool Arriving => SceneObject.ActiveSelf && player is { IsPlaying: true } && player.StateTime < LeavesAt;

    /// <summary>Whether the banner has started to slide away and is not gone yet.</summary>
    public bool Leaving => SceneObject.ActiveSelf && player is { IsPlaying: true } && player.StateTime >= LeavesAt;

    /// <summary>Stops the banner where it is, or lets it go on from there.</summary>
    public void Hold(bool hold)
    {
        if (player is not null)
        {
            player.Speed = hold ? 0f : AnimationSpeed;
        }
    }

    public void SetNotification(Sprite? sprite, string title, string desc)
    {
        if (icon is not null)
        {
            icon.Sprite = sprite;

            // No picture draws nothing rather than a white square.
            icon.Color = sprite is null ? Color.Clear : Color.White;
        }

        if (titleText is not null)
        {
            titleText.Text = title;
        }

        if (descText is not null)
        {
            descText.Text = desc;
        }
    }

    /// <summary>
    /// Keeps the banner clear of the popup on screen (null: none). Before it shows, this picks its
    /// slot. While it shows, it moves only when it must, starting again in the other slot: to the
    /// foot for a popup opening whose header it would hide, back to the head once no popup is
    /// open (the menus and the missions come back at the foot). One already leaving just leaves.
    /// </summary>
    public void KeepClearOf(SceneObject? popup)
    {
        if (!SceneObject.ActiveSelf)
        {
            AtFoot = popup is not null && HeaderUnderHead(popup);
            return;
        }

        var foot = popup is not null && (AtFoot || HeaderUnderHead(popup));
        if (foot == AtFoot || player is not { IsPlaying: true } || player.StateTime >= LeavesAt)
        {
            return;
        }

        AtFoot = foot;
        Play();
    }

    /// <summary>The animation's end call: hides the banner.</summary>
    public void OnAnimationComplete() => SceneObject.SetActive(false);

    protected override void Awake()
    {
        player = GetComponent<AnimationPlayer>();
        if (player is not null)
        {
            player.Speed = AnimationSpeed;
        }
    }

    protected override void OnEnable() => Play();

    private void Play()
    {
        var state = AtFoot ? FootAnimationState : AnimationState;
        if (player is null || !player.HasState(state))
        {
            return;
        }

        var side = AtFoot ? Foot : Head;
        Transform.AnchorMin = side;
        Transform.AnchorMax = side;
        Transform.Pivot = side;
        player.Play(state);
    }

    /// <summary>
    /// Where the popup's top edge comes to rest, from its layout rather than from what is drawn:
    /// a popup that has just opened is still scaling in from its centre.
    /// </summary>
    private bool HeaderUnderHead(SceneObject popup)
    {
        var t = popup.Transform;
        t.Refresh();
        var restTop = t.WorldPosition.Y - (t.Pivot.Y * t.Size.Y);
        return restTop < headSlotBottom;
    }
}
