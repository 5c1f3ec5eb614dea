using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Kadrel.Engine.Raylib.Rendering;

/// <summary>
/// A fragment shader that only samples, for pictures drawn as they are (a white, opaque tint):
/// raylib's own multiplies every pixel by the tint and by the vertex colour, both exactly 1
/// then, so the colours come out the same, and a software renderer saves interpolating the
/// colour and two multiplies for every pixel. Switched only when the next picture needs the
/// other shader, as each switch ends raylib's batch.
/// </summary>
internal sealed class PlainPictureShader : IDisposable
{
    private const string Source =
        "#version 330\n"
        + "in vec2 fragTexCoord;\n"
        + "out vec4 finalColor;\n"
        + "uniform sampler2D texture0;\n"
        + "void main() { finalColor = texture(texture0, fragTexCoord); }\n";

    private Shader shader;
    private bool loaded;
    private bool unavailable;
    private bool inUse;

    /// <summary>Whether the shader compiled; it is compiled when first used.</summary>
    public bool Loaded => loaded;

    /// <summary>Draws what follows through the plain shader or raylib's own; where the plain one does not compile, always raylib's.</summary>
    public void Use(bool plain)
    {
        if (plain == inUse || (plain && !Load()))
        {
            return;
        }

        if (plain)
        {
            Rl.BeginShaderMode(shader);
        }
        else
        {
            Rl.EndShaderMode();
        }

        inUse = plain;
    }

    public void Dispose()
    {
        Use(false);
        if (loaded)
        {
            Rl.UnloadShader(shader);
        }

        loaded = false;
        shader = default;
    }

    private bool Load()
    {
        if (!loaded && !unavailable)
        {
            // raylib hands back its own shader when this one does not compile (an older GL).
            shader = Rl.LoadShaderFromMemory(null, Source);
            loaded = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
            unavailable = !loaded;
        }

        return loaded;
    }
}
