namespace Lumora.Game.Core.ParameterLists;

/// <summary>
/// An editor-set list of keyed parameters: each entry holds a reference to an asset or scene
/// object, or a value written as text (invariant numbers, "True"/"False", JSON for records). The
/// list may be pointed at a list owned by someone else; it is then read and written in place,
/// never copied. Reads parse the text each time and never change the list; nothing throws or logs.
/// </summary>
public sealed class ParametersContainer<T> : IHaveParameters<T>
{
    /// <summary>The entries, in order; the first entry of a key is the one read and written.</summary>
    public List<Element> elements = new();

    public int GetParametersCount() => elements.Count;

    public T GetParameterName(int i) => i >= 0 && i < elements.Count ? elements[i].parameter : default!;

    public bool HaveParameter(T p) => Find(p) is not null;

    public T1 GetParameterValue<T1>(T p, T1 def)
    {
        var entry = Find(p);
        if (entry is null) return def;
        if (entry.obj is T1 reference && ParameterText.IsPresent(entry.obj)) return reference;
        return ParameterText.Read(entry.value, def);
    }

    public void SetParameter<T1>(T p, T1 val)
    {
        var entry = Find(p);
        if (entry is null)
        {
            entry = new Element { parameter = p };
            elements.Add(entry);
        }
        if (ParameterText.IsReferenceType(typeof(T1))) entry.obj = val;
        else entry.value = ParameterText.Write(val);
    }

    private Element? Find(T p)
    {
        var comparer = EqualityComparer<T>.Default;
        foreach (var e in elements)
            if (e is not null && comparer.Equals(e.parameter, p)) return e;
        return null;
    }

    /// <summary>One entry: its key, an optional reference and an optional value text.</summary>
    [Serializable]
    public sealed class Element
    {
        public T parameter = default!;

        /// <summary>An asset or scene object, for values of such a type.</summary>
        public object? obj;

        /// <summary>Every other value, as text.</summary>
        public string? value;
    }
}
