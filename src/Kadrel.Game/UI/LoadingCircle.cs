using Kadrel.Engine.Core;

namespace Kadrel.Game.UI;

/// <summary>A spinner: turns its own rectangle counter-clockwise at a steady speed.</summary>
public sealed class LoadingCircle : Component
{
    public RectTransform? rectComponent;

    /// <summary>Degrees a second.</summary>
    public float rotateSpeed = 200f;

    protected override void Start() => rectComponent = Transform;

    protected override void Update()
    {
        if (rectComponent is not null)
        {
            rectComponent.Rotation = Spin(rectComponent.Rotation, rotateSpeed * Time.DeltaTime);
        }
    }

    /// <summary>Adds <paramref name="degrees"/> counter-clockwise, kept within one turn so it never loses precision.</summary>
    internal static float Spin(float rotation, float degrees) => (rotation - degrees) % 360f;
}
