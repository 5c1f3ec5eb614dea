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

        var show = ManagerHelper.ScoreManager?.skillTotal == 0;
        beginningTutorial.SetActive(show);
        if (show)
        {
            onTap = _ => HideHint();
            TapManager.OnTapEvent += onTap;
        }
    }

    protected override void OnDestroy() => StopListening();

    private void HideHint()
    {
        beginningTutorial?.SetActive(false);
        StopListening();
    }

    private void StopListening()
    {
        if (onTap is not null)
        {
            TapManager.OnTapEvent -= onTap;
            onTap = null;
        }
    }
}
