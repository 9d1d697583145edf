using Lumora.Engine.Scenes;

namespace Lumora.Game.Presentation.Rendering;

/// <summary>
/// What depth sorting and the effects read and write of a world renderer: its sorting layer and
/// order and whether it draws. The least stand-in for the engine's world renderers, which this
/// build does not have yet; a renderer component implements it (components already have
/// <see cref="Enabled"/> and <see cref="SceneObject"/>).
/// </summary>
public interface IRendererView
{
    bool Enabled { get; set; }

    SceneObject SceneObject { get; }

    /// <summary>The sorting layer's name.</summary>
    string SortingLayerName { get; set; }

    /// <summary>The order within the layer: a larger order covers a smaller one.</summary>
    int SortingOrder { get; set; }
}
