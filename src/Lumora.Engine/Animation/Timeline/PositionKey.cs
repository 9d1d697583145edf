using System.Numerics;

namespace Lumora.Engine.Animation.Timeline;

/// <summary>A local position at a time of a position track.</summary>
[Serializable]
public struct PositionKey
{
    public float time;
    public Vector3 position;

    public PositionKey(float time, Vector3 position)
    {
        this.time = time;
        this.position = position;
    }
}
