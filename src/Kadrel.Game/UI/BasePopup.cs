using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Tweening;

namespace Kadrel.Game.UI;

/// <summary>Subscriber signature of <see cref="BasePopup.OnPopupOpen"/> and <see cref="BasePopup.OnPopupClose"/>.</summary>
public delegate void PopupEvent();

/// <summary>
/// Sits beside a popup's own component on a popup made from a template: the popup scales in when
/// it starts and announces itself, and it is gone (announcing that too) when its object is
/// destroyed. Bind a close button to <see cref="onClose"/>, or destroy the object.
/// </summary>
public class BasePopup : Component
{
    public const float ScaleInSeconds = 0.2f;
    private static readonly Vector2 ScaleInFrom = new(0.1f, 0.1f);

    private bool scalingIn;
    private Vector2 restScale;

    /// <summary>Raised by any popup when it opens; the popup manager fades the background in.</summary>
    [field: ThreadStatic]
    public static event PopupEvent? OnPopupOpen;

    /// <summary>Raised by any popup when it closes; the popup manager shows the menus and the next popup.</summary>
    [field: ThreadStatic]
    public static event PopupEvent? OnPopupClose;

    /// <summary>Closes the popup: a template's popup is destroyed.</summary>
    public virtual void onClose() => Engine.Destroy(SceneObject);

    protected override void Start()
    {
        ScalePopup();
        EmitOnPopupOpen();
    }

    protected override void OnDestroy() => EmitOnPopupClose();

    /// <summary>Pops the popup in from a tenth of its size back to the size it has in the layout.</summary>
    protected void ScalePopup()
    {
        // Reopened while still scaling in: aim for the size it was heading to, not the one it
        // had reached, so a quickly reopened popup does not stay small.
        if (!scalingIn)
        {
            restScale = Transform.LocalScale;
        }

        Engine.Tweens.Kill(SceneObject);
        scalingIn = true;
        Transform.LocalScale = ScaleInFrom;
        Engine.Tweens.Scale(SceneObject, restScale, ScaleInSeconds, Ease.OutCubic, () => scalingIn = false);
    }

    protected static void EmitOnPopupOpen() => OnPopupOpen?.Invoke();

    protected static void EmitOnPopupClose() => OnPopupClose?.Invoke();
}
