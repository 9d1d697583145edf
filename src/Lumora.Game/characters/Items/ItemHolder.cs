using Lumora.Engine.Scenes;

namespace Lumora.Game.Characters.Items;

/// <summary>Makes its own object follow the local placement (position and rotation) of <see cref="holder"/> every frame.</summary>
public class ItemHolder : Component
{
    /// <summary>Which of the mother's hands the holder belongs to.</summary>
    public enum Hand
    {
        Left = 0,
        Right = 1,
    }

    /// <summary>The mother whose hand this is.</summary>
    [NonSerialized]
    public Player? player;

    public Hand hand;

    /// <summary>The placement to copy; nothing is copied while it is unset.</summary>
    public Transform? holder;

    protected override void Update()
    {
        if (holder is null) return;
        Transform.LocalPosition = holder.LocalPosition;
        Transform.LocalRotation = holder.LocalRotation;
    }
}
