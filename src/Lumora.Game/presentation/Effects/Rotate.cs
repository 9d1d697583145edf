using System.Numerics;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Presentation.Effects;

/// <summary>
/// Turns its object at <see cref="speed"/> × <see cref="axis"/> degrees per second in real time. A
/// flat scene turns only about the view axis, so only the z part of the axis counts.
/// </summary>
public sealed class Rotate : Component
{
    public Vector3 axis = Vector3.UnitZ;

    public float speed;

    protected override void Update()
    {
        Transform.LocalRotation += speed * axis.Z * Time.UnscaledDeltaTime;
    }
}
