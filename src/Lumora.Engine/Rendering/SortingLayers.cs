using Lumora.Engine.Diagnostics;

namespace Lumora.Engine.Rendering;

/// <summary>
/// The ordered list of sorting layer names the world is drawn in: a renderer of a later layer
/// covers one of an earlier layer, whatever their orders. "Default" is always in the list; the game
/// configures the rest once at start-up. Renderers keep their layer by name, so reconfiguring moves
/// them with their names. Not thread-safe: configure on the main thread.
/// </summary>
public static class SortingLayers
{
    public const string DefaultName = "Default";

    private static string[] names = { DefaultName };
    private static int defaultIndex;

    /// <summary>Grows every time the list is configured.</summary>
    public static int Version { get; private set; }

    public static IReadOnlyList<string> Names => names;

    public static int Count => names.Length;

    /// <summary>The position of "Default" in the list.</summary>
    public static int DefaultIndex => defaultIndex;

    /// <summary>
    /// Sets the layers in drawing order (first drawn first). "Default" is put first when the list
    /// lacks it; blank and repeated names are dropped with a warning.
    /// </summary>
    public static void Configure(IEnumerable<string> layerNames)
    {
        var list = new List<string>();
        foreach (var name in layerNames)
        {
            if (string.IsNullOrWhiteSpace(name) || list.Contains(name))
            {
                Log.Warning($"[Rendering] Sorting layer '{name}' is blank or repeated; dropped.");
                continue;
            }
            list.Add(name);
        }
        if (!list.Contains(DefaultName)) list.Insert(0, DefaultName);
        names = list.ToArray();
        defaultIndex = Array.IndexOf(names, DefaultName);
        Version++;
    }

    /// <summary>Back to the single layer "Default".</summary>
    public static void Reset() => Configure(Array.Empty<string>());

    /// <summary>The position of a layer in the list, or −1 when there is no such layer.</summary>
    public static int IndexOf(string? name)
    {
        if (name is null) return -1;
        var current = names;
        for (var i = 0; i < current.Length; i++)
            if (string.Equals(current[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>True when <paramref name="index"/> names a layer.</summary>
    public static bool IsValidIndex(int index) => index >= 0 && index < names.Length;

    /// <summary>The name of the layer at a position; "Default" for a position outside the list.</summary>
    public static string NameAt(int index) => IsValidIndex(index) ? names[index] : DefaultName;
}
