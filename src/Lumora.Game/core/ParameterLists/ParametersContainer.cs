using Lumora.Game.Core.Bus;

namespace Lumora.Game.Core.ParameterLists;

/// <summary>
/// A text-keyed parameter list seen as named values (tutorial steps, places, cutscene commands
/// send it as a payload). The list is shared, not copied: <see cref="Add{T1}"/> writes into the
/// owner's list, so the value is there for the next view built over it.
/// </summary>
public sealed class ParametersContainer : IDataProvider
{
    private readonly ParametersContainer<string> parser = new();

    public ParametersContainer(List<ParametersContainer<string>.Element> elements)
    {
        parser.elements = elements ?? throw new ArgumentNullException(nameof(elements));
    }

    /// <summary>The value under <paramref name="name"/>, or the type's default when missing or unreadable.</summary>
    public T1 Get<T1>(string name) => parser.GetParameterValue(name, default(T1)!);

    /// <summary>False, with <paramref name="data"/> unchanged, when no entry has the name; otherwise true, also when its text cannot be read (then the type's default).</summary>
    public bool Has<T1>(string name, ref T1 data)
    {
        if (!parser.HaveParameter(name)) return false;
        data = parser.GetParameterValue(name, default(T1)!);
        return true;
    }

    public void Add<T1>(string name, T1 val) => parser.SetParameter(name, val);
}
