using Raylib_cs;

namespace Kadrel.Engine.Raylib.Rendering;

/// <summary>
/// Makes a one-channel texture read as white with its channel as alpha, so a glyph atlas needs
/// one byte a pixel instead of grey and alpha's two, and draws through the same shader as
/// before. raylib sets no such swizzle itself; its OpenGL loader's entry point is used where
/// the library exports it (not every build does: there, atlases stay grey and alpha).
/// </summary>
internal static unsafe class TextureSwizzle
{
    private const int GlTexture2D = 0x0DE1;
    private const int GlTextureSwizzleRgba = 0x8E46;
    private const int GlOne = 1;
    private const int GlRed = 0x1903;

    // Where raylib keeps its pointer to glTexParameteriv; zero when it does not export it.
    private static readonly Lazy<IntPtr> Entry = new(() => RaylibGlSlots.Find("glTexParameteriv"), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Whether <see cref="CoverageInAlpha"/> can work here; needs no window.</summary>
    public static bool Available => Entry.Value != IntPtr.Zero;

    /// <summary>
    /// Has the texture, which must be one channel, sample as (1, 1, 1, channel); false when the
    /// entry point is missing or not loaded yet, and nothing was changed.
    /// </summary>
    public static bool CoverageInAlpha(Texture2D texture)
    {
        if (Entry.Value == IntPtr.Zero || texture.Id == 0)
        {
            return false;
        }

        var parameters = *(delegate* unmanaged<int, int, int*, void>*)Entry.Value;
        if (parameters == null)
        {
            return false;
        }

        var mask = stackalloc int[] { GlOne, GlOne, GlOne, GlRed };
        Rlgl.EnableTexture(texture.Id);
        parameters(GlTexture2D, GlTextureSwizzleRgba, mask);
        Rlgl.DisableTexture();
        return true;
    }
}
