namespace Lumora.Game.Core.Modifiers;

/// <summary>A modifier in force: a workshop upgrade or a booster.</summary>
public interface IModifier
{
    /// <summary>What the modifier is for ("InstantWork", "BoosterSpeed", an appliance's name); compared as exact text.</summary>
    string ID { get; }
}
