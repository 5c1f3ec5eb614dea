using Kadrel.Engine.Core;
using Kadrel.Game.Progression;
using Kadrel.Game.Tapping;

namespace Kadrel.Game.Scenes.Main;

/// <summary>
/// Shows the "tap anywhere" hint only while the player is not tapping: it goes with the first tap
/// and comes back after a few quiet seconds, so it never competes with the shots for attention.
/// It also waits while a rank-up panel is up: dimmed under the panel it would go unseen, yet
/// its moving would redraw the screen under the panel on every frame.
/// </summary>
public sealed class TapHint : Component
{
    public const float QuietSeconds = 4f;

    public SceneObject? hint;

    private float quiet = QuietSeconds;
    private int panels;
    private TapEvent? onTap;
    private RankUpAnimEvent? onPanelOpen;
    private RankUpAnimEvent? onPanelClose;

    protected override void Start()
    {
        onTap = OnTap;
        TapManager.OnTapEvent += onTap;
        onPanelOpen = () => panels++;
        onPanelClose = () => panels = Math.Max(0, panels - 1);
        RankUpPanel.OnOpen += onPanelOpen;
        RankUpPanel.OnClose += onPanelClose;
    }

    protected override void Update()
    {
        quiet += Time.DeltaTime;
        var show = quiet >= QuietSeconds && panels == 0;
        if (hint is not null && hint.ActiveSelf != show)
        {
            hint.SetActive(show);
        }
    }

    protected override void OnDestroy()
    {
        if (onTap is not null)
        {
            TapManager.OnTapEvent -= onTap;
        }

        RankUpPanel.OnOpen -= onPanelOpen;
        RankUpPanel.OnClose -= onPanelClose;
    }

    private void OnTap(bool isCrit) => quiet = 0f;
}
