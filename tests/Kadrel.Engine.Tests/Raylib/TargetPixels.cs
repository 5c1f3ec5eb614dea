using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Kadrel.Engine.Tests.Raylib;

/// <summary>What a render texture holds, read back as RGBA bytes, for tests that compare two ways of drawing.</summary>
internal static class TargetPixels
{
    public static unsafe byte[] Read(RenderTexture2D target)
    {
        var image = Rl.LoadImageFromTexture(target.Texture);
        try
        {
            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }
}
