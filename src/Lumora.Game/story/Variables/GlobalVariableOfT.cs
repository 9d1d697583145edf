namespace Lumora.Game.Story.Variables;

/// <summary>A story variable of one value type; the store makes only these.</summary>
public sealed class GlobalVariable<T> : GlobalVariables.GlobalVariable
{
    public GlobalVariable(string name, T value = default!)
    {
        Type = typeof(T);
        type = typeof(T).FullName ?? typeof(T).Name;
        this.name = name;
        objValue = value;
    }

    public T Value
    {
        get => objValue is T v ? v : default!;
        set => objValue = value;
    }
}
