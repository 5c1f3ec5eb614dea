using Kadrel.Engine.Core;

namespace Kadrel.Game.UI;

/// <summary>Turns the shine behind a reward slowly, one degree a second.</summary>
public sealed class ShineRotator : Component
{
    protected override void Update() => Transform.Rotation = LoadingCircle.Spin(Transform.Rotation, Time.DeltaTime);
}
