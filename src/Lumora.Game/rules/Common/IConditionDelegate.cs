namespace Lumora.Game.Rules.Common;

/// <summary>
/// One predicate contributed to a <see cref="ConditionDelegate"/>, with the callback that runs each
/// time the whole condition is found true (a class, in spite of its leading I).
/// </summary>
public sealed class IConditionDelegate
{
    public IConditionDelegate(Func<bool> isTrue, Action? onConditionFulfilled)
    {
        IsTrue = isTrue;
        OnConditionFulfilled = onConditionFulfilled;
    }

    public Func<bool> IsTrue { get; }

    public Action? OnConditionFulfilled { get; }
}
