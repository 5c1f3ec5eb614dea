namespace Kadrel.Engine.Raylib.Rendering;

/// <summary>
/// Gives fully transparent pixels next to a picture's edge the colour of their visible
/// neighbours. Textures are blended unpremultiplied, so filtering and mipmaps mix the colour
/// of invisible pixels into the edge; left black, they would draw a dark fringe around
/// every picture.
/// </summary>
internal static class AlphaBleed
{
    /// <summary>Spreads colour outwards <paramref name="passes"/> pixels; alpha stays untouched.</summary>
    public static void Apply(Span<byte> rgba, int width, int height, int passes = 4)
    {
        var count = width * height;
        if (rgba.Length < count * 4)
        {
            throw new ArgumentException("The buffer is smaller than width × height RGBA pixels.", nameof(rgba));
        }

        // 0 = no colour yet, 1 = has colour, 2 = queued in the next ring.
        var state = new byte[count];
        for (var i = 0; i < count; i++)
        {
            state[i] = rgba[(i * 4) + 3] != 0 ? (byte)1 : (byte)0;
        }

        Span<int> around = stackalloc int[4];
        var ring = new List<int>();
        for (var i = 0; i < count; i++)
        {
            if (state[i] != 0)
            {
                continue;
            }

            Neighbours(around, i, width, height);
            foreach (var j in around)
            {
                if (j >= 0 && state[j] == 1)
                {
                    state[i] = 2;
                    ring.Add(i);
                    break;
                }
            }
        }

        var colours = new List<(int Index, byte R, byte G, byte B)>();
        var next = new List<int>();
        for (var pass = 0; pass < passes && ring.Count > 0; pass++)
        {
            // Average the previous ring only, so colour spreads evenly in every direction.
            colours.Clear();
            foreach (var i in ring)
            {
                int r = 0, g = 0, b = 0, n = 0;
                Neighbours(around, i, width, height);
                foreach (var j in around)
                {
                    if (j >= 0 && state[j] == 1)
                    {
                        r += rgba[j * 4];
                        g += rgba[(j * 4) + 1];
                        b += rgba[(j * 4) + 2];
                        n++;
                    }
                }

                colours.Add((i, (byte)(r / n), (byte)(g / n), (byte)(b / n)));
            }

            foreach (var (i, r, g, b) in colours)
            {
                rgba[i * 4] = r;
                rgba[(i * 4) + 1] = g;
                rgba[(i * 4) + 2] = b;
                state[i] = 1;
            }

            next.Clear();
            foreach (var i in ring)
            {
                Neighbours(around, i, width, height);
                foreach (var j in around)
                {
                    if (j >= 0 && state[j] == 0)
                    {
                        state[j] = 2;
                        next.Add(j);
                    }
                }
            }

            (ring, next) = (next, ring);
        }
    }

    /// <summary>The four edge neighbours of pixel i; -1 where the picture ends.</summary>
    private static void Neighbours(Span<int> into, int i, int width, int height)
    {
        var x = i % width;
        var y = i / width;
        into[0] = x > 0 ? i - 1 : -1;
        into[1] = x < width - 1 ? i + 1 : -1;
        into[2] = y > 0 ? i - width : -1;
        into[3] = y < height - 1 ? i + width : -1;
    }
}
