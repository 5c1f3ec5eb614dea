using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Game.Core;

namespace Kadrel.Game.UI;

/// <summary>
/// Shrinks chosen objects and popups on screens wider than a tall phone. The desktop keeps the
/// portrait canvas whatever the window's shape (the rest is letterboxed), so the screen it sees is
/// always 9:16 and nothing shrinks; the rule stays for screens that are wider.
/// </summary>
public sealed class ScreenScaler : Component
{
    public const float TallestAspect = 0.59f;

    public List<SceneObject> objectsToBeScaled = [];
    public List<SceneObject> popupsToBeScaled = [];

    /// <summary>The screen's resolution as the game sees it.</summary>
    public Vector2 screenSize = GameSettings.CanvasSize;

    /// <summary>The scales for objects and popups at <paramref name="aspect"/> (width ÷ height); one for tall screens.</summary>
    public static (float Objects, float Popups) ScalesFor(float aspect) =>
        aspect <= TallestAspect ? (1f, 1f) : (0.35f / (aspect * aspect), 0.6f / aspect);

    protected override void Start()
    {
        var aspect = screenSize.X / screenSize.Y;
        if (aspect <= TallestAspect)
        {
            return;
        }

        var (objects, popups) = ScalesFor(aspect);
        foreach (var o in objectsToBeScaled)
        {
            o.Transform.LocalScale = new Vector2(objects, objects);
        }

        foreach (var p in popupsToBeScaled)
        {
            p.Transform.LocalScale = new Vector2(popups, popups);
        }
    }
}
