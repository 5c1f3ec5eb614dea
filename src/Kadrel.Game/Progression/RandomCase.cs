using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.Tweening;
using Kadrel.Engine.UI;
using Kadrel.Game.Core;
using Kadrel.Game.Platform;

namespace Kadrel.Game.Progression;

/// <summary>
/// The case on screen. It lives 8 to 12 s from each appearance unless tapped. Its picture drops in
/// when it appears, then hops a little now and then to catch the eye, and fades in its last moment.
/// </summary>
public class RandomCase : Component
{
    public const float DropSeconds = 0.45f;
    public const float DropHeight = 90f;
    public const float HopEvery = 2.4f;
    public const float HopSeconds = 0.5f;
    public const float HopHeight = 14f;
    public const float FadeSeconds = 0.4f;

    public float countdownSeconds = 10f;
    public int id;

    /// <summary>The picture that moves; the object itself stays put, so taps always land on it.</summary>
    public Image? caseImage;

    private CaseManager? caseManager;
    private float shownFor;

    public void SetId(int newId) => id = newId;

    /// <summary>Shows a kind's picture; a case already showing drops in again at its new place.</summary>
    public void Show(Sprite? sprite)
    {
        if (caseImage is not null)
        {
            caseImage.Sprite = sprite;
            caseImage.Color = sprite is null ? Color.Clear : Color.White;
        }

        shownFor = 0;
    }

    /// <summary>The case's button: paid (or offered) by the manager, and gone from the screen.</summary>
    public void OnClick()
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        (caseManager ??= ManagerHelper.CaseManager)?.OnCaseClick(id, Transform.WorldCenter);
        SceneObject.SetActive(false);
    }

    protected override void Awake() => caseManager = ManagerHelper.CaseManager;

    protected override void OnEnable()
    {
        countdownSeconds = 8 + (4 * GamePlatform.Random.Value());
        shownFor = 0;
        Animate();
    }

    protected override void Update()
    {
        countdownSeconds -= Time.DeltaTime;
        if (countdownSeconds < 0)
        {
            SceneObject.SetActive(false);
            return;
        }

        shownFor += Time.DeltaTime;
        Animate();
    }

    private void Animate()
    {
        if (caseImage is null)
        {
            return;
        }

        float lift;
        if (shownFor < DropSeconds)
        {
            lift = DropHeight * (1f - Easing.Evaluate(Ease.OutBack, shownFor / DropSeconds));
        }
        else
        {
            // Between hops the picture rests, so a waiting case redraws nothing.
            var sinceHop = (shownFor - DropSeconds) % HopEvery;
            lift = sinceHop < HopSeconds ? HopHeight * MathF.Sin(MathF.PI * sinceHop / HopSeconds) : 0f;
        }

        // The drop is the case arriving, which the player follows; the hops after it are an
        // eye-catcher like the hints' pulse. Counted as followed motion, a hop every 2.4 s would
        // keep the whole screen at its full rate for as long as the case waits.
        caseImage.SceneObject.Ambient = shownFor >= DropSeconds;
        caseImage.Transform.AnchoredPosition = new Vector2(0, -MathF.Round(lift));
        var alpha = shownFor < DropSeconds ? Math.Clamp(shownFor / (DropSeconds * 0.5f), 0f, 1f) : 1f;
        if (countdownSeconds < FadeSeconds)
        {
            alpha = Math.Max(0f, countdownSeconds / FadeSeconds);
        }

        caseImage.Alpha = alpha;
    }
}
