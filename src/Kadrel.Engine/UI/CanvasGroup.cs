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
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, presses pass through the group to what lies behind it.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    public bool Interactable { get; set; } = true;
}
