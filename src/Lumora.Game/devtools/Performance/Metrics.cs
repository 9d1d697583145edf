namespace Lumora.Game.Devtools.Performance;

/// <summary>
/// One group of performance histories. A group is made enabled; disabling it drops its
/// histories and enabling it makes fresh ones. <see cref="Sample"/> runs once a frame while
/// <see cref="IsValid"/> holds.
/// </summary>
public abstract class Metrics
{
    /// <summary>How many samples (about seconds, for the once-a-second histories) each history keeps.</summary>
    public const int KEEP_DATA_SECONDS = 60;

    public bool IsEnabled { get; private set; }

    public virtual bool IsValid => true;

    public virtual void SetEnabled(bool enabled) => IsEnabled = enabled;

    public virtual void Sample()
    {
    }

    public static float NanosecondsToMilliseconds(float nanoseconds) => nanoseconds / 1_000_000f;

    /// <summary>A running mean of every value added.</summary>
    public sealed class AverageCounter
    {
        private long count;

        public float Average { get; private set; }

        public long Count => count;

        public void Add(float value)
        {
            count++;
            Average += (value - Average) / count;
        }

        public static implicit operator float(AverageCounter counter) => counter?.Average ?? 0f;
    }
}
