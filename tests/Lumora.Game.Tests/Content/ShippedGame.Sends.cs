using System.Text.Json;
using System.Text.RegularExpressions;
using Lumora.Engine.Audio;

namespace Lumora.Game.Tests.Content;

public sealed partial class ShippedGame
{
    private Dictionary<string, List<string>>? senders;
    private List<(string Name, string Where)>? played;

    /// <summary>
    /// Who sends each named event, found the simple way: content that fires it (a
    /// <c>TriggerEvent</c> component's <c>eventName</c>, a lesson step of type <c>TriggerEvent</c>
    /// with its <c>actionName</c>, a dialogue's <c>TriggerEvent</c> action with its "Event"
    /// parameter) and game code that triggers it (<c>GetEvent(x).Trigger(..)</c>, or an event
    /// variable made from a name and triggered in the same file), the name written as a literal or
    /// as a string constant. A name that reaches a trigger only through other data (a variable
    /// filled at run time) is found through that data, not through the code.
    /// </summary>
    public IReadOnlyList<string> SendersOf(string eventName)
    {
        senders ??= FindSenders();
        return senders.TryGetValue(eventName, out var list) ? list : [];
    }

    /// <summary>
    /// Every sound name the game plays through the sound library, with where it is named: code that
    /// asks the library for a clip or plays by name (literal or string constant), a button sound's
    /// <c>clipName</c>, a dialogue's <c>PlaySound</c> action with its "SFX" parameter.
    /// </summary>
    public IReadOnlyList<(string Name, string Where)> PlayedSounds() => played ??= FindPlayed();

    /// <summary>The sound library as the shipped content fills it: its authored entries, then every sound pack's clips; a name keeps its first clip.</summary>
    public Dictionary<string, AudioClip?> SoundLibrary()
    {
        var library = new Dictionary<string, AudioClip?>(StringComparer.Ordinal);
        foreach (var (_, instance) in InstancesOf("SFXLibrary"))
            if (TryField(instance, "sounds", out var sounds) && sounds is System.Collections.IEnumerable entries)
                foreach (var entry in entries)
                    if (entry is not null && TryField(entry, "name", out var name) && name is string n && TryField(entry, "clip", out var clip))
                        library.TryAdd(n, clip as AudioClip);
        foreach (var (_, instance) in InstancesOf("SoundsPack"))
            if (TryField(instance, "sounds", out var clips) && clips is IEnumerable<AudioClip?> list)
                foreach (var clip in list)
                    if (clip is not null) library.TryAdd(clip.Name, clip);
        return library;
    }

    private Dictionary<string, List<string>> FindSenders()
    {
        var found = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        void Add(string name, string where)
        {
            if (!found.TryGetValue(name, out var list)) found[name] = list = new List<string>();
            list.Add(where);
        }

        foreach (var (document, o) in JsonObjects())
        {
            if (Text(o, "type") == "TriggerEvent")
            {
                if (Text(o, "actionName") is { Length: > 0 } step) Add(step, document + " (lesson step)");
                if (o.TryGetProperty("fields", out var fields) && Text(fields, "eventName") is { Length: > 0 } component) Add(component, document + " (TriggerEvent)");
            }
            if (IsAction(o, "TriggerEvent") && Parameter(o, "Event") is { Length: > 0 } dialogue) Add(dialogue, document + " (dialogue)");
        }
        foreach (var (file, text) in sources)
        {
            foreach (Match m in TriggeredEvent().Matches(text))
                foreach (var name in ArgumentValues(m.Groups["arg"].Value)) Add(name, file);
            foreach (Match m in EventVariable().Matches(text))
            {
                if (!Regex.IsMatch(text, @"\b" + m.Groups["var"].Value + @"\s*\.\s*Trigger\s*\(")) continue;
                foreach (var name in ArgumentValues(m.Groups["arg"].Value)) Add(name, file);
            }
        }
        return found;
    }

    private List<(string, string)> FindPlayed()
    {
        var found = new List<(string, string)>();
        foreach (var (file, text) in sources)
        {
            foreach (Match m in ClipAsked().Matches(text))
                foreach (var name in ArgumentValues(m.Groups["arg"].Value)) found.Add((name, file));
            foreach (Match m in PlayedByName().Matches(text))
                foreach (var name in ArgumentValues(m.Groups["arg"].Value)) found.Add((name, file));
        }
        foreach (var button in Of("ButtonSound"))
            if (TryField(button.Component, "clipName", out var clip) && clip is string { Length: > 0 } name) found.Add((name, button.ToString()));
        foreach (var (document, o) in JsonObjects())
            if (IsAction(o, "PlaySound") && Parameter(o, "SFX") is { Length: > 0 } sfx) found.Add((sfx, document + " (dialogue)"));
        return found;
    }

    private static bool IsAction(JsonElement o, string command) =>
        Text(o, "kind") == "ActionNode" && o.TryGetProperty("action", out var action) &&
        Text(action, "asset") is { } asset && asset.EndsWith("Actions/" + command + ".asset", StringComparison.Ordinal);

    private static string? Parameter(JsonElement node, string name)
    {
        if (!node.TryGetProperty("parameters", out var list) || list.ValueKind != JsonValueKind.Array) return null;
        foreach (var p in list.EnumerateArray())
            if (Text(p, "name") == name) return Text(p, "value");
        return null;
    }

    private static string? Text(JsonElement o, string key) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    // GetEvent(<arg>).Trigger( — the argument may hold one level of parentheses.
    [GeneratedRegex(@"GetEvent\((?<arg>(?:[^()]|\([^()]*\))*)\)\s*\.\s*Trigger\s*\(")]
    private static partial Regex TriggeredEvent();

    // An event kept in a variable: "EventDelegate x = <arg>;" or "x = EventDelegate.GetEvent(<arg>);".
    [GeneratedRegex(@"(?:EventDelegate\??\s+(?<var>\w+)\s*=\s*(?<arg>[^;]+);)|(?:(?<var>\w+)\s*=\s*EventDelegate\.GetEvent\((?<arg>[^;]*)\)\s*;)")]
    private static partial Regex EventVariable();

    [GeneratedRegex(@"SFXLibrary\.GetClip\((?<arg>[^()]*)\)")]
    private static partial Regex ClipAsked();

    // The by-name overload: its first argument is a literal or a constant, not a clip.
    [GeneratedRegex(@"SFXPlayer\.Play\(\s*(?<arg>""[^""]*""|[A-Za-z_][\w.]*)\s*,")]
    private static partial Regex PlayedByName();
}
