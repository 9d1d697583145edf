using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Testing.Autoplay;

/// <summary>Serves a <see cref="LemonadeNeed"/>: the glass standing ready on the lemonade maker, to the character; while the maker still works, it waits.</summary>
public sealed class LemonadeMove : ItemMove
{
    public override bool Knows(Need need) => need is LemonadeNeed;

    public override bool Wants(Need need, Item item) => item is Lemonade;

    protected override string WhatFor(Need need) => "a lemonade";

    protected override SceneObject? Source(Need need) =>
        ItemsManager.Instance.Get(Lemonator.UpgradeName) is Lemonator { broken: false } maker && maker.lemonade.IsAlive() ? maker.SceneObject : null;
}
