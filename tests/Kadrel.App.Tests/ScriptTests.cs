/*
 * Tests InputScript.Parse on its own, without an engine or a player. A good script must become
 * steps in file order, with each step's values in the fields its kind uses; a bad line must throw
 * a ScriptException whose message starts with the file name and line number.
 */
using System.Numerics;
using Kadrel.App.Scripting;
using Kadrel.Engine.Input;

namespace Kadrel.App.Tests;

public class ScriptTests
{
    [Fact]
    public void A_script_reads_every_step_and_skips_comments_and_blank_lines()
    {
        var steps = InputScript.Parse(
            """
            # warm up
            wait 1.5
            click 540 960   # centre
            taps 20 10 100 200

            press BottomUI/RightMenu/AdButton
            key escape
            screenshot out.png
            scroll 540 1000 -4
            """,
            "s.txt");
        // Nine lines give seven steps: the comment line and the blank line yield none, and the
        // remark after the click's numbers is dropped.
        Assert.Equal(
            [ScriptStepKind.Wait, ScriptStepKind.Click, ScriptStepKind.Taps, ScriptStepKind.Press, ScriptStepKind.Key, ScriptStepKind.Screenshot, ScriptStepKind.Scroll],
            steps.Select(s => s.Kind));
        Assert.Equal(1.5f, steps[0].Seconds);
        Assert.Equal(new Vector2(540, 960), steps[1].Position);
        Assert.Equal((20, 10f), (steps[2].Count, steps[2].PerSecond));
        Assert.Equal("BottomUI/RightMenu/AdButton", steps[3].Text);
        Assert.Equal(Key.Escape, steps[4].Key);
        Assert.Equal(7, steps[4].Line);
        // Scroll keeps its signed notches in Count, the field that holds the number of taps for a
        // taps step.
        Assert.Equal((new Vector2(540, 1000), -4), (steps[6].Position, steps[6].Count));
    }

    [Theory]
    [InlineData("jump 3", "s.txt:1: cannot read 'jump 3'")]
    [InlineData("wait -1", "s.txt:1: SECONDS must not be negative")]
    [InlineData("click 2000 10", "s.txt:1: (2000, 10) is outside the 1080 × 1920 canvas")]
    [InlineData("taps 0 5 1 1", "s.txt:1: COUNT must be a whole number of at least 1, not '0'")]
    [InlineData("key f4", "s.txt:1: unknown key 'f4'")]
    [InlineData("scroll 540 1000 0", "s.txt:1: NOTCHES must be a whole number from -100 to 100 other than 0, not '0'")]
    [InlineData("scroll 540 1000 2.5", "s.txt:1: NOTCHES must be a whole number")]
    public void A_bad_line_is_named_with_its_number(string line, string expectedStart)
    {
        var e = Assert.Throws<ScriptException>(() => InputScript.Parse(line, "s.txt"));
        // Only the start is compared, so a row may leave out the end of a message, as the 2.5
        // notches row does.
        Assert.StartsWith(expectedStart, e.Message, StringComparison.Ordinal);
    }
}
