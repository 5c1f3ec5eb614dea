using System.Globalization;
using Kadrel.Engine.Core;
using Kadrel.Engine.UI;
using Kadrel.Game.Audio;
using Kadrel.Game.Core;

namespace Kadrel.Game.Records;

/// <summary>
/// The achievement list: every achievement in display order (rewards waiting first, then the open
/// ones by reward, then the collected ones), each row with its progress or its Collect button,
/// under a header of collected out of all. This popup is the data source of its recycling list.
/// The order is taken when the popup opens and kept while it is open, so a row never moves under
/// the pointer: a double click on Collect meets the same, now collected, row twice.
/// </summary>
public class AchievementPopup : Component, IRecyclingListSource
{
    public TextLabel? progressText;
    public RecyclingList? scrollRect;
    public StatsManager? statsManager;
    public List<Achievement> achievements = [];

    // One collect action per achievement, so refilling rows never makes new closures.
    private readonly Dictionary<int, Action> rewardActions = [];
    private int refillFrame = -1;

    int IRecyclingListSource.ItemCount => GetItemCount();

    public int GetItemCount() => achievements.Count;

    void IRecyclingListSource.FillRow(SceneObject row, int index) => SetCell(row, index);

    public void SetCell(SceneObject cell, int index)
    {
        ArgumentNullException.ThrowIfNull(cell);
        var row = cell.GetComponent<AchievementUI>();
        if (row is null || statsManager is null || index < 0 || index >= achievements.Count)
        {
            return;
        }

        var a = achievements[index];
        row.SetTitle(a.Title);
        row.SetDescription(statsManager.GetAchievementDescription(a));
        row.SetIcon(a.Image);

        // The shown progress never passes the threshold.
        var v = Math.Min(statsManager.GetAchievementStatus(a.Type), a.Value);
        var text = AchievementEnum.IsAmountKind(a.Type)
            ? Utility.ShortenNumber(v) + " / " + Utility.ShortenNumber(a.Value)
            : StatsManager.Plain(v) + " / " + StatsManager.Plain(a.Value);
        row.SetProgressBar(text, a.Value, v);

        if (statsManager.UnlockedAchievements.Contains(a.Id))
        {
            row.SetBackgroundToCompleted();
            row.SetProgressBarActive(false);
            row.EnableRewardButton(RewardAction(a.Id));
            return;
        }

        if (statsManager.RewardedAchievements.Contains(a.Id))
        {
            row.SetBackgroundToCompleted();
        }
        else
        {
            row.SetBackgroundToAvailable();
        }

        row.SetProgressBarActive(true);
        row.DisableRewardButton();
    }

    protected override void OnEnable()
    {
        if (statsManager is null)
        {
            return;
        }

        UpdateAchievementList();
        scrollRect?.ScrollToTop();

        // The list measures its viewport when it lays out; on the frame the popup appears it has
        // not been measured yet, so the rows are filled again on the next frame.
        refillFrame = Time.FrameCount + 1;
    }

    protected override void Start()
    {
        statsManager = ManagerHelper.StatsManager;
        UpdateAchievementList();
        UpdateProgressText();
        if (scrollRect is not null)
        {
            scrollRect.Source = this;
        }

        refillFrame = Time.FrameCount + 1;
    }

    protected override void Update()
    {
        if (refillFrame >= 0 && Time.FrameCount >= refillFrame)
        {
            refillFrame = -1;
            scrollRect?.RefreshVisibleRows();
        }
    }

    private void UpdateAchievementList() => achievements = statsManager?.GetOrderedAchievements() ?? [];

    private void UpdateProgressText()
    {
        if (progressText is not null && statsManager is not null)
        {
            progressText.Text = statsManager.GetRewardedAchievementCount().ToString(CultureInfo.InvariantCulture)
                + "/" + achievements.Count.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void OnRewardClick(int id)
    {
        // A stale row's press finds the reward already paid.
        if (statsManager is null || !statsManager.UnlockedAchievements.Contains(id))
        {
            return;
        }

        statsManager.GiveAchievementReward(id);
        SoundManager.instance?.PlayUpgradeBuySound();

        // The collected row stays where it is until the next open; re-sorting now would slide the
        // next waiting award under a second click the player made before seeing the list move.
        UpdateProgressText();
        scrollRect?.RefreshVisibleRows();
    }

    private Action RewardAction(int id)
    {
        if (!rewardActions.TryGetValue(id, out var action))
        {
            action = MakeRewardAction(id);
            rewardActions[id] = action;
        }

        return action;
    }

    // Apart from RewardAction, whose every call would otherwise pay for the closure it rarely makes.
    private Action MakeRewardAction(int id) => () => OnRewardClick(id);
}
