using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.UI;

namespace Kadrel.Game.UI;

/// <summary>
/// The in-game banner (a new gun, a new achievement): a picture, a title and a line. Each time it
/// is shown it plays its animation from the start and hides itself when the animation ends.
/// </summary>
public class IngameNotificationScript : Component
{
    public const string AnimationState = "IngameNotificationAnim";
    public const float AnimationSpeed = 0.2f;

    public Image? icon;
    public TextLabel? titleText;
    public TextLabel? descText;

    private AnimationPlayer? player;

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

    protected override void OnEnable()
    {
        if (player is not null && player.HasState(AnimationState))
        {
            player.Play(AnimationState);
        }
    }
}
