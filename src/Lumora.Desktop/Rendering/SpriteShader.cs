using Raylib_cs;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// The fragment programs the draw lists are replayed with: the texel times the vertex tint, and for
/// quads whose texels are all opaque white (the flat blocks of the house), the tint alone, which
/// gives the same pixels without reading the texture. The stock program also multiplies by a
/// diffuse colour that is always white; leaving that product out gives the same pixels for a good
/// share less work per pixel under software OpenGL. When the programs cannot be built, or between
/// <see cref="End"/> and <see cref="Begin"/>, the stock one is used for everything. Use only while
/// the window is open.
/// </summary>
internal sealed class SpriteShader : IDisposable
{
    private const string TexturedSource =
        "#version 330\n" +
        "in vec2 fragTexCoord;\n" +
        "in vec4 fragColor;\n" +
        "uniform sampler2D texture0;\n" +
        "out vec4 finalColor;\n" +
        "void main() { finalColor = texture(texture0, fragTexCoord) * fragColor; }\n";

    private const string FlatSource =
        "#version 330\n" +
        "in vec2 fragTexCoord;\n" +
        "in vec4 fragColor;\n" +
        "out vec4 finalColor;\n" +
        "void main() { finalColor = fragColor; }\n";

    private readonly Shader textured;
    private readonly Shader flat;
    private readonly bool usable;
    private bool active;
    private bool flatInUse;

    public SpriteShader()
    {
        textured = Raylib.LoadShaderFromMemory(null!, TexturedSource);
        flat = Raylib.LoadShaderFromMemory(null!, FlatSource);
        usable = Built(textured) && Built(flat);
        if (usable) return;
        if (Built(textured)) Raylib.UnloadShader(textured);
        if (Built(flat)) Raylib.UnloadShader(flat);
    }

    /// <summary>Replays from here on with these programs.</summary>
    public void Begin()
    {
        if (!usable) return;
        active = true;
        flatInUse = false;
        Raylib.BeginShaderMode(textured);
    }

    /// <summary>Draws what follows as texel times tint (the default after <see cref="Begin"/>).</summary>
    public void UseTextured()
    {
        if (!active || !flatInUse) return;
        flatInUse = false;
        Raylib.BeginShaderMode(textured);
    }

    /// <summary>Draws what follows as its tint alone; only for quads whose texels are all opaque white.</summary>
    public void UseFlat()
    {
        if (!active || flatInUse) return;
        flatInUse = true;
        Raylib.BeginShaderMode(flat);
    }

    /// <summary>Back to the stock program.</summary>
    public void End()
    {
        if (!active) return;
        active = false;
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (!usable) return;
        Raylib.UnloadShader(textured);
        Raylib.UnloadShader(flat);
    }

    private static bool Built(Shader shader) => shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
}
