using System.Numerics;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Presentation.Effects;

/// <summary>
/// Follows a target loosely, bobbing: it leaves its parent on start, then each frame moves a share
/// of the way (5 × the frame time) towards the target's position plus <see cref="shift"/> (mirrored
/// in x while <see cref="scaleFactor"/> faces left), with a bob of 0.5 × sin(2 t) in height; its own
/// depth stays.
/// </summary>
public sealed class Pursuer : Component
{
    public SceneObject? target;

    /// <summary>The object whose local x-scale tells which way the target faces; optional.</summary>
    public SceneObject? scaleFactor;

    public Vector3 shift;

    [NonSerialized]
    public float time;

    protected override void Start() => SceneObject.SetParent(null, keepWorldPosition: true);

    protected override void Update()
    {
        if (!target.IsAlive()) return;
        var dt = Time.DeltaTime;
        time += dt;
        var offset = shift;
        if (scaleFactor.IsAlive() && scaleFactor.Transform.LocalScale.X < 0) offset.X = -offset.X;
        var goal = target.Transform.Position + offset;
        goal.Y += 0.5f * MathF.Sin(2f * time);
        var here = Transform.Position;
        goal.Z = here.Z;
        Transform.Position = Vector3.Lerp(here, goal, Math.Clamp(dt * 5f, 0f, 1f));
    }
}
