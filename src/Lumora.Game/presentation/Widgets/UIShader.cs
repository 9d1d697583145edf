using Lumora.Engine.Content;

namespace Lumora.Game.Presentation.Widgets;

/// <summary>
/// A shader for UI graphics, named in content: its name and whether this platform can draw it.
/// The desktop renderer draws UI graphics with its own fixed shading, so a shader here only names
/// the effect and its properties for a renderer that supports it.
/// </summary>
public sealed class UIShader : DataAsset
{
    public string shaderName = "";

    public bool isSupported = true;

    public override string ToString() => string.IsNullOrEmpty(shaderName) ? Name : shaderName;
}
