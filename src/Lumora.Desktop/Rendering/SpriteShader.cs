using Raylib_cs;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// The fragment program the draw lists are replayed with: the texel times the vertex tint. The
/// stock program also multiplies by a diffuse colour that is always white; leaving that product
/// out gives the same pixels for a good share less work per pixel under software OpenGL. When the
/// program cannot be built the stock one is used. Use only while the window is open.
/// </summary>
internal sealed class SpriteShader : IDisposable
{
    private const string FragmentSource =
        "#version 330\n" +
        "in vec2 fragTexCoord;\n" +
        "in vec4 fragColor;\n" +
        "uniform sampler2D texture0;\n" +
        "out vec4 finalColor;\n" +
        "void main() { finalColor = texture(texture0, fragTexCoord) * fragColor; }\n";

    private readonly Shader shader;
    private readonly bool usable;

    public SpriteShader()
    {
        shader = Raylib.LoadShaderFromMemory(null!, FragmentSource);
        usable = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
    }

    /// <summary>Replays from here on with this program.</summary>
    public void Begin()
    {
        if (usable) Raylib.BeginShaderMode(shader);
    }

    /// <summary>Back to the stock program.</summary>
    public void End()
    {
        if (usable) Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (usable) Raylib.UnloadShader(shader);
    }
}
