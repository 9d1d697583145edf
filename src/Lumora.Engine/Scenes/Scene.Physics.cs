using Lumora.Engine.Physics;

namespace Lumora.Engine.Scenes;

public sealed partial class Scene
{
    private Physics2DWorld? physics;

    /// <summary>
    /// The 2D overlap queries and trigger callbacks of this scene. Colliders join it while they are
    /// enabled on an active object; created on first use.
    /// </summary>
    public Physics2DWorld Physics => physics ??= new Physics2DWorld(this);

    /// <summary>
    /// Grows whenever a transform of a live object in this scene may have moved; lets the physics
    /// world skip checking every collider when nothing moved at all.
    /// </summary>
    internal int TransformChangeCount { get; set; }

    partial void AfterFixedUpdates() => physics?.Step();
}
