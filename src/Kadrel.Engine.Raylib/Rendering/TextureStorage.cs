using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Kadrel.Engine.Raylib.Rendering;

/// <summary>
/// Uploads an image with its mipmaps into a texture whose storage is made once, for every level
/// at the start. raylib's own upload defines the levels one at a time, and Mesa's software
/// renderer then holds about twice the chain's bytes for each mipmapped texture (a glyph atlas
/// 6.2 MB instead of 3.3); storage made up front holds the chain alone. The texture comes out as
/// raylib's would: the same levels, wrap and filters, and for one channel the same swizzle. Where
/// raylib's OpenGL loader does not export the calls, or the driver refuses them, raylib uploads.
/// </summary>
internal static unsafe class TextureStorage
{
    private const int GlTexture2D = 0x0DE1;
    private const int GlUnpackAlignment = 0x0CF5;
    private const int GlUnsignedByte = 0x1401;
    private const int GlRed = 0x1903;
    private const int GlGreen = 0x1904;
    private const int GlRgba = 0x1908;
    private const int GlOne = 1;
    private const int GlRg = 0x8227;
    private const int GlR8 = 0x8229;
    private const int GlRg8 = 0x822B;
    private const int GlRgba8 = 0x8058;
    private const int GlTextureSwizzleRgba = 0x8E46;

    private static readonly Lazy<Slots?> Loaded = new(Find, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The image as a texture, levels and all; id 0 when it cannot be made.</summary>
    public static Texture2D Load(Image image)
    {
        if (image.Data == null || image.Width < 1 || image.Height < 1 || image.Mipmaps < 1)
        {
            return default;
        }

        var layout = Layout(image.Format);
        if (layout is not { } gl || Loaded.Value?.Read() is not { } entries || !TryLoad(entries, image, gl, out var texture))
        {
            return Rl.LoadTextureFromImage(image);
        }

        return texture;
    }

    private static bool TryLoad(Entries gl, Image image, (int Internal, int Format, int Channels) layout, out Texture2D texture)
    {
        texture = default;
        ClearErrors(gl);
        uint id;
        gl.GenTextures(1, &id);
        if (id == 0)
        {
            return false;
        }

        Rlgl.EnableTexture(id);
        gl.TexStorage2D(GlTexture2D, image.Mipmaps, layout.Internal, image.Width, image.Height);
        if (gl.GetError() != 0)
        {
            Rlgl.DisableTexture();
            Rlgl.UnloadTexture(id);
            return false;
        }

        gl.PixelStorei(GlUnpackAlignment, 1);
        var pixels = (byte*)image.Data;
        var (width, height) = (image.Width, image.Height);
        for (var level = 0; level < image.Mipmaps; level++)
        {
            gl.TexSubImage2D(GlTexture2D, level, 0, 0, width, height, layout.Format, GlUnsignedByte, pixels);
            pixels += (long)width * height * layout.Channels;
            (width, height) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
        }

        // As raylib leaves a texture it uploads: one channel read as grey, two as grey and alpha.
        if (layout.Channels < 4)
        {
            var swizzle = stackalloc int[] { GlRed, GlRed, GlRed, layout.Channels == 1 ? GlOne : GlGreen };
            gl.TexParameteriv(GlTexture2D, GlTextureSwizzleRgba, swizzle);
        }

        Rlgl.DisableTexture();
        if (gl.GetError() != 0)
        {
            Rlgl.UnloadTexture(id);
            return false;
        }

        texture = new Texture2D { Id = id, Width = image.Width, Height = image.Height, Mipmaps = image.Mipmaps, Format = image.Format };
        Rl.SetTextureWrap(texture, TextureWrap.Repeat);
        if (image.Mipmaps > 1)
        {
            Rl.SetTextureFilter(texture, TextureFilter.Trilinear);
        }
        else
        {
            Rl.SetTextureFilter(texture, TextureFilter.Point);
        }

        return true;
    }

    private static (int Internal, int Format, int Channels)? Layout(PixelFormat format) => format switch
    {
        PixelFormat.UncompressedR8G8B8A8 => (GlRgba8, GlRgba, 4),
        PixelFormat.UncompressedGrayAlpha => (GlRg8, GlRg, 2),
        PixelFormat.UncompressedGrayscale => (GlR8, GlRed, 1),
        _ => null,
    };

    private static void ClearErrors(Entries gl)
    {
        for (var i = 0; i < 8 && gl.GetError() != 0; i++)
        {
        }
    }

    /// <summary>Where raylib keeps its pointers to the calls, which its loader fills as the window opens; null where any is not exported.</summary>
    private static Slots? Find()
    {
        var names = new[] { "glGenTextures", "glTexStorage2D", "glTexSubImage2D", "glPixelStorei", "glTexParameteriv", "glGetError" };
        var slots = new IntPtr[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            slots[i] = RaylibGlSlots.Find(names[i]);
            if (slots[i] == IntPtr.Zero)
            {
                return null;
            }
        }

        return new Slots(slots);
    }

    private sealed class Slots(IntPtr[] slots)
    {
        /// <summary>The calls as the loader has them now; null before the window loaded them, or where the driver lacks one.</summary>
        public Entries? Read()
        {
            var e = new Entries(
                (delegate* unmanaged<int, uint*, void>)*(IntPtr*)slots[0],
                (delegate* unmanaged<int, int, int, int, int, void>)*(IntPtr*)slots[1],
                (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)*(IntPtr*)slots[2],
                (delegate* unmanaged<int, int, void>)*(IntPtr*)slots[3],
                (delegate* unmanaged<int, int, int*, void>)*(IntPtr*)slots[4],
                (delegate* unmanaged<int>)*(IntPtr*)slots[5]);
            return e.Complete ? e : null;
        }
    }

    private readonly struct Entries(
        delegate* unmanaged<int, uint*, void> genTextures,
        delegate* unmanaged<int, int, int, int, int, void> texStorage2D,
        delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> texSubImage2D,
        delegate* unmanaged<int, int, void> pixelStorei,
        delegate* unmanaged<int, int, int*, void> texParameteriv,
        delegate* unmanaged<int> getError)
    {
        public bool Complete =>
            genTextures != null && texStorage2D != null && texSubImage2D != null && pixelStorei != null && texParameteriv != null && getError != null;

        public void GenTextures(int count, uint* ids) => genTextures(count, ids);

        public void TexStorage2D(int target, int levels, int format, int width, int height) => texStorage2D(target, levels, format, width, height);

        public void TexSubImage2D(int target, int level, int x, int y, int width, int height, int format, int type, void* pixels) =>
            texSubImage2D(target, level, x, y, width, height, format, type, pixels);

        public void PixelStorei(int name, int value) => pixelStorei(name, value);

        public void TexParameteriv(int target, int name, int* values) => texParameteriv(target, name, values);

        public int GetError() => getError();
    }
}
