using Kadrel.Engine.Core;
using Kadrel.Game.Core;
using Kadrel.Game.Tapping;

namespace Kadrel.Game.UI;

/// <summary>
/// Shows the first-play hint to a player who has not earned a single skill point yet; the hint
/// goes with the first shot, since by then the player has found the gun.
/// </summary>
public sealed class TutorialManager : Component
{
    public SceneObject? beginningTutorial;

    private TapEvent? onTap;

    protected override void Start()
    {
        if (beginningTutorial is not { IsDestroyed: false })
        {
            return;
        }

        beginningTutorial.SetActive(ManagerHelper.ScoreManager?.skillTotal == 0);

        // Listening for as long as the screen lives, whether or not the hint shows, keeps the
        // subscriptions of one visit to the main screen the same as the next one's.
        onTap = _ => beginningTutorial?.SetActive(false);
        TapManager.OnTapEvent += onTap;
    }

    protected override void OnDestroy()
    {
        if (onTap is not null)
        {
            TapManager.OnTapEvent -= onTap;
        }
    }
}
