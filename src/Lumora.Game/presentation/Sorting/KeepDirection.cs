using System.Numerics;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Presentation.Sorting;

/// <summary>Keeps an object facing the way the sign of <see cref="direction"/> says (zero counts as positive), whatever its parents do.</summary>
public sealed class KeepDirection : Component
{
    public int direction = 1;

    protected override void Update()
    {
        var worldLeft = Transform.LossyScale.X < 0;
        var wantLeft = direction < 0;
        if (worldLeft == wantLeft) return;
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(-s.X, s.Y, s.Z);
    }
}
