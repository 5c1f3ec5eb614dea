using Kadrel.Engine.Core;

namespace Kadrel.Engine.UI;

/// <summary>An on/off switch: a click flips it; the checkmark object shows the on state.</summary>
public sealed class Toggle : Component, IPointerClickHandler
{
    private bool isOn = true;

    /// <summary>Shown while on, hidden while off.</summary>
    public SceneObject? Checkmark { get; set; }

    /// <summary>Shown while off (optional).</summary>
    public SceneObject? OffMark { get; set; }

    public bool Interactable { get; set; } = true;

    /// <summary>Raised with the new state after a change by the player or by <see cref="IsOn"/>.</summary>
    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value)
            {
                return;
            }

            isOn = value;
            Apply();
            ValueChanged?.Invoke(value);
        }
    }

    /// <summary>Sets the state without raising <see cref="ValueChanged"/>, as a screen does when it opens.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        Apply();
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (Interactable)
        {
            IsOn = !isOn;
        }
    }

    protected internal override void Awake() => Apply();

    private void Apply()
    {
        Checkmark?.SetActive(isOn);
        OffMark?.SetActive(!isOn);
    }
}
