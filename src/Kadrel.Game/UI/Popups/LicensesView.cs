using Kadrel.Engine.Core;
using Kadrel.Engine.UI;
using Kadrel.Game.Content;

namespace Kadrel.Game.UI.Popups;

/// <summary>
/// The licences page's scroll list: the shipped licences document, wrapped to the page's width
/// once when the page is first shown. Headings (lines starting "== ") are drawn bold in amber.
/// </summary>
public sealed class LicensesView : Component, IRecyclingListSource
{
    public const string DocumentPath = "Data/licenses.txt";
    public const string HeadingPrefix = "== ";

    /// <summary>The size of the page's text and the width of its lines, in canvas units.</summary>
    public const float TextSize = Theme.TextSmall - 2;
    public const float LineWidth = 760;

    public RecyclingList? list;

    private List<string>? lines;

    public int ItemCount => Lines.Count;

    internal List<string> Lines => lines ??= Wrap(
        GameContent.ReadText(DocumentPath) ?? "The licences document is missing from this build.",
        (text, bold) => Engine.TextMeasure.MeasureText(text, TextSize, bold).X,
        LineWidth);

    public void FillRow(SceneObject row, int index)
    {
        ArgumentNullException.ThrowIfNull(row);
        var label = row.GetComponentInChildren<TextLabel>();
        if (label is null)
        {
            return;
        }

        var line = Lines[index];
        var heading = line.StartsWith(HeadingPrefix, StringComparison.Ordinal);
        label.Text = heading ? line[HeadingPrefix.Length..] : line;
        label.Bold = heading;
        label.Color = heading ? Theme.Amber : Theme.TextMuted;
    }

    private bool shownBefore;

    /// <summary>Each opening starts at the top; the first is laid out by the list itself once it wakes.</summary>
    protected override void OnEnable()
    {
        if (shownBefore)
        {
            list?.ScrollToTop();
        }

        shownBefore = true;
    }

    /// <summary>
    /// Breaks the text into lines no wider than <paramref name="width"/> as <paramref name="measure"/>
    /// (text, bold) finds them, at spaces where it can; headings are measured bold. A line too wide
    /// for the page takes in the hard-wrapped lines that continue its sentence, so the text flows to
    /// the page's width instead of breaking twice.
    /// </summary>
    internal static List<string> Wrap(string text, Func<string, bool, float> measure, float width)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measure);
        var result = new List<string>();
        var raw = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (var i = 0; i < raw.Length; i++)
        {
            var line = Clean(raw[i]);
            var heading = line.StartsWith(HeadingPrefix, StringComparison.Ordinal);
            var rest = heading ? line[HeadingPrefix.Length..] : line;
            var last = rest;
            while (!heading && i + 1 < raw.Length && measure(last, false) > width && Continues(last, Clean(raw[i + 1])))
            {
                last = Clean(raw[++i]);
                rest += " " + last;
            }

            Break(rest, heading, measure, width, result);
        }

        return result;
    }

    private static string Clean(string line) => line.TrimEnd().Replace("\t", "    ", StringComparison.Ordinal);

    /// <summary>Whether <paramref name="next"/> carries on the sentence of <paramref name="line"/> rather than starting something new.</summary>
    private static bool Continues(string line, string next)
    {
        // A list of copyright holders keeps one holder a line.
        if (next.Length == 0 || next.StartsWith(HeadingPrefix, StringComparison.Ordinal)
            || next.StartsWith("Copyright", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        var first = next[0];
        if (char.IsLower(first))
        {
            return true;
        }

        return (char.IsLetterOrDigit(first) || first == '"')
            && !line.EndsWith('.') && !line.EndsWith(':') && !line.EndsWith(';');
    }

    private static void Break(string text, bool heading, Func<string, bool, float> measure, float width, List<string> result)
    {
        var prefix = heading ? HeadingPrefix : string.Empty;
        if (measure(text, heading) <= width)
        {
            result.Add(prefix + text);
            return;
        }

        // An indented line keeps its indent on every piece.
        var words = text.TrimStart();
        var indent = text[..(text.Length - words.Length)];
        var current = string.Empty;
        foreach (var word in words.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = current.Length == 0 ? indent + word : current + " " + word;
            if (measure(candidate, heading) <= width)
            {
                current = candidate;
                continue;
            }

            if (current.Length > 0)
            {
                result.Add(prefix + current);
            }

            current = indent + word;

            // A word longer than the page is cut where the page ends.
            while (current.Length > 1 && measure(current, heading) > width)
            {
                var cut = current.Length - 1;
                while (cut > 1 && measure(current[..cut], heading) > width)
                {
                    cut--;
                }

                result.Add(prefix + current[..cut]);
                current = current[cut..];
            }
        }

        if (current.Length > 0)
        {
            result.Add(prefix + current);
        }
    }
}
