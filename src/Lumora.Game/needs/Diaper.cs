using Lumora.Game.Characters.Items;

namespace Lumora.Game.Needs;

/// <summary>A fresh diaper from the diaper box; used up by a change, it is destroyed outright rather than pooled.</summary>
public class Diaper : Item
{
    public override void DestroyObject() => Scene?.Destroy(SceneObject);
}
