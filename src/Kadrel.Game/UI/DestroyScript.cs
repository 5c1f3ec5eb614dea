using Kadrel.Engine.Core;

namespace Kadrel.Game.UI;

/// <summary>Removes its object when called: the end of a reward fly-in.</summary>
public sealed class DestroyScript : Component
{
    public void DestroyObject() => Engine.Destroy(SceneObject);
}
