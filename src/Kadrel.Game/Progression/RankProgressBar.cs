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
    public float updateTimer = RefreshSeconds;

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

        var shown = percentage * 100f;
        // Hundredths as the two-decimal text rounds them: the text is only rebuilt when it changes.
        var hundredths = (long)Math.Round((double)shown * 100d, MidpointRounding.AwayFromZero);
        if (progressText is not null && hundredths != shownHundredths)
        {
            shownHundredths = hundredths;
            progressText.Text = Format(shown);
        }

        Redraw();
    }

    /// <summary>"25.00% to next rank": the percentage with exactly two decimals, made in one allocation.</summary>
    public static string Format(float percent)
    {
        Span<char> number = stackalloc char[32];
        percent.TryFormat(number, out var written, "F2", CultureInfo.InvariantCulture);
        Span<char> text = stackalloc char[written + TextSuffix.Length];
        number[..written].CopyTo(text);
        TextSuffix.AsSpan().CopyTo(text[written..]);
        return new string(text);
    }
}
