using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.UI;

namespace Kadrel.Game.Records;

/// <summary>
/// One row of the achievement list: icon, title, description, and either the progress bar with
/// its numbers or the Collect button of a reward that waits. Reached achievements have the
/// completed background.
/// </summary>
public class AchievementUI : Component
{
    public TextLabel? title;
    public TextLabel? desc;
    public Image? icon;
    public Button? rewardBtn;
    public TaskProgressBar? progressBar;
    public TextLabel? progressBarText;
    public Image? backgroundImage;
    public Sprite? achievementAvailableSprite;
    public Sprite? achievementCompletedSprite;

    /// <summary>The backgrounds' colours, with or without a picture.</summary>
    public Color availableColor = Color.White;
    public Color completedColor = Color.White;

    public void SetTitle(string val) => SetText(title, val);

    public void SetDescription(string val) => SetText(desc, val);

    public void SetIcon(Sprite? val)
    {
        if (icon is not null)
        {
            icon.Sprite = val;
            icon.Color = val is null ? Color.Clear : Color.White;
        }
    }

    public void SetProgressBar(string text, double capacity, double value)
    {
        SetText(progressBarText, text);
        progressBar?.SetCapacity(capacity);
        progressBar?.SetValue(value);
    }

    public void SetProgressBarActive(bool val) => progressBar?.SceneObject.SetActive(val);

    public void SetBackgroundToCompleted() => SetBackground(achievementCompletedSprite, completedColor);

    public void SetBackgroundToAvailable() => SetBackground(achievementAvailableSprite, availableColor);

    /// <summary>Shows the Collect button with <paramref name="callback"/> as its only listener.</summary>
    public void EnableRewardButton(Action callback)
    {
        if (rewardBtn is null)
        {
            return;
        }

        rewardBtn.SceneObject.SetActive(true);
        rewardBtn.OnClick.RemoveAllListeners();
        rewardBtn.OnClick.AddListener(callback);
    }

    public void DisableRewardButton()
    {
        if (rewardBtn is null)
        {
            return;
        }

        rewardBtn.SceneObject.SetActive(false);
        rewardBtn.OnClick.RemoveAllListeners();
    }

    private void SetBackground(Sprite? sprite, Color color)
    {
        if (backgroundImage is not null)
        {
            backgroundImage.Sprite = sprite;
            backgroundImage.Color = color;
        }
    }

    private static void SetText(TextLabel? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
