/*
 * Shows one daily mission and passes its Collect press to DailyMissionManager. The manager calls
 * SetMission once for each row it creates, then UpdateValue on every counted event, including
 * those past the limit. Both end in CheckMissionCompleted, which picks the row's look from the
 * mission's IsRewarded flag and the value against its limit. The row holds the manager's own
 * UserMission object, and RewardMission pays only for that same instance.
 */
using System.Globalization;
using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.UI;
using Kadrel.Game.Core;
using Kadrel.Game.Persistence;

namespace Kadrel.Game.Records;

/// <summary>
/// One row of the missions card: icon, description, and either the bar with "120 / 500" or,
/// once complete, the Collect button; a collected mission turns to its rewarded colour.
/// </summary>
public class DailyMissionUI : Component
{
    public Image? background;
    public TextLabel? title;
    public Image? icon;
    public SceneObject? progressBar;
    public SceneObject? successButton;
    public Color bgColor = Color.White;
    public Color successBgColor = Color.White;
    public TextLabel? progressText;
    public TaskProgressBar? taskProgressBar;
    public Button? successRewardButton;
    public UserMission? activeMission;

    /// <summary>
    /// Starts at -1, which no count from 0 up equals, so a fresh mission still gets its "0 / 500"
    /// written.
    /// </summary>
    private int shownProgress = -1;

    public void SetMission(UserMission mission)
    {
        activeMission = mission ?? throw new ArgumentNullException(nameof(mission));
        if (icon is not null)
        {
            var sprite = ManagerHelper.UIManager?.GetUpgradeSprite(mission.ImgName);
            icon.Sprite = sprite;
            icon.Color = sprite is null ? Color.Clear : Color.White;
        }

        if (title is not null)
        {
            // Despite its name, this label shows the description, such as "Tap 500 times", not the
            // mission's Title.
            title.Text = ManagerHelper.DailyMissionManager?.GetMissionDescription(mission) ?? string.Empty;
        }

        SetProgressBar();
        CheckMissionCompleted(mission.Progress);
    }

    public void UpdateValue(int value)
    {
        if (activeMission is null)
        {
            return;
        }

        SetProgressText(value);
        taskProgressBar?.SetValue(value);
        CheckMissionCompleted(value);
    }

    private void SetProgressBar()
    {
        if (activeMission is null)
        {
            return;
        }

        // Progress keeps counting past the limit, so 620 of 500 is shown as 500.
        var shown = Math.Min(activeMission.Progress, activeMission.Limit);
        SetProgressText(shown);
        taskProgressBar?.SetCapacity(activeMission.Limit);
        taskProgressBar?.SetValue(shown);
    }

    // The text is made only when the number it shows changes: past the limit taps change nothing.
    private void SetProgressText(int value)
    {
        var shown = Math.Min(value, activeMission!.Limit);
        if (progressText is null || shown == shownProgress)
        {
            return;
        }

        shownProgress = shown;
        progressText.Text = shown.ToString(CultureInfo.InvariantCulture) + " / " + activeMission.Limit.ToString(CultureInfo.InvariantCulture);
    }

    private void CheckMissionCompleted(int value)
    {
        if (activeMission is null)
        {
            return;
        }

        // Tested before the limit, because a collected mission's progress still meets it and would
        // bring the Collect button back.
        if (activeMission.IsRewarded)
        {
            SetCompletedMissionUI();
            return;
        }

        // An active button means the row has already switched, so further taps past the limit
        // don't register the listener again.
        if (value < activeMission.Limit || successButton is { ActiveSelf: true })
        {
            return;
        }

        progressBar?.SetActive(false);
        successButton?.SetActive(true);
        if (successRewardButton is not null)
        {
            successRewardButton.OnClick.RemoveAllListeners();
            successRewardButton.OnClick.AddListener(OnRewardClick);
        }
    }

    /// <summary>
    /// Swaps the button back for the bar; repeating it on later progress events changes nothing
    /// more.
    /// </summary>
    private void SetCompletedMissionUI()
    {
        successButton?.SetActive(false);
        progressBar?.SetActive(true);
        if (background is not null)
        {
            background.Color = successBgColor;
        }
    }

    private void OnRewardClick()
    {
        if (activeMission is null)
        {
            return;
        }

        // The button is hidden before the reward is paid; RewardMission then sets IsRewarded,
        // which keeps later updates in this look.
        SetCompletedMissionUI();
        ManagerHelper.DailyMissionManager?.RewardMission(activeMission);
    }
}
