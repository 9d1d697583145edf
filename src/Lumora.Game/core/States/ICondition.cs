namespace Lumora.Game.Core.States;

/// <summary>An observable boolean that guards a transition of a <see cref="IFiniteStateMachine"/>.</summary>
public interface ICondition
{
    /// <summary>The value now.</summary>
    bool Value { get; }

    /// <summary>Raised with the new value when the value changes (never when it stays the same).</summary>
    event Action<bool>? OnChanged;
}
