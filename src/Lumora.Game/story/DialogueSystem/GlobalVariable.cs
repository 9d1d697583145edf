using Lumora.Game.Story.Variables;
using StoreVariable = Lumora.Game.Story.Variables.GlobalVariables.GlobalVariable;

namespace Lumora.Game.Story.DialogueSystem;

/// <summary>
/// An operand of a branch or maths node: a constant of one of three types, or the name of a
/// variable of the registered store.
/// </summary>
[Serializable]
public sealed class GlobalVariable
{
    public enum VariableType
    {
        None = 0,
        Const = 1,
        Variable = 2,
        Port = 3,
    }

    public enum Type
    {
        Int = 0,
        Float = 1,
        String = 2,
    }

    public int intValue;
    public float floatValue;
    public string stringValue = "";
    public VariableType variableType;
    public Type constType;
    public bool canChooseType = true;
    public string _variableName = "";

    [NonSerialized] private StoreVariable? variable;

    /// <summary>Raised whenever the operand changed (a rename of its variable, among others).</summary>
    public event Action? onDirty;

    [System.Text.Json.Serialization.JsonIgnore]
    public string variableName => _variableName;

    /// <summary>
    /// The variable the operand stands for now: the store's variable of that name, or a new
    /// temporary one holding the constant (a change to it is lost); none for any other kind, an
    /// unknown name or no registered store.
    /// </summary>
    public StoreVariable? Resolve() => variableType switch
    {
        VariableType.Variable => GlobalVariables.instance?.GetVariable(_variableName),
        VariableType.Const => constType switch
        {
            Type.Int => new GlobalVariable<int>("", intValue),
            Type.Float => new GlobalVariable<float>("", floatValue),
            Type.String => new GlobalVariable<string>("", stringValue),
            _ => null,
        },
        _ => null,
    };

    public void SetVariable(int index, GlobalVariables store)
    {
        Bind(store.GetVariable(index));
    }

    public void SetVariable(StoreVariable? target) => Bind(target);

    public void OnNameChanged(StoreVariable changed, string oldName, string newName)
    {
        if (ReferenceEquals(changed, variable)) _variableName = newName;
        onDirty?.Invoke();
    }

    private void Bind(StoreVariable? target)
    {
        if (variable is not null) variable.onNameChanged -= OnNameChanged;
        if (target is not null) target.onNameChanged -= OnNameChanged;
        variable = target;
        _variableName = target?.name ?? "";
        if (target is not null) target.onNameChanged += OnNameChanged;
    }

    /// <summary>A copy with the same authored values, unbound.</summary>
    public GlobalVariable Copy() => new()
    {
        intValue = intValue,
        floatValue = floatValue,
        stringValue = stringValue,
        variableType = variableType,
        constType = constType,
        canChooseType = canChooseType,
        _variableName = _variableName,
    };
}
