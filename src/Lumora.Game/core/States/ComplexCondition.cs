namespace Lumora.Game.Core.States;

/// <summary>
/// A combination of conditions: true while at least one allower is true and no forbidder is
/// (false with no allowers). It re-evaluates whenever one of them changes and raises
/// <see cref="OnChanged"/> only when the combined value changes.
/// </summary>
public sealed class ComplexCondition : ICondition
{
    private readonly List<ICondition> allowers = new();
    private readonly List<ICondition> forbiders = new();
    private bool prevValue;

    public event Action<bool>? OnChanged;

    /// <summary>Evaluated now from the allowers and forbidders.</summary>
    public bool Value
    {
        get
        {
            foreach (var forbider in forbiders)
                if (forbider.Value) return false;
            foreach (var allower in allowers)
                if (allower.Value) return true;
            return false;
        }
    }

    /// <summary>Adds a condition of which one or more must be true; null, this condition itself and one already added are ignored.</summary>
    public void AddAllower(ICondition? condition) => Add(allowers, condition);

    /// <summary>Adds a condition that must not be true; null, this condition itself and one already added are ignored.</summary>
    public void AddForbider(ICondition? condition) => Add(forbiders, condition);

    private void Add(List<ICondition> list, ICondition? condition)
    {
        if (condition is null || ReferenceEquals(condition, this) || list.Contains(condition)) return;
        list.Add(condition);
        condition.OnChanged += OnPartChanged;
        Evaluate();
    }

    private void OnPartChanged(bool _) => Evaluate();

    private void Evaluate()
    {
        var value = Value;
        if (value == prevValue) return;
        prevValue = value;
        OnChanged?.Invoke(value);
    }
}
