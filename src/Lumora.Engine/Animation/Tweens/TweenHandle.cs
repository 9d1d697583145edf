namespace Lumora.Engine.Animation.Tweens;

/// <summary>
/// A running tween. Handles are small values; a handle whose tween has ended stays harmless
/// (killing it does nothing) even after the runner reuses its slot for another tween.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    internal readonly TweenRunner.Record? Record;
    internal readonly int Generation;

    internal TweenHandle(TweenRunner.Record record)
    {
        Record = record;
        Generation = record.Generation;
    }

    /// <summary>The tween has neither finished nor been killed.</summary>
    public bool IsActive => Record is { } r && r.Generation == Generation && r.Active;

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> the target jumps to the end value and the
    /// completion callback runs; otherwise the target stays where it is and the callback never runs.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (IsActive) Record!.Runner.End(Record, complete);
    }

    public bool Equals(TweenHandle other) => ReferenceEquals(Record, other.Record) && Generation == other.Generation;

    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);

    public override int GetHashCode() => HashCode.Combine(Record, Generation);

    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);

    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}
