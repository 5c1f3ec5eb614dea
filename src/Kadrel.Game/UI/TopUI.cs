using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Game.Core;

namespace Kadrel.Game.UI;

/// <summary>
/// Moves the top bar's elements below a display cut-out. The desktop window shows the whole
/// canvas, so its safe area is the whole screen and nothing moves; the rule stays for screens
/// that report a smaller one.
/// </summary>
public sealed class TopUI : Component
{
    /// <summary>The screen's height and its safe area (from its bottom edge), in canvas pixels.</summary>
    public float screenHeight = GameSettings.CanvasSize.Y;
    public float safeAreaY;
    public float safeAreaHeight = GameSettings.CanvasSize.Y;

    /// <summary>The height of the unsafe band at the top of the screen.</summary>
    public float Inset => screenHeight - safeAreaHeight - safeAreaY;

    protected override void Start()
    {
        var inset = Inset;
        if (inset == 0)
        {
            return;
        }

        foreach (var child in SceneObject.Children)
        {
            // Canvas y grows downwards, so moving below the band is a larger y.
            child.Transform.AnchoredPosition += new Vector2(0, inset);
        }
    }
}
