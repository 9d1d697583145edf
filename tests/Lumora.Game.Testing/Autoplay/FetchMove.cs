using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;

namespace Lumora.Game.Testing.Autoplay;

/// <summary>Serves a <see cref="FetchNeed"/>: the item of its name, from the storage that hands it out.</summary>
public sealed class FetchMove : ItemMove
{
    public override bool Knows(Need need) => need is FetchNeed;

    public override bool Wants(Need need, Item item) => ((FetchNeed)need).Wants(item);

    protected override string WhatFor(Need need) => ((FetchNeed)need).item;
}
