using Lumora.Game.Characters.Items;

namespace Lumora.Game.Needs;

/// <summary>
/// A carriable food: a raw ingredient, a fridge dish or a cooked dish. What it is lies in
/// <see cref="foodType"/>, compared exactly (letter case counts) with what a food need asks for.
/// </summary>
public class Food : Item
{
    /// <summary>What the food is: an ingredient's or a dish's name ("Cooked" + the raw types for a plain cooked one).</summary>
    public string foodType = "";

    /// <summary>Made by the oven; the oven refuses cooked food.</summary>
    public bool cooked;
}
