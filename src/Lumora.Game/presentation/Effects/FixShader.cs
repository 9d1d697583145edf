using Lumora.Engine.Scenes;
using Lumora.Game.Presentation.Rendering;

namespace Lumora.Game.Presentation.Effects;

/// <summary>
/// Kept so that documents which carry it load: it named the shader a renderer's material had to be
/// given back after loading. Our renderers draw their effects without shaders, so there is nothing
/// to give back and it does nothing.
/// </summary>
public sealed class FixShader : Component
{
    public IRendererView? rend;

    /// <summary>The shader's name.</summary>
    public string shader = "";
}
