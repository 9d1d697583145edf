using Lumora.Engine.Content;
using Lumora.Engine.Rendering;

namespace Lumora.Game.Tests.Core.Content;

/// <summary>A data asset whose document names sprites and refers to another document.</summary>
public sealed class PictureNote : DataAsset
{
    public List<Sprite?> pictures = new();
    public NoteAsset? next;
}
