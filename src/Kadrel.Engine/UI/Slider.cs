using Kadrel.Engine.Core;

namespace Kadrel.Engine.UI;

/// <summary>A bar filled from the left by <see cref="Value"/> (0..1, clamped) through its fill object.</summary>
public sealed class Slider : Component
{
    private float value;

    /// <summary>The fill object: stretched over the bar, its right edge follows the value.</summary>
    public SceneObject? Fill { get; set; }

    public float Value
    {
        get => value;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            this.value = v;
            Apply();
        }
    }

    protected internal override void Awake() => Apply();

    private void Apply()
    {
        if (Fill is null)
        {
            return;
        }

        var t = Fill.Transform;
        t.AnchorMin = new System.Numerics.Vector2(0, 0);
        t.AnchorMax = new System.Numerics.Vector2(value, 1);
        t.SizeDelta = System.Numerics.Vector2.Zero;
        t.AnchoredPosition = System.Numerics.Vector2.Zero;
        Fill.SetActive(value > 0f);
    }
}
