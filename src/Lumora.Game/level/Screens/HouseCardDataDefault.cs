using Lumora.Engine.Content;

namespace Lumora.Game.Levels.Screens;

/// <summary>The map's cards in display order: houses grouped into seasons by separator cards.</summary>
public sealed class HouseCardDataDefault : DataAsset
{
    public List<HouseCardData> housesCardData = new();

    /// <summary>Kept for the map's data; nothing reads it.</summary>
    public int lastHouse;
}
