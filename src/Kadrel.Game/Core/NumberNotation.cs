using System.Globalization;
using Kadrel.Engine.Core;

namespace Kadrel.Game.Core;

/// <summary>How amounts are written on screen; the saves and the leaderboards keep their own forms.</summary>
public enum NumberNotation
{
    /// <summary>Three decimals and a suffix: "1.600K".</summary>
    Shortened = 0,

    /// <summary>The suffix without trailing zeros: "1.6K".</summary>
    Compact = 1,

    /// <summary>Two decimals and a power of ten: "1.60e3".</summary>
    Scientific = 2,
}

/// <summary>The player's notation, kept in the settings store, and the three ways of writing an amount.</summary>
public static class NumberFormat
{
    public const string PrefsKey = "numberNotation";

    /// <summary>The notation of the game on this thread; the default without one (tools, tests).</summary>
    public static NumberNotation Current
    {
        get
        {
            var stored = GameEngine.Current?.Prefs.GetInt(PrefsKey, 0) ?? 0;
            return stored is >= 0 and <= (int)NumberNotation.Scientific ? (NumberNotation)stored : NumberNotation.Shortened;
        }
    }

    /// <summary>Keeps <paramref name="notation"/> for the running game and its next starts.</summary>
    public static void Set(NumberNotation notation)
    {
        if (GameEngine.Current is { } engine)
        {
            engine.Prefs.SetInt(PrefsKey, (int)notation);
            engine.Prefs.Flush();
        }
    }

    /// <summary>The notation after <paramref name="notation"/>, round again after the last.</summary>
    public static NumberNotation Next(NumberNotation notation) => (NumberNotation)(((int)notation + 1) % 3);

    /// <summary>The name the settings popup shows: 1600 written that way.</summary>
    public static string Example(NumberNotation notation) => Format(1600, notation);

    /// <summary>
    /// <paramref name="num"/> in <paramref name="notation"/>. Negative amounts get a minus sign; NaN
    /// reads as 0; +∞ (and, but in scientific, amounts past the suffix table) reads
    /// <see cref="Utility.Overflow"/>.
    /// </summary>
    public static string Format(double num, NumberNotation notation)
    {
        if (double.IsNaN(num))
        {
            num = 0;
        }

        if (num < 0)
        {
            return "-" + Format(-num, notation);
        }

        Span<char> buffer = stackalloc char[48];
        int written;
        if (notation == NumberNotation.Scientific && num >= 1000)
        {
            if (double.IsPositiveInfinity(num))
            {
                return Utility.Overflow;
            }

            var exponent = (int)Math.Floor(Math.Log10(num));
            var mantissa = Math.Round(num / Math.Pow(10, exponent), 2);
            if (mantissa >= 10)
            {
                mantissa /= 10;
                exponent++;
            }

            mantissa.TryFormat(buffer, out written, "F2", CultureInfo.InvariantCulture);
            buffer[written++] = 'e';
            exponent.TryFormat(buffer[written..], out var digits, provider: CultureInfo.InvariantCulture);
            return new string(buffer[..(written + digits)]);
        }

        if (notation == NumberNotation.Scientific)
        {
            num.TryFormat(buffer, out written, "F2", CultureInfo.InvariantCulture);
            return new string(buffer[..written]);
        }

        if (num >= Utility.TopOfTable)
        {
            return Utility.Overflow;
        }

        var i = 0;
        while (num >= 1000)
        {
            num /= 1000;
            i++;
        }

        num.TryFormat(buffer, out written, "F3", CultureInfo.InvariantCulture);
        if (notation == NumberNotation.Compact)
        {
            while (buffer[written - 1] == '0')
            {
                written--;
            }

            if (buffer[written - 1] == '.')
            {
                written--;
            }
        }

        var suffix = Utility.letters[i];
        suffix.AsSpan().CopyTo(buffer[written..]);
        return new string(buffer[..(written + suffix.Length)]);
    }
}
