using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Needs;

namespace Lumora.Game.Testing.Autoplay;

/// <summary>Serves a <see cref="Repair"/> once the husband works at the broken appliance: the tools, from the toolbox, to him.</summary>
public sealed class RepairMove : ItemMove
{
    public override bool Knows(Need need) => need is Repair;

    public override bool Wants(Need need, Item item) => item is Tools;

    protected override string WhatFor(Need need) => "the tools";
}
