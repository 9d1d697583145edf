/*
 * Scatters collectable objects over marked points of the house and hands them out to the needs
 * that ask for them. Implement starts a routine that installs this component's private methods as
 * the callbacks of HiddenObjectsManager, waits for the level and for the house's answer, and then
 * runs ApplyLevelSettings. An object moves between shared lists: it waits in its category, goes to
 * the required list when a need takes it, and is remembered as removed so that Reset can return
 * it. Reset refills the categories before it waits for the level and places everything again.
 */
using System.Collections;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Library.Helpers;
using Lumora.Game.Core.Modules;
using Lumora.Game.Core.ParameterLists;

namespace Lumora.Game.Needs;

/// <summary>
/// Spreads the hidden objects over the house's hiding places (special points marked
/// "HiddenObject") at every level start, after the house is loaded: first one object of each
/// category the level's needs will ask for (books first, then the other categories in text order),
/// then objects at random, one per place; objects left without a place are switched off for the
/// level, and one that never found a place (every free place excludes its category) is out until
/// the scene is loaded again. It answers the needs' requests through
/// <see cref="HiddenObjectsManager"/>: a required object leaves its category and can be taken until
/// it is found; a soft reset puts every such object back and places them all anew.
/// </summary>
public sealed class ImplementHiddenObjects : ImplementerBase
{
    /// <summary>The mark of the hiding places.</summary>
    public const string PlaceMark = "HiddenObject";

    /// <summary>
    /// Objects still available, by type. Take removes an object from its list but the key stays, so
    /// a list may be empty.
    /// </summary>
    private readonly Dictionary<string, List<HiddenObject>> categories = new();
    /// <summary>
    /// The keys of the dictionary in order of first arrival; the loops go through this list,
    /// because a dictionary promises no order.
    /// </summary>
    private readonly List<string> categoryOrder = new();
    private readonly List<HiddenObject> requiredObjects = new();
    /// <summary>
    /// Objects that Take removed from their category, whether found since or not. ResetRoutine puts
    /// back exactly these.
    /// </summary>
    private readonly List<HiddenObject> removedObjects = new();
    /// <summary>
    /// Places still free. Placement uses them up, and what is left serves objects that arrive
    /// later.
    /// </summary>
    private readonly List<SpecialPoint> placePoints = new();
    private readonly List<string> requiredCategories = new();
    /// <summary>
    /// Scratch list of GetPointForObject; its content means nothing between calls.
    /// </summary>
    private readonly List<SpecialPoint> tempList = new();

    /// <summary>The random numbers of the placement; tests give a seeded one.</summary>
    public static Random RandomSource
    {
        // Setting null brings back the library's shared source.
        get => ownRandomSource ?? LibraryRandom.Source;
        set => ownRandomSource = value;
    }

    private static Random? ownRandomSource;

    /// <summary>True once this level's placement has run.</summary>
    public bool applyLevelSettings { get; private set; }

    /// <summary>The level the placement was made for.</summary>
    public Level? currLevel { get; private set; }

    /// <summary>The categories the level's needs ask for, one entry per need, in the order they are served.</summary>
    public IReadOnlyList<string> RequiredCategories => requiredCategories;

    /// <summary>The objects asked for and not found yet.</summary>
    public IReadOnlyList<HiddenObject> RequiredObjects => requiredObjects;

    /// <summary>
    /// Returns before the work is done; onFinish is called with true once the placement has run,
    /// some frames later.
    /// </summary>
    public override void Implement(IDataBus bus, Action<bool> onFinish) => StartRoutine(SetUp(bus, onFinish));

    public override void Reset(Action<bool> onFinish) => StartRoutine(ResetRoutine(onFinish));

    /// <summary>The number of objects in a category's list; 0 for a category without one.</summary>
    public int ObjectsCount(string type) => categories.TryGetValue(type, out var list) ? list.Count : 0;

    /// <summary>The category comparison of the placement: books before everything, the rest in ordinal text order.</summary>
    public static int CompareCategories(string? a, string? b)
    {
        // Equality is tested first: two books must compare as 0, while the next line alone would
        // rank each before the other.
        if (string.Equals(a, b, StringComparison.Ordinal)) return 0;
        if (a == "Book") return -1;
        if (b == "Book") return 1;
        return string.CompareOrdinal(a, b);
    }

    protected override void OnDestroy()
    {
        if (HiddenObjectsManager.Exists) HiddenObjectsManager.Instance.Drop(this);
    }

    private IEnumerator SetUp(IDataBus bus, Action<bool> onFinish)
    {
        yield return null;
        var manager = HiddenObjectsManager.Instance;
        // The callbacks are in place before the wait for the level, so objects that register
        // meanwhile are only listed; ApplyLevelSettings places them later.
        manager.IsRequiredObject = IsRequiredObject;
        manager.RequireObject = RequireObject;
        manager.RequireAppropriateObject = RequireAppropriateObject;
        manager.ObjectFound = ObjectFound;
        manager.AddObject = AddObject;
        manager.GetRequiredObject = GetRequiredObject;
        manager.PlaceObject = PlaceObject;
        yield return null;
        yield return WaitForLevel();
        var houseAnswered = false;
        // Only the fact of an answer counts, its value is ignored. Without an answer the loop
        // below keeps waiting and onFinish is not called.
        Request<House>(bus, ImplementHouse.ProviderName, _ => houseAnswered = true);
        while (!houseAnswered) yield return null;
        yield return null;
        ApplyLevelSettings(currLevel);
        onFinish?.Invoke(true);
    }

    private IEnumerator ResetRoutine(Action<bool> onFinish)
    {
        // Must be cleared before the AddObject calls below: with the flag still set they would
        // look for a free place at once, and drop the object from its category when there is none.
        applyLevelSettings = false;
        // Every object a need took this level goes back into its category, found or not.
        foreach (var o in requiredObjects)
            if (!removedObjects.Contains(o)) removedObjects.Add(o);
        requiredObjects.Clear();
        foreach (var o in removedObjects.ToArray())
        {
            if (o.IsAlive() && o.Collect is { } collect) collect.Enabled = false;
            AddObject(o, false);
        }
        removedObjects.Clear();
        foreach (var type in categoryOrder)
            foreach (var o in categories[type])
                if (o.IsAlive()) o.Reset();
        yield return WaitForLevel();
        yield return null;
        yield return null;
        ApplyLevelSettings(currLevel);
        onFinish?.Invoke(true);
    }

    private IEnumerator WaitForLevel()
    {
        // Cleared first, so a reader sees no level during the wait instead of the previous one.
        currLevel = null;
        var wait = LevelController.Instance.WaitForLevel();
        while (!wait.Received) yield return null;
        currLevel = wait.Level;
    }

    /// <summary>The placement for <paramref name="level"/>.</summary>
    public void ApplyLevelSettings(Level? level)
    {
        // A null level leaves this list empty, and the placement is then purely random.
        requiredCategories.Clear();
        if (level is not null)
        {
            foreach (var need in level.needsPool)
                if (need is HiddenObjectNeed hidden) requiredCategories.Add(hidden.category);
            foreach (var entry in level.settings)
                if (entry is not null)
                    foreach (var point in entry.points)
                        if (point?.need is HiddenObjectNeed hidden) requiredCategories.Add(hidden.category);
        }
        // A stable sort: needs of one category keep their order.
        var sorted = requiredCategories.Select((c, i) => (c, i)).OrderBy(p => p.c, Comparer<string>.Create(CompareCategories)).ThenBy(p => p.i).Select(p => p.c).ToList();
        // The sorted result is already a list of its own, so clearing the source does not empty
        // it. Needs for Toy, Book, Apple, Book become Book, Book, Apple, Toy.
        requiredCategories.Clear();
        requiredCategories.AddRange(sorted);
        CustomDebug.LogError("[HO] Apply level settings " + requiredCategories.Count);

        // Collected anew, so places used in an earlier placement are free again.
        placePoints.Clear();
        foreach (var point in Scene?.FindAll<SpecialPoint>() ?? Array.Empty<SpecialPoint>())
            if (point.mark == PlaceMark) placePoints.Add(point);
        CustomDebug.LogError("[HO] Found " + placePoints.Count + " place points");

        var pool = new List<HiddenObject>();
        foreach (var type in categoryOrder)
            foreach (var o in categories[type])
                if (!pool.Contains(o)) pool.Add(o);
        CustomDebug.LogError("[HO] Distribute " + pool.Count + " objects");

        // One entry is spent per turn, whether or not it is met. With two Book needs and a single
        // Book object, the first turn places the book and the second falls back to a random
        // object.
        var pending = new Queue<string>(requiredCategories);
        while (placePoints.Count > 0 && pool.Count > 0)
        {
            HiddenObject? next = null;
            if (pending.Count > 0)
            {
                var wanted = pending.Dequeue();
                next = pool.FirstOrDefault(o => o.type == wanted);
            }
            next ??= pool[RandomSource.Next(pool.Count)];
            var place = GetPointForObject(next, placePoints);
            // Removed before the place is checked, so each turn shrinks the pool and the loop ends
            // even when no place accepts the object.
            pool.Remove(next);
            if (place is null)
            {
                CustomDebug.LogError("!![HO] Disable " + next);
                // Out of its category and not noted as removed, the object is missed by the
                // switching-on below and by ResetRoutine.
                if (categories.TryGetValue(next.type, out var list)) list.Remove(next);
                next.SceneObject.SetActive(false);
                continue;
            }
            CustomDebug.LogError("[HO] Place " + next + " at " + place);
            PlaceObject(next, place);
            placePoints.Remove(place);
        }
        CustomDebug.LogError("[HO] Remain " + pool.Count);
        // Objects left in the pool are still in their categories, so everything is switched on
        // first and the leftovers off afterwards. With 10 objects and 6 places that exclude
        // nothing, 10 go on and then 4 go off.
        foreach (var type in categoryOrder)
            foreach (var o in categories[type])
                if (o.IsAlive()) o.SceneObject.SetActive(true);
        foreach (var o in pool)
        {
            CustomDebug.LogError("[HO] Disable " + o);
            if (o.IsAlive()) o.SceneObject.SetActive(false);
        }
        applyLevelSettings = true;
    }

    /// <summary>
    /// Before the placement an object is only listed. Afterwards it gets a random free place; with
    /// none left, forceMode lists and shows it where it stands, and otherwise it is not added.
    /// </summary>
    private void AddObject(HiddenObject? ho, bool forceMode)
    {
        if (ho is null || string.IsNullOrEmpty(ho.type)) return;
        if (ho.Collect is { } collect) collect.Enabled = false;
        CustomDebug.Log("[HO] Add " + ho.type + " " + ho.objectName + " (" + (applyLevelSettings ? "True" : "False") + ")");
        if (!categories.TryGetValue(ho.type, out var list))
        {
            categories[ho.type] = list = new List<HiddenObject>();
            // Added together with the dictionary key, so a lookup by this order cannot miss.
            categoryOrder.Add(ho.type);
        }
        if (applyLevelSettings)
        {
            CustomDebug.Log("Available place points " + placePoints.Count);
            if (placePoints.Count > 0)
            {
                var place = placePoints[RandomSource.Next(placePoints.Count)];
                PlaceObject(ho, place);
                placePoints.Remove(place);
            }
            else if (forceMode)
            {
                if (!list.Contains(ho)) list.Add(ho);
                ho.SceneObject.SetActive(true);
            }
            else return;
        }
        if (!list.Contains(ho)) list.Add(ho);
    }

    /// <summary>
    /// Picks a place but does not take it off the given list; the caller does that.
    /// </summary>
    private SpecialPoint? GetPointForObject(HiddenObject? o, List<SpecialPoint>? places)
    {
        if (o is null || places is not { Count: > 0 }) return null;
        tempList.Clear();
        tempList.AddRange(places);
        // A Fisher-Yates shuffle: for three places it swaps the last slot with one of three, then
        // the middle one with one of two.
        for (var n = tempList.Count; n > 1; n--)
        {
            var k = RandomSource.Next(n);
            (tempList[k], tempList[n - 1]) = (tempList[n - 1], tempList[k]);
        }
        // Places that exclude something are filled first, each by an object of another category.
        var excluding = tempList.Where(p => !string.IsNullOrEmpty(Exclude(p))).ToList();
        tempList.RemoveAll(p => !string.IsNullOrEmpty(Exclude(p)));
        tempList.InsertRange(0, excluding);
        foreach (var place in tempList)
        {
            if (!place.IsAlive()) continue;
            var exclude = Exclude(place);
            // For a Book, a place that excludes Book is passed over, while one that excludes Toy
            // or nothing is accepted.
            if (string.IsNullOrEmpty(exclude) || exclude != o.type) return place;
        }
        return null;
    }

    private static string Exclude(SpecialPoint? place) => place.IsAlive() ? place.GetParameterValue("Exclude", "") ?? "" : "";

    /// <summary>
    /// Leaves the list of free places alone; callers here remove the place themselves.
    /// </summary>
    private void PlaceObject(HiddenObject? o, SpecialPoint? place)
    {
        if (o is null || place is null || !o.IsAlive() || !place.IsAlive()) return;
        o.Transform.Position = place.Transform.Position;
        o.placePoint = place;
        CustomDebug.Log("Point " + place + " " + o);
        if (place.GetComponent<IHaveParameters<Parameter>>() is not { } parameters) return;
        var stand = parameters.GetParameterValue<SceneObject?>(Parameter.StandPoint, null);
        // Without a sorting layer on the place, the renderers keep both their layer and their
        // order, even if the place names an order.
        if (parameters.HaveParameter(Parameter.SortingLayer))
        {
            var layer = parameters.GetParameterValue(Parameter.SortingLayer, 0);
            var order = parameters.GetParameterValue(Parameter.SortingOrder, 0);
            // Inactive renderers are included because objects may still be switched off while they
            // are being placed.
            foreach (var renderer in o.SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
            {
                if (SortingLayers.IsValidIndex(layer)) renderer.SortingLayerName = SortingLayers.Names[layer];
                renderer.SortingOrder = order;
            }
        }
        if (stand.IsAlive())
        {
            var points = o.GetComponent<StandPoints>() ?? o.SceneObject.AddComponent<StandPoints>();
            points.points.Add(stand);
        }
    }

    private bool IsRequiredObject(HiddenObject o)
    {
        var required = o.IsAlive() && requiredObjects.Contains(o);
        CustomDebug.LogError("[HO] IsRequiredObject " + o + " " + (required ? "True" : "False"));
        return required;
    }

    private HiddenObject? RequireObject(string type, string name)
    {
        CustomDebug.LogError("[HO] Require " + type + " " + name);
        if (string.IsNullOrEmpty(type) || !categories.TryGetValue(type, out var list)) return null;
        // An empty name matches any object of the type. Leftovers without a place stay listed but
        // are inactive, so this test keeps them from being chosen.
        var candidates = list.Where(o => o.IsAlive() && (string.IsNullOrEmpty(name) || o.objectName == name) && o.SceneObject.ActiveInHierarchy).ToList();
        if (candidates.Count == 0) return null;
        var chosen = candidates[RandomSource.Next(candidates.Count)];
        Take(chosen, list);
        CustomDebug.LogError("[HO] Return " + chosen + " " + chosen.SceneObject.ActiveSelf);
        return chosen;
    }

    private HiddenObject? RequireAppropriateObject(string type, Func<HiddenObject, bool> checker)
    {
        if (string.IsNullOrEmpty(type) || !categories.TryGetValue(type, out var list)) return null;
        var candidates = new List<HiddenObject>(list);
        for (var i = 0; i < candidates.Count;)
        {
            var o = candidates[i];
            // The checker is not asked about the last remaining candidate: if it refuses three
            // live, active objects, the first two go and the third is kept. The index stays put
            // after a removal, since the next object slides into its slot.
            var keep = o.IsAlive() && o.SceneObject.ActiveInHierarchy && (candidates.Count < 2 || checker(o));
            if (keep) i++;
            else candidates.RemoveAt(i);
        }
        if (candidates.Count == 0) return null;
        var chosen = candidates[RandomSource.Next(candidates.Count)];
        Take(chosen, list);
        CustomDebug.LogError("[HO] Result " + chosen + " " + chosen.SceneObject.ActiveSelf);
        return chosen;
    }

    private void Take(HiddenObject chosen, List<HiddenObject> list)
    {
        if (!requiredObjects.Contains(chosen)) requiredObjects.Add(chosen);
        // Off the category list, the object cannot be chosen for a second need.
        list.Remove(chosen);
        if (!removedObjects.Contains(chosen)) removedObjects.Add(chosen);
        if (chosen.Collect is { } collect) collect.Enabled = true;
    }

    /// <summary>
    /// The earliest request still open for that type, or null.
    /// </summary>
    private HiddenObject? GetRequiredObject(string type) => requiredObjects.FirstOrDefault(o => o.type == type);

    private void ObjectFound(HiddenObject? o)
    {
        // A second report of the same object ends here, because the first one took it off the
        // required list.
        var found = o is not null && requiredObjects.Contains(o);
        CustomDebug.LogError("[HO] Object found " + o + " " + (found ? "True" : "False"));
        if (!found) return;
        if (o!.Collect is { } collect) collect.Enabled = false;
        requiredObjects.Remove(o);
        if (!removedObjects.Contains(o)) removedObjects.Add(o);
    }
}
