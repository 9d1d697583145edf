using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Presentation.Rendering;

namespace Lumora.Game.Presentation.Effects;

/// <summary>
/// A sweep that travels with its object from <see cref="startPos"/> to <see cref="endPos"/> (by x):
/// the effect fades in over the first 2 units, out over the last 2, and slides from local x −13
/// through 0 to 13 as the object passes. Runs while <see cref="apply"/> is set.
/// </summary>
public sealed class TransitionEffect2 : Component
{
    public ISpriteRendererView? effect;

    public Vector3 startPos;

    public Vector3 endPos;

    public bool apply;

    [NonSerialized]
    public float displacement1;

    [NonSerialized]
    public float displacement2;

    [NonSerialized]
    public float a1;

    [NonSerialized]
    public float a2;

    protected override void Update()
    {
        if (!apply || effect is null) return;
        var x = Transform.Position.X;
        displacement1 = startPos.X - x;
        displacement2 = x - endPos.X;
        a1 = Math.Clamp(displacement1 * 0.5f, 0f, 1f);
        a2 = Math.Clamp(displacement2 * 0.5f, 0f, 1f);
        effect.Alpha = a1 * a2;
        var place = effect.SceneObject.Transform;
        var p = place.LocalPosition;
        place.LocalPosition = new Vector3(-13f + 26f * (a1 - a2 + 1f) * 0.5f, p.Y, p.Z);
    }
}
