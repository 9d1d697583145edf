using Lumora.Engine.Scenes;

namespace Lumora.Game.Characters.Items;

/// <summary>
/// The least stand-in for a carriable item until the items land: it registers itself with the
/// <see cref="ItemsManager"/> by its object's name when it wakes, and <see cref="Reset"/> makes it
/// droppable again. Hands, taking and dropping come with the items.
/// </summary>
public class Item : Component
{
    /// <summary>Whether the mother may put the item down.</summary>
    public bool canBeDroped = true;

    /// <summary>Puts the item back at a soft reset; kinds of items add their own.</summary>
    public virtual void Reset() => canBeDroped = true;

    protected override void Awake() => ItemsManager.Instance.Add(Name, this);
}
