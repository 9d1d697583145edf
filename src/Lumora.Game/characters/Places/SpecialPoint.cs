using Lumora.Engine.Scenes;
using Lumora.Game.Core.ParameterLists;

namespace Lumora.Game.Characters.Places;

/// <summary>
/// A named spot in the house ("VespaStart", a need's special place) with a text-keyed parameter
/// list. Special points register once when they start and are found by their <see cref="mark"/>.
/// Numbers in the parameter list are read in the invariant culture.
/// </summary>
public sealed class SpecialPoint : Component
{
    private static readonly List<SpecialPoint> registry = new();

    /// <summary>The spot's name for look-ups.</summary>
    public string mark = "";

    /// <summary>The authored parameters (text values such as "Exclude").</summary>
    public List<ParametersContainer<string>.Element> parameters = new();

    private ParametersContainer<string>? container;

    /// <summary>The special points that have started, in order (destroyed ones are skipped by <see cref="Get"/>).</summary>
    public static IReadOnlyList<SpecialPoint> allPoints => registry;

    /// <summary>The view over <see cref="parameters"/>, made on first use; it reads and writes that list in place.</summary>
    public ParametersContainer<string> parametersContainer
    {
        get
        {
            container ??= new ParametersContainer<string>();
            container.elements = parameters;
            return container;
        }
    }

    /// <summary>The first registered, live special point with this mark, or none.</summary>
    public static SpecialPoint? Get(string? mark)
    {
        foreach (var point in registry)
            if (point.IsAlive() && point.mark == mark) return point;
        return null;
    }

    /// <summary>The named parameter's value, or <paramref name="def"/> when the list lacks it or its text cannot be read.</summary>
    public T GetParameterValue<T>(string name, T def) => parametersContainer.GetParameterValue(name, def);

    /// <summary>Writes the parameter into the list (the first entry of that name, or a new one at the end).</summary>
    public void Set<T>(string name, T value) => parametersContainer.SetParameter(name, value);

    protected override void Start()
    {
        // Points of an unloaded scene are gone for good; dropping them keeps the look-up short.
        registry.RemoveAll(static p => p.IsDestroyed);
        if (!registry.Contains(this)) registry.Add(this);
    }
}
