using Lumora.Engine.Rendering;
using Lumora.Game.Characters.Items;

namespace Lumora.Game.Needs;

/// <summary>
/// A baby bottle from the bottles storage: empty until the milk dispenser fills it
/// (<see cref="Full"/>), when it and its icons show <see cref="fullSprite"/>. Only a full, clean
/// bottle serves the baby's milk need.
/// </summary>
public class MilkBottle : Item
{
    /// <summary>The picture and icon of the full bottle.</summary>
    public Sprite? fullSprite;

    /// <summary>Authored state: whether it starts full.</summary>
    public bool _full;

    /// <summary>Whether the bottle holds milk.</summary>
    public bool full => _full;

    /// <summary>Fills (true) or marks empty (false) the bottle; filling shows the full picture and icons.</summary>
    public void Full(bool state)
    {
        _full = state;
        if (!state || fullSprite is null) return;
        icon = fullSprite;
        inHandIcon = fullSprite;
        var picture = GetComponentInChildren<SpriteRenderer>(true);
        if (picture is not null) picture.Sprite = fullSprite;
    }
}
