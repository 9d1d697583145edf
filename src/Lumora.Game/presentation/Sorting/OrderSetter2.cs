using Lumora.Engine.Scenes;

namespace Lumora.Game.Presentation.Sorting;

/// <summary>Gives a rank to renderers instead of a depth: each of <see cref="OrderSetter.renderers"/> gets sorting order −rank.</summary>
public sealed class OrderSetter2 : OrderSetter
{
    public override void SetOrder(int order)
    {
        if (renderers is null) return;
        foreach (var r in renderers)
        {
            if (r is null || r is EngineObject { IsDestroyed: true }) continue;
            r.SortingOrder = -order;
        }
    }
}
