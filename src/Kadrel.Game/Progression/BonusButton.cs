using System.Globalization;
using Kadrel.Engine.Core;
using Kadrel.Engine.UI;

namespace Kadrel.Game.Progression;

/// <summary>
/// The label of the main screen's advert button: the bonus multiplier ("x2"), written every ten
/// seconds. While a bonus runs the button's caption gives way to the time left, which the bonus
/// manager writes.
/// </summary>
public sealed class BonusButton : Component
{
    public const float RefreshSeconds = 10f;

    public BonusManager? bonusManager;
    public float updateTimer = RefreshSeconds;
    public TextLabel? bonusText;

    /// <summary>The time-left label, shown in place of <see cref="captionText"/> while a bonus runs.</summary>
    public TextLabel? timeText;
    public TextLabel? captionText;

    private float shownMultiplier = float.NaN;

    /// <summary>"x" and the multiplier with no space: x2, x2.5.</summary>
    public static string MultiplierText(float multiplier) => "x" + multiplier.ToString("G7", CultureInfo.InvariantCulture);

    protected override void Start()
    {
        bonusManager = AdvertManager.instance;
        bonusText = SceneObject.FindDescendant("multiplierTxt")?.GetComponent<TextLabel>();

        // The screen's first frame shows the dot or the time left rather than waiting for the
        // bonus manager's next once-a-second refresh; the managers and the rank have started by now.
        bonusManager?.RefreshAdButton();
        ShowTimeOrCaption();
    }

    protected override void Update()
    {
        updateTimer -= Time.DeltaTime;
        if (updateTimer < 0)
        {
            updateTimer = RefreshSeconds;
            if (bonusManager is not null && bonusText is not null)
            {
                var multiplier = bonusManager.GetSkillBonusMultiplier();
                if (!multiplier.Equals(shownMultiplier))
                {
                    shownMultiplier = multiplier;
                    bonusText.Text = MultiplierText(multiplier);
                }
            }
        }

        ShowTimeOrCaption();
    }

    private void ShowTimeOrCaption()
    {
        var running = bonusManager is { bonusLeftSeconds: > 0 } && timeText is { Text.Length: > 0 };
        if (timeText is not null)
        {
            timeText.Enabled = running;
        }

        if (captionText is not null)
        {
            captionText.Enabled = !running;
        }
    }
}
