using System.Numerics;
using Lumora.Engine.Content;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Modifiers;

namespace Lumora.Game.Economy.Workshop;

/// <summary>
/// One upgradable item of a house's workshop: its levels in order (entry 0 is the level the house
/// starts with), each with its price, delivery time, picture and the modifier it puts in force. The
/// items of house h are the assets of the group "House" + h + "/ShopItems"; after the items with a
/// negative id are dropped and the rest sorted by id, each id equals the item's position. A
/// definition: the workshop never changes it.
/// </summary>
public sealed class ShopItem : DataAsset
{
    [EditorField] private int _id;
    [EditorField] private string _nameKey = string.Empty;
    [EditorField] private SceneObject? _defaultIconTemplate;
    [EditorField] private Sprite? _icon = null;

    /// <summary>First level number of the house at which the item can be bought.</summary>
    public int startFromLevel;

    /// <summary>The item's levels in order; their number is the item's level count.</summary>
    public List<UpgradeSettings> upgrades = new();

    public Vector3 iconOffset;
    public Vector3 iconScale = Vector3.One;

    /// <summary>The item's id; a negative id leaves the item out of the workshop.</summary>
    public int Id { get => _id; init => _id = value; }

    /// <summary>Localization key of the item's name, and its identity in orders and stored levels.</summary>
    public string NameKey { get => _nameKey; init => _nameKey = value ?? string.Empty; }

    /// <summary>The picture of a level that has none of its own.</summary>
    public SceneObject? DefaultIconTemplate { get => _defaultIconTemplate; init => _defaultIconTemplate = value; }

    /// <summary>Carried by the asset; the workshop draws its pictures from icon templates only.</summary>
    public Sprite? Icon => _icon;

    public Vector3 IconOffset => iconOffset;

    public Vector3 IconScale => iconScale;

    /// <summary>The description key of <paramref name="level"/>; empty for a level outside the list.</summary>
    public string DescriptionKey(int level) =>
        level >= 0 && level < upgrades.Count ? upgrades[level]?._descriptionKey ?? string.Empty : string.Empty;

    /// <summary>One level of an item.</summary>
    [Serializable]
    public sealed class UpgradeSettings
    {
        /// <summary>Seconds an order of this level takes to arrive.</summary>
        public int LevelUpTime;

        /// <summary>Price in happiness.</summary>
        public int MoneyCost;

        /// <summary>Price in crystals.</summary>
        public int CrystalCost;

        /// <summary>Picture of the item at this level; none: the item's default picture.</summary>
        public SceneObject? iconTemplate;

        /// <summary>The modifier in force while this is the item's level; may be absent.</summary>
        public Upgrade? upgrade;

        public string _descriptionKey = string.Empty;

        /// <summary>Carried by the asset, not shown.</summary>
        public Sprite? icon;
    }
}
