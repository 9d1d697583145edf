namespace Lumora.Game.Core.Library.Attributes;

/// <summary>Key names that several parts of the game share: bus provider names, a stored-settings key and signal payload keys.</summary>
public static class DictionaryKey
{
    public const string RESOURCES_PROVIDER = "ResourcesProvider";

    public const string CURRENT_HOUSE_INDEX = "CurrentHouseInd";

    public const string CHEAT_PANEL_HOUSE = "CheatPanelHouse";

    public const string isState = "isState";

    public const string itemForDelivery = "ItemForDelivery";

    public const string Place = "Place";
}
