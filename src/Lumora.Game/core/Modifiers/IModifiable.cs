namespace Lumora.Game.Core.Modifiers;

/// <summary>
/// An object, need or character that modifiers can change. It decides by the modifier's
/// <see cref="IModifier.ID"/> whether it is concerned. <see cref="Apply"/> may be called again with
/// a modifier already applied (at every registration and reset) and must give the same result.
/// </summary>
public interface IModifiable
{
    /// <summary>Changes the object when the modifier concerns it; ignores it otherwise.</summary>
    void Apply(IModifier upgrade);

    /// <summary>Returns the object to its own base state (most objects then ask the registry to apply the modifiers in force again).</summary>
    void Reset();
}
