using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Needs;

namespace Lumora.Game.Testing.Autoplay;

/// <summary>Serves an <see cref="AppleNeed"/> once the character sits: an apple from the basket, washed at the sink, to the character.</summary>
public sealed class AppleMove : ItemMove
{
    public override bool Knows(Need need) => need is AppleNeed;

    public override bool Serves(Need need, Item item) => item is Apple && !DirtyComponent.IsDirty(item);

    public override bool Wants(Need need, Item item) => item is Apple;

    protected override string WhatFor(Need need) => "a washed apple";

    protected override PlayerAction? WorkOn(Need need, Player mother, AutoplayView view) =>
        KitchenChain.WorkOn(KitchenChain.Apple, mother, view);

    protected override PlayerAction Otherwise(Need need, Player mother, AutoplayView view) =>
        KitchenChain.Fetch(KitchenChain.Apple, view);
}
