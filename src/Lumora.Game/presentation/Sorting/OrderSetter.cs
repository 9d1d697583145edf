using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Presentation.Rendering;

namespace Lumora.Game.Presentation.Sorting;

/// <summary>Where a <see cref="SortingOrder"/>'s rank goes: by default its own object's depth (z = rank × 0.1).</summary>
public class OrderSetter : Component
{
    public List<IRendererView> renderers = new();

    public virtual void SetOrder(int order)
    {
        var p = Transform.Position;
        var z = order * 0.1f;
        if (p.Z != z) Transform.Position = new Vector3(p.X, p.Y, z);
    }
}
