using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;

namespace Lumora.Game.Testing.Autoplay;

/// <summary>
/// What the autoplayer knows of one need kind: whether it serves a need, and the next thing a
/// player does towards it from what the game shows now (the need, the mother's hands, the house).
/// A new need kind becomes a move by deriving one of these.
/// </summary>
public abstract class NeedMove
{
    /// <summary>Whether this move serves <paramref name="need"/>.</summary>
    public abstract bool Knows(Need need);

    /// <summary>The next action towards serving <paramref name="need"/>, with the mother as she is.</summary>
    public abstract PlayerAction Next(Need need, Player mother, AutoplayView view);

    /// <summary>Whether <paramref name="need"/> waits for <paramref name="item"/> (so the mother keeps it in her hands); none by default.</summary>
    public virtual bool Wants(Need need, Item item) => false;
}
