using Kadrel.Engine.Core;
using Kadrel.Engine.Tweening;

namespace Kadrel.Engine.UI;

/// <summary>Opacity and input switch for an object and everything under it.</summary>
public sealed class CanvasGroup : Component, IAlphaTarget
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (alpha != value)
            {
                alpha = value;
                SceneObject?.Moved();
            }
        }
    }

    /// <summary>When false, presses pass through the group to what lies behind it.</summary>
    public bool BlocksRaycasts
    {
        get;
        set => Set(ref field, value);
    } = true;

    public bool Interactable
    {
        get;
        set => Set(ref field, value);
    } = true;

    /// <summary>Stores a switch; a change has the next layout pass run, since the pass records who takes input.</summary>
    private void Set(ref bool stored, bool value)
    {
        if (stored != value)
        {
            stored = value;
            SceneObject?.LayoutChanged();
        }
    }
}
