using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Rendering;

/// <summary>
/// The base of every component that draws into the world: it has a sorting layer (by name, see
/// <see cref="SortingLayers"/>) and a sorting order, and it is in its scene's
/// <see cref="RenderQueue"/> exactly while it is enabled on an active object. Each frame the queue
/// asks the visible ones, in drawing order, to <see cref="Draw"/> themselves.
/// A subclass that overrides <see cref="OnEnable"/> or <see cref="OnDisable"/> must call the base.
/// </summary>
public abstract class Renderer : Component
{
    [EditorField] private string sortingLayerName = SortingLayers.DefaultName;
    [EditorField] private int sortingOrder;

    // One warning per unknown layer name (per configuration), however many renderers use it.
    private static readonly HashSet<string> warnedNames = new(StringComparer.Ordinal);
    private static int warnedVersion = -1;

    private string? resolvedName;
    private int resolvedVersion = -1;
    private int resolvedIndex;
    private bool drawFailed;

    internal int queueSlot = -1;
    internal RenderQueue? queue;
    internal int collectPass;

    /// <summary>
    /// The sorting layer's name. A name missing from <see cref="SortingLayers"/> is kept (it takes
    /// effect if the list later gains it) but draws in "Default", with one warning.
    /// </summary>
    public string SortingLayerName
    {
        get => sortingLayerName;
        set => sortingLayerName = string.IsNullOrEmpty(value) ? SortingLayers.DefaultName : value;
    }

    /// <summary>
    /// The position of the sorting layer in <see cref="SortingLayers"/>. Setting an index outside the
    /// list changes nothing and logs a warning.
    /// </summary>
    public int SortingLayerIndex
    {
        get => ResolveLayerIndex();
        set
        {
            if (!SortingLayers.IsValidIndex(value))
            {
                Log.Warning($"[Rendering] Sorting layer index {value} on '{SafeName}' is outside the {SortingLayers.Count} layers; unchanged.");
                return;
            }
            sortingLayerName = SortingLayers.NameAt(value);
        }
    }

    /// <summary>The order within the layer: a larger order covers a smaller one.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    /// <summary>
    /// The world rectangle that holds everything <see cref="Draw"/> emits, for culling; false when
    /// the renderer draws nothing this frame (it is then skipped).
    /// </summary>
    public abstract bool TryGetWorldBounds(out RectF bounds);

    /// <summary>Appends this renderer's geometry, in world units, to <paramref name="list"/>.</summary>
    public abstract void Draw(DrawList list);

    /// <summary>Drawing with the failure contained: one log line for the first failure, nothing drawn after a throw.</summary>
    internal void DrawGuarded(DrawList list)
    {
        try
        {
            Draw(list);
        }
        catch (Exception e)
        {
            if (drawFailed) return;
            drawFailed = true;
            Log.Exception(e, $"[Rendering] Drawing '{SafeName}'");
        }
    }

    protected internal override void OnEnable()
    {
        if (Scene is { } scene) RenderQueue.For(scene).Add(this);
    }

    protected internal override void OnDisable() => queue?.Remove(this);

    internal int ResolveLayerIndex()
    {
        if (ReferenceEquals(resolvedName, sortingLayerName) && resolvedVersion == SortingLayers.Version) return resolvedIndex;
        var index = SortingLayers.IndexOf(sortingLayerName);
        if (index < 0)
        {
            if (warnedVersion != SortingLayers.Version)
            {
                warnedVersion = SortingLayers.Version;
                warnedNames.Clear();
            }
            if (warnedNames.Add(sortingLayerName))
                Log.Warning($"[Rendering] Sorting layer '{sortingLayerName}' of '{SafeName}' does not exist; drawn in '{SortingLayers.DefaultName}'.");
            index = SortingLayers.DefaultIndex;
        }
        resolvedName = sortingLayerName;
        resolvedVersion = SortingLayers.Version;
        resolvedIndex = index;
        return index;
    }

    private string SafeName => ToString();
}
