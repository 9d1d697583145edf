using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Library.Helpers;
using Lumora.Game.Core.Loop;
using Lumora.Game.Core.Processes;
using Lumora.Game.Core.Singletons;
using Lumora.Game.Presentation.Animation;

namespace Lumora.Game.Characters.Places;

/// <summary>
/// A reservable place in the house: its <see cref="marks"/> say what it is good for ("IdlePoint",
/// a need's place mark), it holds at most one <see cref="occupant"/>, and it keeps a queue of
/// callbacks for when it comes free. Every place sits in one static registry (in order of first
/// enabling, left when destroyed, kept when disabled) with the picking rule
/// <see cref="Random(string?, string?, string?, Func{PointOfInterest, bool}?)"/>.
/// <para>
/// The registry survives soft resets; the bus signal <c>Resetted</c> frees every place without
/// events and leaves the queues alone. Main thread only.
/// </para>
/// </summary>
public sealed class PointOfInterest : Component
{
    private static readonly List<PointOfInterest> registry = new();
    private static readonly Dictionary<string, PointOfInterest?> lastReturns = new();
    private static readonly List<PointOfInterest> candidates = new();
    private static bool picking;

    /// <summary>The marks of the place (tutorials may rewrite them at run time).</summary>
    public List<string> marks = new();

    /// <summary>Authored with the place; not read.</summary>
    public SkeletalSequenceSettings? anim;

    private readonly List<Action?> onBecomeFreeQueue = new();
    private readonly Action<IUpdater> listenForResets;
    private readonly Action<GameActions, IDataProvider?> onResetted;
    private IDataBus? listenedBus;

    public PointOfInterest()
    {
        listenForResets = ListenForResets;
        onResetted = OnResetted;
    }

    /// <summary>The registered places, in order of first enabling.</summary>
    public static IReadOnlyList<PointOfInterest> points => registry;

    /// <summary>Per character name, the place <see cref="Random(string?, string?, string?, Func{PointOfInterest, bool}?)"/> returned last.</summary>
    public static IReadOnlyDictionary<string, PointOfInterest?> prevReturns => lastReturns;

    /// <summary>The random source of the picking rule; tests replace it to make picks repeatable.</summary>
    public static System.Random RandomSource
    {
        get => ownRandomSource ?? LibraryRandom.Source;
        set => ownRandomSource = value;
    }

    private static System.Random? ownRandomSource;

    /// <summary>Raised with the occupant on every reservation, also when the same occupant occupies again.</summary>
    public event Action<object?>? OnOccupy;

    /// <summary>Raised with the occupant when it frees the place.</summary>
    public event Action<object?>? OnFree;

    /// <summary>The holder, or none. An engine object that has been destroyed no longer holds the place.</summary>
    public object? occupant { get; private set; }

    /// <summary>Who reserved the place and why (a label such as "RW").</summary>
    public string? occupyInfo { get; private set; }

    /// <summary>True while an occupant holds the place.</summary>
    public bool busy => occupant is not null && (occupant is not EngineObject o || o.IsAlive());

    /// <summary>How many callbacks wait for the place to come free (empty entries included).</summary>
    public int BecomeFreeQueueLength => onBecomeFreeQueue.Count;

    /// <summary>Queues a callback for when the place comes free.</summary>
    public void AddOnBecomeFree(Action? callback) => onBecomeFreeQueue.Add(callback);

    /// <summary>Removes the first queued entry equal to <paramref name="callback"/>.</summary>
    public void RemoveOnBecomeFree(Action? callback) => onBecomeFreeQueue.Remove(callback);

    /// <summary>Reserves the place unless another occupant holds it; raises <see cref="OnOccupy"/>.</summary>
    public bool Occupy(object? occupant, string? info)
    {
        if (busy && !ReferenceEquals(this.occupant, occupant)) return false;
        this.occupant = occupant;
        occupyInfo = info;
        OnOccupy?.Invoke(occupant);
        return true;
    }

    /// <summary>
    /// Releases the place when <paramref name="occupant"/> holds it (by reference; none frees a
    /// free place), raises <see cref="OnFree"/>, then runs the first non-empty callback of the
    /// queue (taking it, and the empty ones before it, off the queue).
    /// </summary>
    public bool Free(object? occupant)
    {
        if (!ReferenceEquals(this.occupant, occupant)) return false;
        this.occupant = null;
        OnFree?.Invoke(occupant);
        while (onBecomeFreeQueue.Count > 0)
        {
            var callback = onBecomeFreeQueue[0];
            onBecomeFreeQueue.RemoveAt(0);
            if (callback is null) continue;
            callback();
            break;
        }
        return true;
    }

    /// <summary>
    /// Hands the place to <paramref name="occupant"/> without any check or event; the previous
    /// holder is told through <paramref name="onBecomeFree"/>, put at the front of the queue,
    /// when the place next comes free. With no occupant the queue runs at once.
    /// </summary>
    public void Insert(object? occupant, string? info, Action? onBecomeFree = null)
    {
        if (onBecomeFree is not null) onBecomeFreeQueue.Insert(0, onBecomeFree);
        this.occupant = occupant;
        occupyInfo = info;
        if (occupant is null) Free(null);
    }

    /// <summary>A registered place drawn uniformly (occupied and disabled ones included), or none.</summary>
    public static PointOfInterest? Random()
    {
        if (registry.Count == 0) return null;
        return registry[RandomSource.Next(registry.Count)];
    }

    /// <summary>
    /// Picks a place with <paramref name="mark"/>. Among the enabled places carrying it, occupied
    /// ones are dropped while more than one remains (the last is kept even when occupied), then the
    /// place last returned to <paramref name="character"/> while more than one remains. Without a
    /// <paramref name="desiredPoint"/>, places <paramref name="isUndesired"/> rejects are dropped
    /// the same way; with one, the place whose special-point mark or object name is that text is
    /// chosen (the character's previous place too, when it carries the mark). Otherwise one is
    /// drawn at random. The result may be occupied: callers check <see cref="busy"/>.
    /// </summary>
    public static PointOfInterest? Random(string? mark, string? character, string? desiredPoint, Func<PointOfInterest, bool>? isUndesired)
    {
        if (registry.Count == 0) return null;
        PointOfInterest? prev = null;
        var named = !string.IsNullOrEmpty(character);
        if (named && !lastReturns.TryGetValue(character!, out prev)) lastReturns[character!] = null;
        if (!prev.IsAlive()) prev = null;

        // A test that asks for a place itself must not reuse the list being filtered.
        var list = picking ? new List<PointOfInterest>() : candidates;
        var outer = !picking;
        picking = true;
        try
        {
            list.Clear();
            foreach (var place in registry)
            {
                if (!place.IsAlive() || !place.IsActiveAndEnabled) continue;
                foreach (var m in place.marks)
                    if (m == mark) list.Add(place);
            }
            if (list.Count == 0) return null;

            for (var i = 0; list.Count > 1 && i < list.Count;)
            {
                if (list[i].busy) list.RemoveAt(i);
                else i++;
            }
            if (prev is not null)
            {
                while (list.Count > 1)
                {
                    var k = list.IndexOf(prev);
                    if (k < 0) break;
                    list.RemoveAt(k);
                }
            }

            PointOfInterest? chosen = null;
            if (string.IsNullOrEmpty(desiredPoint))
            {
                if (isUndesired is not null)
                {
                    for (var i = 0; list.Count > 1 && i < list.Count;)
                    {
                        if (isUndesired(list[i])) list.RemoveAt(i);
                        else i++;
                    }
                }
            }
            else chosen = Desired(list, desiredPoint, prev, mark);

            chosen ??= list[RandomSource.Next(list.Count)];
            if (named) lastReturns[character!] = chosen;
            return chosen;
        }
        finally
        {
            if (outer)
            {
                picking = false;
                candidates.Clear();
            }
        }
    }

    /// <summary>The registered place nearest in x and y (free ones only when <paramref name="onlyFree"/>); the first registered of equally near places; none for an empty registry.</summary>
    public static PointOfInterest? Closest(Vector3 position, bool onlyFree)
    {
        PointOfInterest? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var place in registry)
        {
            if (!place.IsAlive() || (onlyFree && place.busy)) continue;
            var p = place.Transform.Position;
            var distance = new Vector2(p.X - position.X, p.Y - position.Y).Length();
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = place;
            }
        }
        return best;
    }

    /// <summary>The first registered place held by <paramref name="occupant"/>, or none.</summary>
    public static PointOfInterest? GetOccupiedPoint(object? occupant)
    {
        if (occupant is null) return null;
        foreach (var place in registry)
            if (place.IsAlive() && ReferenceEquals(place.occupant, occupant)) return place;
        return null;
    }

    /// <summary>Traces the place's state (debug).</summary>
    public void Check() => CustomDebug.Log("[Points] " + Name + " busy " + busy + " by " + occupant + " (" + occupyInfo + ") marks " + string.Join(",", marks));

    protected override void OnEnable()
    {
        if (!registry.Contains(this)) registry.Add(this);
    }

    protected override void Start()
    {
        // The scene's bus reaches the process clock when the game loop connects.
        ControllerBase<IUpdater>.OnInit += listenForResets;
    }

    protected override void OnDestroy()
    {
        registry.Remove(this);
        ControllerBase<IUpdater>.OnInit -= listenForResets;
        listenedBus?.RemoveListener<GameActions>(GameActions.Resetted, onResetted);
        listenedBus = null;
    }

    private static PointOfInterest? Desired(List<PointOfInterest> list, string desiredPoint, PointOfInterest? prev, string? mark)
    {
        foreach (var place in list)
            if (place.GetComponent<SpecialPoint>()?.mark == desiredPoint) return place;
        foreach (var place in list)
            if (place.Name == desiredPoint) return place;
        if (prev is not null && (prev.GetComponent<SpecialPoint>()?.mark == desiredPoint || prev.Name == desiredPoint) && prev.marks.Contains(mark!))
            return prev;
        return null;
    }

    private void ListenForResets(IUpdater updater)
    {
        if (ProcessUpdater.databus is not { } bus || IsDestroyed || ReferenceEquals(bus, listenedBus)) return;
        listenedBus?.RemoveListener<GameActions>(GameActions.Resetted, onResetted);
        listenedBus = bus;
        bus.OnSignal<GameActions>(GameActions.Resetted, onResetted);
    }

    private void OnResetted(GameActions action, IDataProvider? data)
    {
        occupant = null;
        occupyInfo = null;
    }
}
