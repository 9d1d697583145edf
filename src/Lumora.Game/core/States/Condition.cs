namespace Lumora.Game.Core.States;

/// <summary>A boolean set from outside; false at first. Writing a different value raises <see cref="OnChanged"/>.</summary>
public sealed class Condition : ICondition
{
    private bool value;

    public event Action<bool>? OnChanged;

    public bool Value
    {
        get => value;
        set
        {
            if (this.value == value) return;
            this.value = value;
            OnChanged?.Invoke(value);
        }
    }
}
