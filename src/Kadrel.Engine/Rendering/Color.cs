namespace Kadrel.Engine.Rendering;

/// <summary>An 8-bit RGBA colour, unpremultiplied.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; used for colours written as constants in layouts.</summary>
    public static Color FromHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var s = hex.AsSpan().TrimStart('#');
        if (s.Length != 6 && s.Length != 8)
        {
            throw new FormatException($"Colour '{hex}' is not #RRGGBB or #RRGGBBAA.");
        }

        var r = Convert.ToByte(s[..2].ToString(), 16);
        var g = Convert.ToByte(s[2..4].ToString(), 16);
        var b = Convert.ToByte(s[4..6].ToString(), 16);
        var a = s.Length == 8 ? Convert.ToByte(s[6..8].ToString(), 16) : (byte)255;
        return new Color(r, g, b, a);
    }

    /// <summary>This colour with its alpha multiplied by <paramref name="factor"/> (0..1).</summary>
    public Color WithAlphaFactor(float factor)
    {
        var a = (int)MathF.Round(A * Math.Clamp(factor, 0f, 1f));
        return this with { A = (byte)a };
    }

    /// <summary>Component-wise product, as a tint applied over another colour.</summary>
    public Color Multiply(Color other) => new(
        (byte)(R * other.R / 255),
        (byte)(G * other.G / 255),
        (byte)(B * other.B / 255),
        (byte)(A * other.A / 255));
}
