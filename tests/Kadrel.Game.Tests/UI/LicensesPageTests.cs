/*
 * Checks LicensesView.Wrap with a made-up measure, so the expected breaks can be counted by hand
 * without a font.
 */
using Kadrel.Game.UI.Popups;

namespace Kadrel.Game.Tests.UI;

/// <summary>The licences page's lines: no wider than the page, headings measured bold, hard-wrapped text flowing.</summary>
public sealed class LicensesPageTests
{
    // One unit a character, bold half as wide again: a page of 20 holds 20 plain or 13 bold characters.
    private static float Measure(string text, bool bold) => text.Length * (bold ? 1.5f : 1f);

    private static List<string> Wrap(string text) => LicensesView.Wrap(text, Measure, 20);

    /// <summary>
    /// The mark "== " is left out of the measured width and repeated on each continued line.
    /// "Licence file" is 12 bold characters, 18 units; adding " of" gives 22.5, so it breaks there.
    /// The 25-letter word is cut after 20 and its remaining 5 letters share a line with "here".
    /// </summary>
    [Fact]
    public void No_line_is_wider_than_the_page_and_headings_break_at_their_bold_width()
    {
        var lines = Wrap("== Licence file of Alpha, Beta\nshort line\nan unbreakablewordthatislong here");

        Assert.Equal(["== Licence file", "== of Alpha,", "== Beta", "short line", "an", "unbreakablewordthati", "slong here"], lines);
        Assert.All(lines, l => Assert.True(l.StartsWith("== ", StringComparison.Ordinal) ? Measure(l[3..], true) <= 20 : Measure(l, false) <= 20, l));
    }

    [Theory]
    [InlineData("Permission is granted to any\nperson who asks for it.", new[] { "Permission is", "granted to any", "person who asks for", "it." })]
    [InlineData("THE SOFTWARE IS PROVIDED\nWITHOUT WARRANTY.", new[] { "THE SOFTWARE IS", "PROVIDED WITHOUT", "WARRANTY." })]
    [InlineData("It ends here with a stop.\nA new sentence.", new[] { "It ends here with a", "stop.", "A new sentence." })]
    [InlineData("short\ncontinues here", new[] { "short", "continues here" })]
    [InlineData("// a comment that runs on\n// and on", new[] { "// a comment that", "runs on", "// and on" })]
    [InlineData("    indented text that wraps", new[] { "    indented text", "    that wraps" })]
    [InlineData("first\n\nsecond", new[] { "first", "", "second" })]
    [InlineData("Copyright 2008 Kadrel and its\nCopyright 2009 Someone", new[] { "Copyright 2008", "Kadrel and its", "Copyright 2009", "Someone" })]
    public void Hard_wrapped_lines_that_do_not_fit_flow_into_their_sentence_and_the_rest_keep_their_breaks(string text, string[] expected)
    {
        Assert.Equal(expected, Wrap(text));
    }
}
