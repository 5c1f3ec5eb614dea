using System.Globalization;

namespace Kadrel.Engine.Raylib.Rendering;

/// <summary>
/// How many threads Mesa's software rasteriser draws with. It starts one a core, and every one
/// of them wakes for every frame drawn, however little that frame draws again: at rest, with a
/// hint's box drawn 15 times a second, waking fifteen of them cost more than the drawing. Four
/// still share a whole window's redraw. Mesa reads the number as the window's context is made,
/// so it is set before; a number the player set stands.
/// </summary>
internal static class RasterThreads
{
    /// <summary>Mesa's own name for the number.</summary>
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>At most this many: beyond it, waking them costs more than they share.</summary>
    public const int Most = 4;

    /// <summary>Call before the window opens.</summary>
    public static void Limit()
    {
        if (Environment.ProcessorCount > Most)
        {
            NativeEnvironment.SetUnlessSet(Variable, Most.ToString(CultureInfo.InvariantCulture));
        }
    }
}
