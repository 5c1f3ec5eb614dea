/*
 * Turns the text of an input script into a list of steps that a script player can run. Parse walks
 * the lines in order and hands the words of each one that isn't blank to ParseStep, which checks
 * them and builds one ScriptStep. The launcher does this before it takes the data folder or opens
 * a window, so a script that cannot be read ends the start with exit code 2. The first bad line
 * throws a ScriptException, and no partial list is returned.
 */
using System.Globalization;
using System.Numerics;
using Kadrel.Engine.Input;
using Kadrel.Game.Core;

namespace Kadrel.App.Scripting;

public enum ScriptStepKind
{
    Wait,
    Click,

    /// <summary>A file dropped onto the window.</summary>
    Drop,
    Taps,
    Press,
    WaitFor,
    Key,
    Screenshot,
    Scroll,
}

/// <summary>One line of an input script.</summary>
public sealed record ScriptStep(int Line, ScriptStepKind Kind)
{
    /// <summary>
    /// Set for Wait and WaitFor, where it is the time limit; finite and never negative when it
    /// comes from the parser.
    /// </summary>
    public float Seconds { get; init; }

    /// <summary>
    /// Set for Click, Taps and Scroll, in canvas units and within the canvas, edges included.
    /// </summary>
    public Vector2 Position { get; init; }

    /// <summary>
    /// For Taps a number of at least 1; for Scroll the signed notches, from -100 to 100 but not 0.
    /// </summary>
    public int Count { get; init; }

    public float PerSecond { get; init; }

    /// <summary>
    /// The name or path for Press and WaitFor, the file for Drop and Screenshot; empty for the
    /// other kinds.
    /// </summary>
    public string Text { get; init; } = string.Empty;

    public Key Key { get; init; }
}

/// <summary>
/// A script of scripted input, one step a line, '#' starting a comment:
/// wait SECONDS; click X Y; taps COUNT PER_SECOND X Y; press NAME_OR_PATH; waitfor NAME_OR_PATH
/// SECONDS; key NAME; screenshot FILE; scroll X Y NOTCHES.
/// </summary>
public static class InputScript
{
    public static IReadOnlyList<ScriptStep> Parse(string text, string source)
    {
        ArgumentNullException.ThrowIfNull(text);
        var steps = new List<ScriptStep>();
        var lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            // Counted before blank and comment lines are skipped, so the number in an error
            // matches the line in an editor.
            lineNo++;
            var hash = raw.IndexOf('#', StringComparison.Ordinal);
            // The cut falls at the first '#' wherever it stands, so no name or path can contain
            // one. Trim also removes the '\r' of Windows line ends.
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0)
            {
                continue;
            }

            // A null separator splits at white space, and there is no quoting: "press Big Button"
            // becomes three words and is refused.
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            steps.Add(ParseStep(parts, lineNo, source));
        }

        return steps;
    }

    private static ScriptStep ParseStep(string[] p, int line, string source)
    {
        // Builds the exception without throwing it, so each caller writes "throw Bad(...)" and the
        // compiler knows the path ends there.
        ScriptException Bad(string why) => new($"{source}:{line}: {why}");
        float Num(string s, string what)
        {
            // The invariant culture makes "0.5" read the same on every machine. The finite check
            // is needed because "NaN" parses, and "1e99" overflows to infinity instead of failing.
            if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            {
                throw Bad($"{what} must be a number, not '{s}'");
            }

            return v;
        }

        Vector2 Point(string x, string y)
        {
            var v = new Vector2(Num(x, "X"), Num(y, "Y"));
            if (v.X < 0 || v.Y < 0 || v.X > GameSettings.CanvasWidth || v.Y > GameSettings.CanvasHeight)
            {
                throw Bad($"({x}, {y}) is outside the {GameSettings.CanvasWidth:0} × {GameSettings.CanvasHeight:0} canvas");
            }

            return v;
        }

        // Verbs are case-sensitive, and each case also tests the word count, verb included; "Wait
        // 1" or a bare "wait" therefore ends in the default error.
        switch (p[0])
        {
            case "wait" when p.Length == 2:
                var s = Num(p[1], "SECONDS");
                if (s < 0)
                {
                    throw Bad("SECONDS must not be negative");
                }

                return new ScriptStep(line, ScriptStepKind.Wait) { Seconds = s };
            case "click" when p.Length == 3:
                return new ScriptStep(line, ScriptStepKind.Click) { Position = Point(p[1], p[2]) };
            case "taps" when p.Length == 5:
                // NumberStyles.None takes digits only, so "+5" and "1.5" are refused.
                if (!int.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count < 1)
                {
                    throw Bad($"COUNT must be a whole number of at least 1, not '{p[1]}'");
                }

                var rate = Num(p[2], "PER_SECOND");
                if (rate <= 0 || rate > 1000)
                {
                    throw Bad("PER_SECOND must be above 0 and at most 1000");
                }

                return new ScriptStep(line, ScriptStepKind.Taps) { Count = count, PerSecond = rate, Position = Point(p[3], p[4]) };
            case "press" when p.Length == 2:
                return new ScriptStep(line, ScriptStepKind.Press) { Text = p[1] };
            case "waitfor" when p.Length == 3:
                var limit = Num(p[2], "SECONDS");
                if (limit < 0)
                {
                    throw Bad("SECONDS must not be negative");
                }

                return new ScriptStep(line, ScriptStepKind.WaitFor) { Text = p[1], Seconds = limit };
            case "key" when p.Length == 2:
                // Key names, unlike verbs, match in any letter case.
                var key = p[1].ToLowerInvariant() switch
                {
                    "escape" or "esc" or "back" => Key.Escape,
                    "space" => Key.Space,
                    "enter" or "return" => Key.Enter,
                    "u" => Key.U,
                    "g" => Key.G,
                    "a" => Key.A,
                    "b" => Key.B,
                    "l" => Key.L,
                    "s" => Key.S,
                    "p" => Key.P,
                    _ => throw Bad($"unknown key '{p[1]}' (escape, space, enter, or a shortcut: u, g, a, b, l, s, p)"),
                };
                return new ScriptStep(line, ScriptStepKind.Key) { Key = key };
            case "drop" when p.Length == 2:
                return new ScriptStep(line, ScriptStepKind.Drop) { Text = p[1] };
            case "screenshot" when p.Length == 2:
                return new ScriptStep(line, ScriptStepKind.Screenshot) { Text = p[1] };
            case "scroll" when p.Length == 4:
                // A leading sign is allowed here: "-3" gives a Count of -3.
                if (!int.TryParse(p[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var notches) || notches is 0 or < -100 or > 100)
                {
                    throw Bad($"NOTCHES must be a whole number from -100 to 100 other than 0, not '{p[3]}'");
                }

                return new ScriptStep(line, ScriptStepKind.Scroll) { Position = Point(p[1], p[2]), Count = notches };
            default:
                throw Bad($"cannot read '{string.Join(' ', p)}' (wait, click, taps, press, waitfor, key, screenshot, scroll)");
        }
    }
}

/// <summary>A script line that cannot be read or run.</summary>
public sealed class ScriptException(string message) : Exception(message);
