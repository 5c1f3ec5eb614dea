using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.UI;

namespace Kadrel.Game.Progression;

/// <summary>Subscriber signature of <see cref="RankUpPanel.OnOpen"/> and <see cref="RankUpPanel.OnClose"/>.</summary>
public delegate void RankUpAnimEvent();

/// <summary>
/// The animated rank-up announcement: the new rank's picture, name and reward line. It tells the
/// popup manager when it appears and when it is gone, so no popup opens over it; its animation
/// ends by destroying the panel.
/// </summary>
public sealed class RankUpPanel : Component
{
    public const string AnimationState = "RankUp";

    /// <summary>The panel's clip plays at this fraction of its authored speed.</summary>
    public const float AnimationSpeed = 0.3f;

    /// <summary>Raised when a panel is created; popups wait while one is up.</summary>
    [field: ThreadStatic]
    public static event RankUpAnimEvent? OnOpen;

    /// <summary>Raised when a panel is destroyed.</summary>
    [field: ThreadStatic]
    public static event RankUpAnimEvent? OnClose;

    /// <summary>Fills the panel with the new rank and starts its animation at the panel's speed.</summary>
    public void SetData(Sprite? img, string rankName, string rankDesc)
    {
        if (SceneObject.FindDescendant("RankImg")?.GetComponent<Image>() is { } image)
        {
            image.Sprite = img;
            image.Color = img is null ? Color.Clear : Color.White;
        }

        if (SceneObject.FindDescendant("RankText")?.GetComponent<TextLabel>() is { } name)
        {
            name.Text = rankName;
        }

        if (SceneObject.FindDescendant("RewardText")?.GetComponent<TextLabel>() is { } reward)
        {
            reward.Text = rankDesc;
        }

        if (GetComponent<AnimationPlayer>() is { } player)
        {
            player.Speed = AnimationSpeed;
        }
    }

    protected override void Awake()
    {
        OnOpen?.Invoke();
        if (GetComponent<AnimationPlayer>() is { } player && player.HasState(AnimationState))
        {
            player.Speed = AnimationSpeed;
            player.Play(AnimationState);
        }
    }

    protected override void OnDestroy() => OnClose?.Invoke();
}
