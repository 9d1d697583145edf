using System.Globalization;
using System.Text.Json;
using Lumora.Engine.Diagnostics;
using Lumora.Game.Story.DialogueSystem;

namespace Lumora.Game.Story.Dialogues;

/// <summary>
/// Hands one command of the cutscene director, with its parameters, to whoever plays the graph.
/// Without <see cref="GameAction.wait"/> the walk goes straight on after the command; with it the
/// walk rests here until the command advances the dialogue.
/// </summary>
public sealed partial class ActionNode : DialogueNodeBase
{
    /// <summary>A named parameter: an object reference or a text read by the asked type.</summary>
    [Serializable]
    public sealed class Parameter
    {
        public string name = "";
        public object? obj;
        public string value = "";

        public Parameter Copy() => new() { name = name, obj = obj, value = value };
    }

    public GameAction? action;
    public string actionName = "";
    public List<Parameter> parameters = new();

    /// <summary>
    /// Whether the walk rests on this node: the command table's word when it knows the command
    /// (a wrong <see cref="GameAction.wait"/> is reported when the graph is built), else the flag.
    /// </summary>
    internal bool Waits => action is not null && (ActionCommands.Advances(action.actionName) ?? action.wait);

    internal override void Enter()
    {
        if (action is { sided: true })
        {
            // Not settled what a sided action means: the walk stops here and the command does not run.
            Log.Error($"[Story] {graph.ContentPath}: action node '{guid}' uses the sided action '{action.actionName}', which this game does not play; the dialogue stops here.");
            return;
        }
        BecomeCurrent();
        if (action is not null && !Waits && !Next(0)) graph.EndHere();
    }

    public override bool Next(int i) => TriggerOutputs(output);

    public bool HasParameter(string name)
    {
        foreach (var p in parameters) if (string.Equals(p.name, name, StringComparison.Ordinal)) return true;
        return false;
    }

    public T GetParameterValue<T>(string name, T def) => GetParameterValue(parameters, name, def);

    /// <summary>
    /// The first parameter of that name read as <typeparamref name="T"/>: its object when it is
    /// one; else its text (invariant culture for numbers, true/false in any case, JSON for other
    /// types); <paramref name="def"/> when missing or unreadable.
    /// </summary>
    public static T GetParameterValue<T>(IReadOnlyList<Parameter>? list, string name, T def)
    {
        if (list is null) return def;
        Parameter? found = null;
        foreach (var p in list)
        {
            if (string.Equals(p.name, name, StringComparison.Ordinal))
            {
                found = p;
                break;
            }
        }
        if (found is null) return def;
        if (found.obj is T o) return o;
        var text = found.value ?? "";
        object? read = Type.GetTypeCode(typeof(T)) switch
        {
            TypeCode.Int32 => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : null,
            TypeCode.Single => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : null,
            TypeCode.String => text.Length > 0 ? text : null,
            TypeCode.Boolean => string.Equals(text, "true", StringComparison.OrdinalIgnoreCase) ? true
                : string.Equals(text, "false", StringComparison.OrdinalIgnoreCase) ? false : null,
            _ => ReadJson<T>(text),
        };
        return read is T value ? value : def;
    }

    private static object? ReadJson<T>(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            return JsonSerializer.Deserialize<T>(text, RecordJson.Options);
        }
        catch (JsonException)
        {
            return null;
        }
        catch (NotSupportedException)
        {
            return null;
        }
    }
}
