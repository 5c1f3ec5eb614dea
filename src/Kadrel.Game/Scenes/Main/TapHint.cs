using Kadrel.Engine.Core;
using Kadrel.Game.Tapping;

namespace Kadrel.Game.Scenes.Main;

/// <summary>
/// Shows the "tap anywhere" hint only while the player is not tapping: it goes with the first tap
/// and comes back after a few quiet seconds, so it never competes with the shots for attention.
/// </summary>
public sealed class TapHint : Component
{
    public const float QuietSeconds = 4f;

    public SceneObject? hint;

    private float quiet = QuietSeconds;
    private TapEvent? onTap;

    protected override void Start()
    {
        onTap = OnTap;
        TapManager.OnTapEvent += onTap;
    }

    protected override void Update()
    {
        quiet += Time.DeltaTime;
        var show = quiet >= QuietSeconds;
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
    }

    private void OnTap(bool isCrit) => quiet = 0f;
}
