using System.Globalization;
using Kadrel.Engine.UI;
using Kadrel.Game.Core;
using Kadrel.Game.Records;

namespace Kadrel.Game.Progression;

/// <summary>
/// The rank bar of the main screen: how far the SP total is into the step to the next rank, as a
/// bar and "…% to next rank", refreshed twice a second. From rank 4 on it shows the square root of
/// the real fraction, so a long step fills faster at first.
/// </summary>
public sealed class RankProgressBar : BaseProgressBar
{
    public const float RefreshSeconds = 0.5f;
    public const string TextSuffix = "% to next rank";

    public RankManager? rankManager;
    public TextLabel? progressText;
    // Due at once, so the first frame already shows the bar and its text.
    public float updateTimer;

    private long shownHundredths = -1;

    protected override void Start()
    {
        rankManager = ManagerHelper.RankManager;
        BaseStart();
    }

    protected override void Update()
    {
        updateTimer -= Time.DeltaTime;
        if (!(updateTimer < 0))
        {
            return;
        }

        updateTimer = RefreshSeconds;
        if (rankManager is null)
        {
            return;
        }

        value = rankManager.GetCurrentRankProgress();
        capacity = rankManager.GetRequiredSkillPointForNextRank();

        // An empty step counts as complete, and progress never reads below nothing.
        var fraction = capacity > 0 ? value / capacity : 1d;
        percentage = (float)Math.Clamp(double.IsNaN(fraction) ? 0d : fraction, 0d, 1d);
        if (rankManager.currentRank > 3)
        {
            percentage = MathF.Sqrt(percentage);
        }

        // The text is only rebuilt when its hundredths change, and made from those same hundredths,
        // so an exact tie never leaves it a hundredth behind.
        var hundredths = Hundredths(percentage * 100f);
        if (progressText is not null && hundredths != shownHundredths)
        {
            shownHundredths = hundredths;
            progressText.Text = FormatHundredths(hundredths);
        }

        Redraw();
    }

    /// <summary>"25.00% to next rank": the percentage with exactly two decimals, ties rounded up.</summary>
    public static string Format(float percent) => FormatHundredths(Hundredths(percent));

    /// <summary>The percentage in whole hundredths, halves rounded away from zero.</summary>
    public static long Hundredths(float percent) => (long)Math.Round((double)percent * 100d, MidpointRounding.AwayFromZero);

    /// <summary>"12.50% to next rank" from 1250 hundredths, made in one allocation.</summary>
    public static string FormatHundredths(long hundredths)
    {
        Span<char> text = stackalloc char[32 + TextSuffix.Length];
        (hundredths / 100).TryFormat(text, out var written, default, CultureInfo.InvariantCulture);
        text[written++] = '.';
        var cents = (int)Math.Abs(hundredths % 100);
        text[written++] = (char)('0' + (cents / 10));
        text[written++] = (char)('0' + (cents % 10));
        TextSuffix.AsSpan().CopyTo(text[written..]);
        return new string(text[..(written + TextSuffix.Length)]);
    }
}
