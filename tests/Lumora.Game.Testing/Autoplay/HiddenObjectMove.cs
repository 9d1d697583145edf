using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Needs;

namespace Lumora.Game.Testing.Autoplay;

/// <summary>
/// Serves a need that asks for a hidden object (a book, a toy, a cartoon disk): pick up the very
/// object the need chose from where it lies, then bring it to the character, or put a disk into
/// the TV set.
/// </summary>
public sealed class HiddenObjectMove : ItemMove
{
    public override bool Knows(Need need) => need is BookNeed or ToyNeed or TVNeed;

    public override bool Wants(Need need, Item item) => ReferenceEquals(item, ((HiddenObjectNeed)need).requiredObject);

    protected override string WhatFor(Need need) => ((HiddenObjectNeed)need).requiredObject?.objectName ?? "a hidden object";

    protected override SceneObject Destination(Need need) =>
        need is TVNeed && ItemsManager.Instance.Get("TVSet") is { } tv && tv.IsAlive() ? tv.SceneObject : need.SceneObject;

    protected override SceneObject? Source(Need need) =>
        ((HiddenObjectNeed)need).requiredObject is { } wanted && wanted.IsAlive() && wanted.SceneObject.ActiveInHierarchy ? wanted.SceneObject : null;
}
