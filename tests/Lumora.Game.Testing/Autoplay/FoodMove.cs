using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Needs;

namespace Lumora.Game.Testing.Autoplay;

/// <summary>
/// Serves a meal (<see cref="FoodNeed"/>, the seated meal, the courier's order) once the character
/// waits: the dish of the need's food type from a storage that hands it out, else cooked through
/// the kitchen; the dish goes to the character (to the courier's tap area at the door).
/// </summary>
public sealed class FoodMove : ItemMove
{
    public override bool Knows(Need need) => need is FoodNeed or RunnerNeed;

    public override bool Serves(Need need, Item item) => item is Food food && food.foodType == Dish(need);

    // The raw food of the dish stays in her hands too.
    public override bool Wants(Need need, Item item) =>
        Serves(need, item) || (KitchenChain.RawFor(Dish(need)) is { } raw && KitchenChain.IsRaw(item, raw));

    protected override string WhatFor(Need need) => Dish(need);

    protected override PlayerAction? WorkOn(Need need, Player mother, AutoplayView view) =>
        KitchenChain.RawFor(Dish(need)) is { } raw ? KitchenChain.WorkOn(raw, mother, view) : null;

    protected override PlayerAction Otherwise(Need need, Player mother, AutoplayView view) =>
        KitchenChain.RawFor(Dish(need)) is { } raw ? KitchenChain.Fetch(raw, view) : base.Otherwise(need, mother, view);

    protected override Vector3 TapPoint(Need need, AutoplayView view) =>
        need.GetComponent<Courier>() is { clickable: { } area } && area.IsAlive() ? view.TapPoint(area.SceneObject) : base.TapPoint(need, view);

    private static string Dish(Need need) => need switch
    {
        FoodNeed food => food.foodName,
        RunnerNeed order => order.foodName,
        _ => "",
    };
}
