using System.Numerics;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Presentation.Effects;

/// <summary>Decor that flies left along its own axis in real time and comes back in at <see cref="right"/> after passing <see cref="left"/>.</summary>
public sealed class Birds : Component
{
    public float left = -45f;

    public float right = 45f;

    /// <summary>Units per second.</summary>
    public float speed;

    protected override void Update()
    {
        var (sin, cos) = MathF.SinCos(Transform.Rotation * (MathF.PI / 180f));
        var step = speed * Time.UnscaledDeltaTime;
        var p = Transform.Position + new Vector3(-cos * step, -sin * step, 0);
        if (p.X < left) p.X = right;
        Transform.Position = p;
    }
}
