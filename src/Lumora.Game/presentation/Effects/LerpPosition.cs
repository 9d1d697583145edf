using Lumora.Engine.Scenes;

namespace Lumora.Game.Presentation.Effects;

/// <summary>Places its object between two others by one animated value: at <see cref="startPos"/> for 0, at <see cref="targetPos"/> for 1 (clamped).</summary>
public sealed class LerpPosition : Component
{
    public float lerp;

    public SceneObject? startPos;

    public SceneObject? targetPos;

    protected override void Update()
    {
        if (!startPos.IsAlive() || !targetPos.IsAlive()) return;
        var a = startPos.Transform.Position;
        var b = targetPos.Transform.Position;
        Transform.Position = a + (b - a) * Math.Clamp(lerp, 0f, 1f);
    }
}
