using Lumora.Engine.Rendering;

namespace Lumora.Game.Needs;

/// <summary>A hidden cartoon disk (category "Disk"): its frames are the cartoon the TV set plays.</summary>
public class Disk : HiddenObject
{
    public List<Sprite> sprites = new();
}
