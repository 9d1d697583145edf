using System.Numerics;
using Lumora.Engine.Physics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;

namespace Lumora.Game.Testing.Autoplay;

/// <summary>The game as the autoplayer reads it: the open needs of the characters, and where to tap an object.</summary>
public sealed class AutoplayView
{
    private readonly List<Need> open = new();
    private readonly IReadOnlyList<NeedMove> moves;

    public AutoplayView(IReadOnlyList<NeedMove> moves) => this.moves = moves;

    /// <summary>The running needs of the characters that a move knows, most urgent first.</summary>
    public IReadOnlyList<Need> OpenNeeds()
    {
        open.Clear();
        foreach (var character in CharactersManager.Instance.All())
            if (character.IsAlive() && character.GetComponent<Need>() is { started: true, done: false } need && MoveFor(need) is not null) open.Add(need);
        open.Sort((a, b) => b.RemainingTimePercent.CompareTo(a.RemainingTimePercent));
        return open;
    }

    public NeedMove? MoveFor(Need need)
    {
        foreach (var move in moves)
            if (move.Knows(need)) return move;
        return null;
    }

    /// <summary>Whether an open need waits for <paramref name="item"/>.</summary>
    public bool Wanted(Item? item)
    {
        if (!item.IsAlive()) return false;
        foreach (var need in open)
            if (MoveFor(need)!.Wants(need, item)) return true;
        return false;
    }

    /// <summary>Where a finger taps the object: its enabled collider's centre, else a little above its feet.</summary>
    public Vector3 TapPoint(SceneObject target)
    {
        if (target.GetComponent<Collider2D>() is { Enabled: true } collider) return new Vector3(collider.Bounds.Center, 0);
        return target.Transform.Position + new Vector3(0, 0.3f, 0);
    }
}
