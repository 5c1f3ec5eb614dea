using Kadrel.Engine.Core;

namespace Kadrel.Game.UI;

/// <summary>
/// A popup that lives in the scene and is hidden and shown again rather than rebuilt. The popup
/// manager opens it with <see cref="Enable"/>; its close button calls <see cref="BasePopup.onClose"/>.
/// </summary>
public class CachedPopup : BasePopup
{
    /// <summary>The popup's own drawing group, switched with the object.</summary>
    public Component? canvas;

    public void Enable()
    {
        if (canvas is not null)
        {
            canvas.Enabled = true;
        }

        SceneObject.SetActive(true);
        ScalePopup();
        EmitOnPopupOpen();
    }

    public void Disable()
    {
        if (canvas is not null)
        {
            canvas.Enabled = false;
        }

        SceneObject.SetActive(false);
        EmitOnPopupClose();
    }

    public override void onClose() => Disable();

    /// <summary>A kept popup is announced by <see cref="Enable"/>, never by its first start.</summary>
    protected override void Start()
    {
    }
}
