using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.UI;

namespace Kadrel.Game.Progression;

/// <summary>
/// One row of the upgrade list: title, effect, icon and the buy button with the price. While the
/// player cannot pay, the button is disabled and the row's pictures turn grey.
/// </summary>
public class UpgradeUI : Component
{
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

    private Image? buttonImage;

    public void SetTitle(string text)
    {
        if (title is not null)
        {
            title.Text = text;
        }
    }

    public void SetDescription(string text)
    {
        if (desc is not null)
        {
            desc.Text = text;
        }
    }

    /// <summary>The colour of the effect line, after the balance the upgrade raises.</summary>
    public void SetAccent(Color color)
    {
        if (desc is not null)
        {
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

    /// <summary>Shows the price and makes <paramref name="action"/> the button's only listener.</summary>
    public void SetButtonProperties(string cost, Action action)
    {
        if (upgradeBtnText is not null)
        {
            upgradeBtnText.Text = cost;
        }

        if (upgradeButton is not null)
        {
            // A recycled row must never keep the previous upgrade's action.
            upgradeButton.OnClick.RemoveAllListeners();
            upgradeButton.OnClick.AddListener(action);
        }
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
