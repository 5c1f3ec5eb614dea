using Kadrel.Engine.Core;

namespace Kadrel.Game.UI;

/// <summary>
/// Turns the shine behind a reward slowly, one degree a second. The turn itself is kept exact,
/// but the picture is shown at whole steps of <see cref="Step"/> degrees: a thirtieth of a degree
/// a frame moves its rim by a sliver of a pixel yet redraws its whole box, while a quarter
/// degree, still under half a pixel at the rim, redraws it four times a second.
/// </summary>
public sealed class ShineRotator : Component
{
    /// <summary>The smallest turn the picture shows, in degrees.</summary>
    public const float Step = 0.25f;

    private float angle;

    /// <summary>The exact angle turned so far, within one turn; the picture shows it to the step below.</summary>
    internal float Angle => angle;

    protected override void OnEnable()
    {
        SceneObject.Ambient = true;
        angle = Transform.Rotation;
    }

    protected override void Update()
    {
        angle = LoadingCircle.Spin(angle, Time.DeltaTime);
        Transform.Rotation = Shown(angle);
    }

    /// <summary>The angle the picture shows for an exact one: the step it has reached.</summary>
    internal static float Shown(float angle) => MathF.Truncate(angle / Step) * Step;
}
