using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;

namespace Lumora.Game.Story.Variables;

/// <summary>
/// The story's named, typed variables that dialogue branches test and maths nodes change. Values
/// changed in play stay in memory for the rest of the run (a soft reset leaves them) and are never
/// stored: the next start begins with the authored values again.
/// </summary>
/// <remarks>
/// The content loader has no after-load hook, so whoever holds the asset calls <see cref="Loaded"/>
/// once (the dialogue panel does, for the store its template names).
/// </remarks>
public sealed partial class GlobalVariables : DataAsset
{
    /// <summary>The authored variables, in order.</summary>
    public List<GlobalVariable> _listOfVariables = new();

    private readonly Dictionary<Type, Dictionary<string, GlobalVariable>> variables = new();
    private bool loaded;

    /// <summary>The registered store, or none.</summary>
    public static GlobalVariables? instance { get; private set; }

    /// <summary>
    /// Reads every authored variable back into a typed one and registers the store when none is.
    /// A later variable with a name its type already has is dropped; one whose type is not a story
    /// type is logged and dropped. Calling it again only registers.
    /// </summary>
    public void Loaded()
    {
        if (!loaded)
        {
            loaded = true;
            var old = _listOfVariables;
            _listOfVariables = new List<GlobalVariable>();
            variables.Clear();
            foreach (var variable in old)
            {
                variable.OnDeserialize();
                if (variable.Type is null)
                {
                    Log.Error($"[Story] {ContentPath}: variable '{variable.name}' has type '{variable.type}', which is not a story type ({StoryTypes.Names}); it is left out.");
                    continue;
                }
                if (string.IsNullOrEmpty(variable.name))
                {
                    Log.Error($"[Story] {ContentPath}: a variable without a name is left out.");
                    continue;
                }
                try
                {
                    GetVariableOfType(variable.Type, variable.name, variable.objValue);
                }
                catch (InvalidOperationException e)
                {
                    Log.Error($"[Story] {ContentPath}: {e.Message}; it is left out.");
                }
            }
        }
        instance ??= this;
    }

    /// <summary>Makes this the registered store, replacing any other (an enabled asset wins).</summary>
    public void Register() => instance = this;

    /// <summary>Forgets the registered store when it is this one (tests, scene unloads).</summary>
    public void Unregister()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public GlobalVariable? GetVariable(string name)
    {
        foreach (var v in _listOfVariables) if (string.Equals(v.name, name, StringComparison.Ordinal)) return v;
        return null;
    }

    public GlobalVariable? GetVariable(int i) => i >= 0 && i < _listOfVariables.Count ? _listOfVariables[i] : null;

    public int GetVariablesCount() => _listOfVariables.Count;

    /// <summary>The typed variable of that name, created with <paramref name="value"/> when missing.</summary>
    /// <exception cref="ArgumentNullException">The name is empty.</exception>
    /// <exception cref="InvalidOperationException">A variable of that name has another type.</exception>
    public GlobalVariable<T> GetVariable<T>(string name, T value)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentNullException(nameof(name), "A story variable needs a name.");
        if (GetVariable(name) is { } found)
        {
            if (found is GlobalVariable<T> typed) return typed;
            throw new InvalidOperationException($"Type mismatch: variable {name} has type {found.Type} ({found.GetType().Name} {found.Type is null}) but not {typeof(T)}");
        }
        return (GlobalVariable<T>)Create(typeof(T), name, value);
    }

    /// <summary>As <see cref="GetVariable{T}(string, T)"/> with the type given in play.</summary>
    public GlobalVariable GetVariableOfType(Type type, string name, object? value)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentNullException(nameof(name), "A story variable needs a name.");
        if (GetVariable(name) is { } found)
        {
            if (found.Type == type) return found;
            throw new InvalidOperationException($"Type mismatch: variable {name} has type {found.Type} but not {type}");
        }
        return Create(type, name, value);
    }

    private GlobalVariable Create(Type type, string name, object? value)
    {
        var entry = Entry(type);
        if (!entry.TryGetValue(name, out var variable))
        {
            variable = GlobalVariable.Make(type, name, value);
            variable.canChangeName = CanChangeName;
            _listOfVariables.Add(variable);
            entry[name] = variable;
        }
        return variable;
    }

    /// <summary>Adds a variable of <typeparamref name="T"/> named "variable" and the first free number from the count plus one.</summary>
    public GlobalVariable<T> AddVariable<T>()
    {
        var entry = Entry(typeof(T));
        var n = _listOfVariables.Count + 1;
        while (entry.ContainsKey(Name(n))) n++;
        var variable = new GlobalVariable<T>(Name(n), default!) { canChangeName = CanChangeName };
        _listOfVariables.Add(variable);
        entry[variable.name] = variable;
        return variable;

        static string Name(int n) => "variable" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void DeleteVariable(GlobalVariable? variable)
    {
        if (variable is null) return;
        if (variable.Type is { } type) Entry(type).Remove(variable.name);
        _listOfVariables.Remove(variable);
    }

    public void Clear()
    {
        _listOfVariables.Clear();
        variables.Clear();
    }

    /// <summary>The rename check every variable of the store carries.</summary>
    public bool CanChangeName(GlobalVariable? variable, string? newName)
    {
        if (variable is null || string.IsNullOrEmpty(newName) || variable.Type is null) return false;
        foreach (var other in _listOfVariables)
            if (!ReferenceEquals(other, variable) && string.Equals(other.name, newName, StringComparison.Ordinal)) return false;
        var entry = Entry(variable.Type);
        if (entry.TryGetValue(newName, out var held) && !ReferenceEquals(held, variable)) return false;
        entry.Remove(variable.name);
        entry[newName] = variable;
        return true;
    }

    /// <summary>Writes every variable's value text before the asset is saved.</summary>
    public void OnSerialize()
    {
        foreach (var v in _listOfVariables) v.OnSerialize();
    }

    private Dictionary<string, GlobalVariable> Entry(Type type)
    {
        if (!variables.TryGetValue(type, out var entry)) variables[type] = entry = new Dictionary<string, GlobalVariable>(StringComparer.Ordinal);
        return entry;
    }
}
