using System.Numerics;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Presentation.Widgets;

/// <summary>Keeps the object's world scale at <see cref="targetScale"/> whatever its parents do, every frame.</summary>
public sealed class KeepScale : Component
{
    public Vector3 targetScale = Vector3.One;

    /// <summary>The factor applied in the last frame, per axis.</summary>
    public Vector3 mult = Vector3.One;

    protected override void Update()
    {
        var world = Transform.LossyScale;
        // An axis flattened to 0 by a parent cannot be brought back by scaling; it is left alone.
        mult = new Vector3(Ratio(targetScale.X, world.X), Ratio(targetScale.Y, world.Y), Ratio(targetScale.Z, world.Z));
        if (mult != Vector3.One) Transform.LocalScale *= mult;
    }

    private static float Ratio(float wanted, float current) => current == 0 ? 1 : wanted / current;
}
