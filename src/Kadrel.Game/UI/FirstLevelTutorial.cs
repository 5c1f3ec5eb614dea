using Kadrel.Engine.Core;
using Kadrel.Game.Core;
using Kadrel.Game.Progression;
using Kadrel.Game.Tapping;

namespace Kadrel.Game.UI;

/// <summary>
/// The rank-1 hint: first "tap here" over the gun, then after the first shot a hand that keeps
/// tapping there; it goes for good once the player is past rank 1. The first shot counts as the
/// hint's click, so the hint never takes a shot away from the play area.
/// </summary>
public sealed class FirstLevelTutorial : Component
{
    public SceneObject? firstTutorial;
    public SceneObject? handAnimation;

    private RankUpEvent? onRankUp;
    private TapEvent? onTap;

    public void OnFirstClick()
    {
        firstTutorial?.SetActive(false);
        handAnimation?.SetActive(true);
    }

    internal void CheckVisibility(int rank)
    {
        if (rank > 1)
        {
            Engine.Destroy(SceneObject);
        }
    }

    protected override void Start()
    {
        CheckVisibility(ManagerHelper.RankManager?.currentRank ?? 1);
        onRankUp = CheckVisibility;
        RankManager.OnRankUp += onRankUp;
        onTap = _ =>
        {
            if (firstTutorial is { ActiveSelf: true })
            {
                OnFirstClick();
            }
        };
        TapManager.OnTapEvent += onTap;
    }

    protected override void OnDestroy()
    {
        if (onRankUp is not null)
        {
            RankManager.OnRankUp -= onRankUp;
        }

        if (onTap is not null)
        {
            TapManager.OnTapEvent -= onTap;
        }
    }
}
