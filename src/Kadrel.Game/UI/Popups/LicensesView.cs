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

    /// <summary>Characters a line holds at the page's text size.</summary>
    public int lineWidth = 60;

    public RecyclingList? list;

    private List<string>? lines;

    public int ItemCount => Lines.Count;

    internal List<string> Lines => lines ??= Wrap(GameContent.ReadText(DocumentPath) ?? "The licences document is missing from this build.", lineWidth);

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

    /// <summary>Breaks the text into lines of at most <paramref name="width"/> characters, at spaces where it can.</summary>
    internal static List<string> Wrap(string text, int width)
    {
        var result = new List<string>();
        foreach (var raw in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            var line = raw.TrimEnd().Replace("\t", "    ", StringComparison.Ordinal);
            var prefix = line.StartsWith(HeadingPrefix, StringComparison.Ordinal) ? HeadingPrefix : string.Empty;
            var rest = line[prefix.Length..];
            if (rest.Length <= width)
            {
                result.Add(line);
                continue;
            }

            while (rest.Length > width)
            {
                var cut = rest.LastIndexOf(' ', width);
                if (cut <= 0)
                {
                    cut = width;
                }

                result.Add(prefix + rest[..cut].TrimEnd());
                rest = rest[cut..].TrimStart();
            }

            if (rest.Length > 0)
            {
                result.Add(prefix + rest);
            }
        }

        return result;
    }
}
