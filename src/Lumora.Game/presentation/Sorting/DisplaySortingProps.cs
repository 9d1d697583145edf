using Lumora.Engine.Scenes;
using Lumora.Game.Presentation.Rendering;

namespace Lumora.Game.Presentation.Sorting;

/// <summary>Shows a renderer's sorting layer and order in <see cref="info"/> for inspection; without one set, it takes the renderer of its own object.</summary>
public sealed class DisplaySortingProps : Component
{
    public IRendererView? mr;

    [NonSerialized]
    public string info = "";

    private string? shownLayer;
    private int shownOrder;

    protected override void Update()
    {
        mr ??= GetComponent<IRendererView>();
        if (mr is null) return;
        var layer = mr.SortingLayerName;
        var order = mr.SortingOrder;
        // Rebuilt only on a change, so an unchanged renderer costs no text a frame.
        if (ReferenceEquals(layer, shownLayer) && order == shownOrder) return;
        shownLayer = layer;
        shownOrder = order;
        info = layer + " " + order.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
