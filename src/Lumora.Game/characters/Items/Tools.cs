using System.Numerics;

namespace Lumora.Game.Characters.Items;

/// <summary>The tools: the one kind of item the repair need accepts. Remembers where it stood at start.</summary>
public class Tools : Item
{
    /// <summary>The world position at start.</summary>
    [NonSerialized]
    public Vector3 startPos;

    public override void OnStart() => startPos = Transform.Position;
}
