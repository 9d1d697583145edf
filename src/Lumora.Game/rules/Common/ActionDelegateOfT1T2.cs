namespace Lumora.Game.Rules.Common;

/// <summary>
/// A named action taking a <typeparamref name="T1"/> and a <typeparamref name="T2"/>, in a
/// registry of its own per pair of argument types (see
/// <see cref="TypedActionDelegate{TSelf, TAction}"/>). Main thread only.
/// </summary>
public sealed class ActionDelegate<T1, T2> : TypedActionDelegate<ActionDelegate<T1, T2>, Action<T1, T2>>
{
    private ActionDelegate()
    {
    }

    public static implicit operator ActionDelegate<T1, T2>(string? name) => GetAction(name);

    public static implicit operator string(ActionDelegate<T1, T2> entry) => entry.name;

    /// <summary>Registers <paramref name="action"/> under the entry's name; answers the entry.</summary>
    public static ActionDelegate<T1, T2> operator +(ActionDelegate<T1, T2> entry, Action<T1, T2>? action)
    {
        RegisterAction(entry.name, action);
        return entry;
    }

    /// <summary>Runs the bound action with the two arguments, or warns once that none is bound.</summary>
    public void Execute(T1 p1, T2 p2)
    {
        if (CanRun(TypeNames.Of(typeof(T1)) + ", " + TypeNames.Of(typeof(T2)))) action!(p1, p2);
    }
}
