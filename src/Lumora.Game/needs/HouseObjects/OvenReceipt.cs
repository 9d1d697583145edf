using Lumora.Engine.Rendering;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>One dish the oven knows: its name, the raw food types it is made from, and its two pictures.</summary>
[Serializable]
public sealed class OvenReceipt
{
    /// <summary>The dish's food type.</summary>
    public string foodName = "";

    /// <summary>The raw food types, compared exactly.</summary>
    public List<string> ingredients = new();

    public Sprite? resultFood, inHandFood;
}
