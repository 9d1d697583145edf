using System.Numerics;
using Lumora.Engine.Cameras;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Presentation.Cameras;

/// <summary>
/// Blends a secondary camera between its own start and the camera it copies: each frame its
/// position goes <see cref="lerp"/> of the way from its parent's position to <see cref="copyFrom"/>'s,
/// and its size from its size at the first frame to <see cref="copyFrom"/>'s.
/// </summary>
public sealed class CopyCameraSettings : Component
{
    /// <summary>0 keeps the camera's own placement, 1 copies fully; clamped to 0..1.</summary>
    public float lerp;

    public Camera? copyFrom;

    public Camera? copyTo;

    [NonSerialized] public float startSize;
    [NonSerialized] public bool inited;

    protected override void Update()
    {
        if (!copyFrom.IsAlive() || !copyTo.IsAlive()) return;
        if (!inited)
        {
            startSize = copyTo.OrthographicSize;
            inited = true;
        }
        var t = Math.Clamp(lerp, 0f, 1f);
        var home = copyTo.SceneObject.Parent?.Transform.Position ?? Vector3.Zero;
        copyTo.Transform.Position = Vector3.Lerp(home, copyFrom.Transform.Position, t);
        copyTo.OrthographicSize = startSize + (copyFrom.OrthographicSize - startSize) * t;
    }
}
