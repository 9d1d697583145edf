namespace Lumora.Engine.Animation.Timeline;

/// <summary>A stretch of timeline time, from <see cref="start"/> (included) to <see cref="end"/> (excluded), in seconds.</summary>
[Serializable]
public struct ActivationInterval
{
    public float start;
    public float end;

    public ActivationInterval(float start, float end)
    {
        this.start = start;
        this.end = end;
    }
}
