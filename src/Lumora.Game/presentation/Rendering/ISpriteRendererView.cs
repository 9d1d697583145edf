using System.Numerics;
using Lumora.Engine.Animation;
using Lumora.Engine.Rendering;

namespace Lumora.Game.Presentation.Rendering;

/// <summary>
/// What the transitions and effects read and write of a sprite renderer: its sprite, tint (whose
/// alpha is <see cref="IAlphaTarget.Alpha"/>), layout and the effect values a shader would take by
/// name ("_FlashAmount": how far the sprite is drawn towards white). The least stand-in for the
/// engine's sprite renderer, which this build does not have yet.
/// </summary>
public interface ISpriteRendererView : IRendererView, ISpriteTarget, IAlphaTarget
{
    Color Color { get; set; }

    SpriteDrawMode DrawMode { get; set; }

    /// <summary>The size in local units used by the sliced and tiled modes.</summary>
    Vector2 Size { get; set; }

    /// <summary>Sets an effect value by its shader parameter name.</summary>
    void SetFloat(string name, float value);

    /// <summary>Reads an effect value by its shader parameter name; 0 for a name it does not know.</summary>
    float GetFloat(string name);
}
