namespace Kadrel.Game.Core;

/// <summary>
/// Remembers the last amount a label showed and its text, so a balance that did not change is not
/// formatted (and allocated) again on the next tick.
/// </summary>
public sealed class LabelCache
{
    private double last = double.NaN;
    private string text = string.Empty;
    private NumberNotation notation;

    public string Format(double value)
    {
        // A change of notation in the settings writes the same amount anew.
        var current = NumberFormat.Current;
        if (value.Equals(last) && current == notation)
        {
            return text;
        }

        last = value;
        notation = current;
        text = NumberFormat.Format(value, current);
        return text;
    }
}
