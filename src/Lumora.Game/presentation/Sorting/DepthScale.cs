using System.Numerics;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Presentation.Sorting;

/// <summary>
/// Scales an object by its height, each frame unless <see cref="disable"/>d: from factor
/// <see cref="settigs"/>.z at height <see cref="settigs"/>.x to factor .w at height .y, clamped
/// beyond, times <see cref="baseScale"/>.
/// </summary>
public sealed class DepthScale : Component
{
    public Vector3 baseScale = Vector3.One;

    /// <summary>x the height where scaling starts, y where it ends, z the factor at x, w the factor at y.</summary>
    public Band settigs;

    public bool disable = true;

    protected override void Update()
    {
        if (disable) return;
        var y = Transform.Position.Y;
        var span = settigs.y - settigs.x;
        // A zero span is a step at the start height.
        var t = span != 0 ? Math.Clamp((y - settigs.x) / span, 0f, 1f) : (y >= settigs.x ? 1f : 0f);
        var s = settigs.z + (settigs.w - settigs.z) * t;
        var scale = baseScale * s;
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
    }

    /// <summary>Four numbers, written in a document as {"x": .., "y": .., "z": .., "w": ..}.</summary>
    [Serializable]
    public struct Band
    {
        public float x;
        public float y;
        public float z;
        public float w;

        public Band(float x, float y, float z, float w)
        {
            this.x = x;
            this.y = y;
            this.z = z;
            this.w = w;
        }
    }
}
