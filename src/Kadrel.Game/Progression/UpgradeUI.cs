using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.UI;

namespace Kadrel.Game.Progression;

/// <summary>
/// One row of the upgrade list: title, effect, icon and the buy button with the price. While the
/// player cannot pay, the button is disabled and the row's pictures turn grey. A click buys only
/// the upgrade the row showed when the press began, and a row that has just moved in ignores
/// presses for a moment: the second click of a double click would otherwise buy the next upgrade.
/// </summary>
public class UpgradeUI : Component
{
    /// <summary>How long a row ignores presses after a new upgrade moved into it.</summary>
    public const float MoveInGuardSeconds = 0.35f;

    public TextLabel? title;
    public TextLabel? desc;
    public Image? icon;
    public TextLabel? upgradeBtnText;
    public Button? upgradeButton;

    /// <summary>The buy button's panel and price colours, usable and not.</summary>
    public Color activeButtonColor = Color.White;
    public Color passiveButtonColor = Color.White;
    public Color activeTextColor = Color.White;
    public Color passiveTextColor = Color.White;

    public Image[] images = [];

    /// <summary>Runs for a click on the disabled button, with this row.</summary>
    public Action<UpgradeUI>? onRefusedClick;

    private Image? buttonImage;
    private Action? buyAction;
    private string description = string.Empty;
    private Color accent = Color.White;
    private double noteUntil = double.NegativeInfinity;
    private object? shown;
    private double shownSince = double.NegativeInfinity;
    private object? pressedOn;
    private double pressedAt;

    /// <summary>The item the row shows.</summary>
    public object? Shown => shown;

    /// <summary>What the row shows now; a change starts the move-in pause.</summary>
    public void SetShown(object item)
    {
        if (!ReferenceEquals(shown, item))
        {
            shown = item;
            shownSince = Time.TimeSinceStart;
            EndNote();
        }
    }

    public void SetTitle(string text)
    {
        if (title is not null)
        {
            title.Text = text;
        }
    }

    public void SetDescription(string text)
    {
        description = text;
        if (desc is not null && !NoteShowing)
        {
            desc.Text = text;
        }
    }

    /// <summary>The colour of the effect line, after the balance the upgrade raises.</summary>
    public void SetAccent(Color color)
    {
        accent = color;
        if (desc is not null && !NoteShowing)
        {
            desc.Color = color;
        }
    }

    /// <summary>Shows <paramref name="text"/> in place of the effect line for <paramref name="seconds"/>.</summary>
    public void ShowNote(string text, Color color, float seconds)
    {
        noteUntil = Time.TimeSinceStart + seconds;
        if (desc is not null)
        {
            desc.Text = text;
            desc.Color = color;
        }
    }

    public void SetIcon(Sprite? sprite)
    {
        if (icon is not null)
        {
            icon.Sprite = sprite;
            icon.Color = sprite is null ? Color.Clear : Color.White;
        }
    }

    /// <summary>Shows the price and makes <paramref name="action"/> the only thing a click does.</summary>
    public void SetButtonProperties(string cost, Action action)
    {
        if (upgradeBtnText is not null)
        {
            upgradeBtnText.Text = cost;
        }

        // A recycled row must never keep the previous upgrade's action.
        buyAction = action;
    }

    public void SetButtonState(bool isEnabled)
    {
        if (upgradeButton is null || upgradeButton.Interactable == isEnabled)
        {
            return;
        }

        foreach (var image in images)
        {
            image.Grey = !isEnabled;
        }

        if (buttonImage is not null)
        {
            buttonImage.Color = isEnabled ? activeButtonColor : passiveButtonColor;
        }

        if (upgradeBtnText is not null)
        {
            upgradeBtnText.Color = isEnabled ? activeTextColor : passiveTextColor;
        }

        upgradeButton.Interactable = isEnabled;
    }

    protected override void Awake()
    {
        var found = new List<Image>();
        Collect(SceneObject, found);
        images = [.. found];
        buttonImage = upgradeButton?.GetComponent<Image>();
        if (upgradeButton is not null)
        {
            upgradeButton.OnPress.AddListener(OnButtonPress);
            upgradeButton.OnClick.AddListener(OnButtonClick);
            upgradeButton.OnRefusedClick.AddListener(OnButtonRefused);
        }
    }

    protected override void Update()
    {
        if (noteUntil > double.NegativeInfinity && !NoteShowing)
        {
            EndNote();
        }
    }

    private bool NoteShowing => Time.TimeSinceStart < noteUntil;

    private void EndNote()
    {
        noteUntil = double.NegativeInfinity;
        if (desc is not null)
        {
            desc.Text = description;
            desc.Color = accent;
        }
    }

    private void OnButtonPress()
    {
        pressedOn = shown;
        pressedAt = Time.TimeSinceStart;
    }

    private void OnButtonClick()
    {
        var pressed = pressedOn;
        pressedOn = null;
        if (buyAction is null || !ReferenceEquals(pressed, shown) || pressedAt - shownSince < MoveInGuardSeconds)
        {
            return;
        }

        buyAction();
    }

    private void OnButtonRefused()
    {
        pressedOn = null;
        onRefusedClick?.Invoke(this);
    }

    private static void Collect(SceneObject obj, List<Image> into)
    {
        if (obj.GetComponent<Image>() is { } image)
        {
            into.Add(image);
        }

        foreach (var child in obj.Children)
        {
            Collect(child, into);
        }
    }
}
