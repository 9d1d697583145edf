using Lumora.Engine.Content;
using Lumora.Engine.Rendering;

namespace Lumora.Game.Presentation.Widgets;

/// <summary>A list of sprites, read as a parameter value by house objects that swap sprites.</summary>
public sealed class SpritesList : DataAsset
{
    public List<Sprite> sprites = new();
}
