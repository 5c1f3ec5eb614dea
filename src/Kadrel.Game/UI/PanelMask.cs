using Kadrel.Engine.Core;

namespace Kadrel.Game.UI;

/// <summary>A layer that removes itself when tapped; its button calls <see cref="OnClick"/>.</summary>
public sealed class PanelMask : Component
{
    public void OnClick() => Engine.Destroy(SceneObject);
}
