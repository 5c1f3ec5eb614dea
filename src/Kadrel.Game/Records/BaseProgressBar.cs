using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.UI;

namespace Kadrel.Game.Records;

/// <summary>A bar that stretches its fill image (the child "progressBar") by the filled fraction.</summary>
public abstract class BaseProgressBar : Component
{
    public double value;
    public double capacity = 1;
    public float percentage;
    public Image? valueImage;

    protected void BaseStart() => valueImage ??= SceneObject.FindDescendant("progressBar")?.GetComponent<Image>();

    protected void Redraw()
    {
        if (valueImage is not null)
        {
            valueImage.Transform.LocalScale = new Vector2(Math.Clamp(percentage, 0f, 1f), 1f);
        }
    }
}
