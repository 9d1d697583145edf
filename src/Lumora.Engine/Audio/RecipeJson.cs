/*
 * Wraps one JSON object so that recipe code can fetch typed fields by name: an absent or null
 * field gives the fallback or null, and one of the wrong type throws InvalidDataException. The
 * typed readers all go through TryGet, which notes the name as read, and Child links nested
 * readers into a tree. WarnAboutUnknownFields walks that tree, so it must run after all the
 * reading, or fields still to be asked for would be reported. The elements belong to a
 * JsonDocument, so a reader works only until that document is disposed.
 */
using System.Text.Json;
using Lumora.Engine.Diagnostics;

namespace Lumora.Engine.Audio;

/// <summary>Reads the fields of one recipe object, remembering which were read so the rest can be reported.</summary>
internal sealed class RecipeJson
{
    private readonly JsonElement element;
    /// <summary>
    /// Ordinal, because JSON property lookup is case-sensitive too: "Type" stays unknown when
    /// "type" was asked for.
    /// </summary>
    private readonly HashSet<string> read = new(StringComparer.Ordinal);
    private readonly List<RecipeJson> children = new();
    /// <summary>
    /// Empty for the root, else a dotted prefix that ends in a dot, so a field name can be appended
    /// directly.
    /// </summary>
    private readonly string path;

    public RecipeJson(JsonElement element, string origin, string path = "")
    {
        this.element = element;
        this.path = path;
        Origin = origin;
    }

    /// <summary>The recipe's name in messages (its file name).</summary>
    public string Origin { get; }

    public float Number(string name, float fallback) => NumberOrNull(name) ?? fallback;

    public float? NumberOrNull(string name)
    {
        if (!TryGet(name, out var v)) return null;
        // The finite check is needed because a literal too large for a double, such as 1e999, can
        // parse as infinity.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
            throw Bad(name, "must be a number");
        return (float)d;
    }

    public int Integer(string name, int fallback)
    {
        if (!TryGet(name, out var v)) return fallback;
        // TryGetInt32 refuses fractions such as 1.5 and values beyond the range of int.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) throw Bad(name, "must be a whole number");
        return i;
    }

    public string Text(string name, string fallback) => TextOrNull(name) ?? fallback;

    public string? TextOrNull(string name)
    {
        if (!TryGet(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.String) throw Bad(name, "must be text");
        return v.GetString();
    }

    public T Choice<T>(string name, T fallback) where T : struct, Enum
    {
        var text = TextOrNull(name);
        if (text is null) return fallback;
        // Comparing with the names keeps out numeric text such as "2", which Enum.TryParse would
        // accept.
        foreach (var value in Enum.GetValues<T>())
            if (string.Equals(value.ToString(), text, StringComparison.OrdinalIgnoreCase)) return value;
        var names = string.Join(", ", Enum.GetNames<T>().Select(n => n.ToLowerInvariant()));
        throw Bad(name, $"must be one of {names}, not \"{text}\"");
    }

    /// <summary>
    /// An empty list gives an empty array; null means the field is absent or null.
    /// </summary>
    public float[]? Numbers(string name)
    {
        if (!TryGet(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Array) throw Bad(name, "must be a list of numbers");
        var list = new List<float>();
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetDouble(out var d) || !double.IsFinite(d))
                throw Bad(name, "must be a list of numbers");
            list.Add((float)d);
        }
        return list.ToArray();
    }

    public string[]? Texts(string name)
    {
        if (!TryGet(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Array) throw Bad(name, "must be a list of texts");
        var list = new List<string>();
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String) throw Bad(name, "must be a list of texts");
            list.Add(item.GetString()!);
        }
        return list.ToArray();
    }

    /// <summary>A nested object, or null when absent; its unknown fields are reported with this one's.</summary>
    public RecipeJson? Child(string name)
    {
        if (!TryGet(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Object) throw Bad(name, "must be an object");
        // From the root, Child("a") gets the path "a.", so a problem with its field "b" is
        // reported as 'a.b'.
        var child = new RecipeJson(v, Origin, path + name + ".");
        children.Add(child);
        return child;
    }

    /// <summary>Logs one warning listing the fields no reader asked for (typing errors, mostly).</summary>
    public void WarnAboutUnknownFields()
    {
        var unknown = new List<string>();
        Collect(unknown);
        if (unknown.Count > 0)
            Log.Warning($"[Audio] {Origin}: unknown field{(unknown.Count > 1 ? "s" : "")} {string.Join(", ", unknown.Select(u => "'" + u + "'"))} ignored.");
    }

    /// <summary>
    /// Returned rather than thrown, so callers write "throw Bad(...)" and the compiler sees that
    /// the path ends there.
    /// </summary>
    public InvalidDataException Bad(string name, string problem) => new($"{Origin}: '{path}{name}' {problem}.");

    private void Collect(List<string> unknown)
    {
        // A nested object nobody asked for is listed once under its own name, without its
        // contents.
        foreach (var p in element.EnumerateObject())
            if (!read.Contains(p.Name)) unknown.Add(path + p.Name);
        foreach (var c in children) c.Collect(unknown);
    }

    private bool TryGet(string name, out JsonElement value)
    {
        // Noted before the lookup, so a field that is present but null still counts as known.
        read.Add(name);
        return element.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null;
    }
}
