using Lumora.Engine.Content;

namespace Lumora.Game.Economy.Gifts;

/// <summary>
/// The least stand-in for a house's gift table until the chapter gifts land: a data asset a house
/// names. Its gifts and their levels come with the economy.
/// </summary>
public sealed class HouseGifts : DataAsset
{
}
