using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Needs;

namespace Lumora.Game.Testing.Autoplay;

/// <summary>Serves a <see cref="FoodNeed"/> once the character sits: a dish of the need's food type, from the storage that hands it out, to the character.</summary>
public sealed class FoodMove : ItemMove
{
    public override bool Knows(Need need) => need is FoodNeed;

    public override bool Wants(Need need, Item item) => item is Food food && food.foodType == ((FoodNeed)need).foodName;

    protected override string WhatFor(Need need) => ((FoodNeed)need).foodName;
}
