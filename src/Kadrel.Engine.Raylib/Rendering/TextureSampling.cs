using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Kadrel.Engine.Raylib.Rendering;

/// <summary>How the game's textures are sampled.</summary>
internal static class TextureSampling
{
    /// <summary>
    /// Smooth filtering for a texture uploaded with its mipmaps (<see cref="MipChain"/>), which
    /// may be drawn smaller than it is stored. Each pixel reads one mipmap level, bilinearly,
    /// rather than blending two: pictures are rasterised near the size they are shown, where both
    /// look alike, and a software renderer then samples each pixel at half the cost.
    /// </summary>
    public static void SmoothWithMipmaps(Texture2D texture)
    {
        Rl.SetTextureFilter(texture, TextureFilter.Bilinear);
        Rlgl.TextureParameters(texture.Id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR_MIP_NEAREST);
    }
}
