using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Singletons;

namespace Lumora.Game.Needs;

/// <summary>
/// The registry of the hidden objects (by <see cref="HiddenObject.objectName"/>) and the facade of
/// the level's placement service: needs, tutorials and cutscene commands reach the service through
/// its members, which the level's implementer sets. Objects that start before any implementer
/// exists wait in a buffer and join it, in their order, when it sets <see cref="AddObject"/>.
/// Without an implementer nothing is required and nothing is found. The registry and the
/// implementer's services go with the scene; the buffer stays. Main thread only.
/// </summary>
public sealed class HiddenObjectsManager : Manager<HiddenObjectsManager, HiddenObject>
{
    private static readonly List<HiddenObject> added = new();
    private Action<HiddenObject?, bool> addObject = AddObjectTemp;

    /// <summary>Objects that started while no implementer was there, in order.</summary>
    public static IReadOnlyList<HiddenObject> Added => added;

    /// <summary>How an object joins the placement; setting it replays the buffered objects into the new service.</summary>
    public Action<HiddenObject?, bool> AddObject
    {
        get => addObject;
        set
        {
            addObject = value ?? AddObjectTemp;
            if (value is null) return;
            CustomDebug.Log("Add " + added.Count + " objects");
            var buffered = added.ToArray();
            added.Clear();
            foreach (var o in buffered)
                if (o.IsAlive() && o.Scene is not null) value(o, false);
        }
    }

    /// <summary>True when the level still needs the object.</summary>
    public Predicate<HiddenObject>? IsRequiredObject;

    public Func<string, string, HiddenObject?>? RequireObject;

    public Func<string, Func<HiddenObject, bool>, HiddenObject?>? RequireAppropriateObject;

    public Func<string, HiddenObject?>? GetRequiredObject;

    public Action<HiddenObject?>? ObjectFound;

    public Action<HiddenObject?, SpecialPoint?>? PlaceObject;

    /// <summary>Whether the current level still needs <paramref name="item"/>; false without a service.</summary>
    public bool IsRequired(HiddenObject? item) => item is not null && IsRequiredObject is { } test && test(item);

    /// <summary>Forgets the services of <paramref name="owner"/> when they are the ones in place (it is going away).</summary>
    public void Drop(object owner)
    {
        if (addObject.Target != owner) return;
        addObject = AddObjectTemp;
        IsRequiredObject = null;
        RequireObject = null;
        RequireAppropriateObject = null;
        GetRequiredObject = null;
        ObjectFound = null;
        PlaceObject = null;
    }

    private static void AddObjectTemp(HiddenObject? o, bool forceMode)
    {
        if (o is null) return;
        CustomDebug.Log("Add temp " + o);
        if (!added.Contains(o)) added.Add(o);
    }
}
