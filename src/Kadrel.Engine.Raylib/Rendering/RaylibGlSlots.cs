using System.Runtime.InteropServices;

namespace Kadrel.Engine.Raylib.Rendering;

/// <summary>
/// raylib's OpenGL loader keeps a pointer to each call it loads, filled as the window opens; the
/// calls raylib does not wrap are reached through them. Not every build of the library exports them.
/// </summary>
internal static class RaylibGlSlots
{
    /// <summary>Where raylib keeps its pointer to <paramref name="call"/> (as "glGetError"); zero where it is not exported.</summary>
    public static IntPtr Find(string call) =>
        NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library)
        && NativeLibrary.TryGetExport(library, "glad_" + call, out var slot)
            ? slot
            : IntPtr.Zero;
}
