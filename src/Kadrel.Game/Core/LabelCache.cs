namespace Kadrel.Game.Core;

/// <summary>
/// Remembers the last amount a label showed and its text, so a balance that did not change is not
/// formatted (and allocated) again on the next tick.
/// </summary>
public sealed class LabelCache
{
    private double last = double.NaN;
    private string text = string.Empty;

    public string Format(double value)
    {
        if (value.Equals(last))
        {
            return text;
        }

        last = value;
        text = Utility.ShortenNumber(value);
        return text;
    }
}
