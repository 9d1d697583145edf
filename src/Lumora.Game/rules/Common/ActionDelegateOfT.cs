namespace Lumora.Game.Rules.Common;

/// <summary>
/// A named action taking one <typeparamref name="T"/>, in a registry of its own per argument type
/// (see <see cref="TypedActionDelegate{TSelf, TAction}"/>). Main thread only.
/// </summary>
public sealed class ActionDelegate<T> : TypedActionDelegate<ActionDelegate<T>, Action<T>>
{
    private ActionDelegate()
    {
    }

    public static implicit operator ActionDelegate<T>(string? name) => GetAction(name);

    public static implicit operator string(ActionDelegate<T> entry) => entry.name;

    /// <summary>Registers <paramref name="action"/> under the entry's name; answers the entry.</summary>
    public static ActionDelegate<T> operator +(ActionDelegate<T> entry, Action<T>? action)
    {
        RegisterAction(entry.name, action);
        return entry;
    }

    /// <summary>Runs the bound action with <paramref name="p"/>, or warns once that none is bound.</summary>
    public void Execute(T p)
    {
        if (CanRun(TypeNames.Of(typeof(T)))) action!(p);
    }
}
