using System.Globalization;
using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.UI;
using Kadrel.Game.Records;

namespace Kadrel.Game.Tapping;

/// <summary>
/// One row of the gun popup: the gun's picture, name and multiplier, and on the right either the
/// progress towards its unlock (the case kind, "7 / 20" and a bar), the equip button, or the
/// equipped marker. Each operation sets one thing.
/// </summary>
public class GunUI : Component
{
    public TextLabel? titleText;
    public TextLabel? gunMultiplierText;
    public Image? previewImage;
    public Image? backgroundImage;
    public SceneObject? equipButton;
    public SceneObject? progressButton;
    public SceneObject? activeStatusObject;
    public Button? gunUIButton;

    /// <summary>The row backgrounds: equipped, locked and unlocked.</summary>
    public Color gunSelectedUIColor = Color.White;
    public Color gunLockedUIColor = Color.White;
    public Color gunUnlockedUIColor = Color.White;

    public void SetTitle(string title)
    {
        if (titleText is not null)
        {
            titleText.Text = title;
        }
    }

    /// <summary>"x" and the multiplier in its shortest form: 1.5 gives x1.5, 2 gives x2.</summary>
    public void SetMultiplierText(double multiplier)
    {
        if (gunMultiplierText is not null)
        {
            gunMultiplierText.Text = "x" + multiplier.ToString("G15", CultureInfo.InvariantCulture);
        }
    }

    public void SetPreviewImage(Sprite? previewImg)
    {
        if (previewImage is not null)
        {
            previewImage.Sprite = previewImg;
            previewImage.Color = previewImg is null ? Color.Clear : Color.White;
        }
    }

    /// <summary>A locked gun's picture is shown in grey.</summary>
    public void SetPreviewGrey(bool grey)
    {
        if (previewImage is not null)
        {
            previewImage.Grey = grey;
        }
    }

    public void SetButtonState(bool state)
    {
        if (gunUIButton is not null)
        {
            gunUIButton.Interactable = state;
        }
    }

    public void SetButtonAction(Action action)
    {
        gunUIButton?.OnClick.AddListener(action);
    }

    public void SetActiveStatus(bool state) => activeStatusObject?.SetActive(state);

    public void SetEquipButtonState(bool state) => equipButton?.SetActive(state);

    public void SetProgressState(bool state) => progressButton?.SetActive(state);

    /// <summary>The unlock progress: "7 / 20", the bar at 7 of 20, and the picture of the case kind it takes.</summary>
    public void SetProgressContent(int progressBarValue, int caseLimit, Sprite? caseImg)
    {
        if (progressButton is null)
        {
            return;
        }

        if (progressButton.FindDescendant("Text")?.GetComponent<TextLabel>() is { } text)
        {
            text.Text = progressBarValue.ToString(CultureInfo.InvariantCulture) + " / " + caseLimit.ToString(CultureInfo.InvariantCulture);
        }

        if (progressButton.GetComponentInChildren<TaskProgressBar>(includeInactive: true) is { } bar)
        {
            bar.SetCapacity(caseLimit);
            bar.SetValue(progressBarValue);
        }

        if (progressButton.FindDescendant("CaseImg")?.GetComponent<Image>() is { } image)
        {
            image.Sprite = caseImg;
            image.Color = caseImg is null ? Color.Clear : Color.White;
        }
    }

    public void SetSelectedBackground() => SetBackground(gunSelectedUIColor);

    public void SetLockedBackground() => SetBackground(gunLockedUIColor);

    public void SetUnlockedBackground() => SetBackground(gunUnlockedUIColor);

    private void SetBackground(Color color)
    {
        if (backgroundImage is not null)
        {
            backgroundImage.Color = color;
        }
    }
}
