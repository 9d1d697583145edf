using Lumora.Game.Core.Library.Helpers;

namespace Lumora.Game.Core.Library.Containers;

/// <summary>An authored float interval.</summary>
[Serializable]
public struct SerializableRange
{
    public float min;

    public float max;

    public SerializableRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    /// <summary>A uniformly distributed value from <see cref="min"/> to <see cref="max"/>, both included, from <see cref="LibraryRandom.Source"/>.</summary>
    public readonly float RandomValue => min + (max - min) * (float)LibraryRandom.NextInclusive(LibraryRandom.Source);
}
