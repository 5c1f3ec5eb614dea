/*
 * Compares the characters of each shipped data file, read from the source tree, with the
 * codepoints the font set asks for, and fails with a list of those that are missing.
 */
using System.Globalization;
using System.Text;
using Kadrel.Engine.Raylib.Rendering;

namespace Kadrel.App.Tests;

/// <summary>Every letter the game ships as text is in the font atlas, so none draws as a stand-in glyph.</summary>
public sealed class FontCoverageTests
{
    [Theory]
    [InlineData("licenses.txt")]
    [InlineData("achievements.json")]
    [InlineData("guns.json")]
    [InlineData("ranks.json")]
    [InlineData("upgrades.json")]
    [InlineData("cases.json")]
    public void Every_character_of_a_shipped_text_has_a_glyph_in_the_atlas(string file)
    {
        var atlas = FontSet.Codepoints().ToHashSet();
        var text = File.ReadAllText(Path.Combine(AppProcess.RepoRoot, "src", "Kadrel.Game", "Content", "Data", file));
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        // Runes are whole codepoints, so a character stored as a surrogate pair is looked up once
        // by its real value. Control characters such as line breaks are passed over, since they
        // need no glyph.
        foreach (var rune in text.EnumerateRunes())
        {
            if (!Rune.IsControl(rune) && !atlas.Contains(rune.Value))
            {
                missing.Add("U+" + rune.Value.ToString("X4", CultureInfo.InvariantCulture) + " " + rune);
            }
        }

        Assert.True(missing.Count == 0, file + " has letters the atlas lacks: " + string.Join(", ", missing));
    }
}
