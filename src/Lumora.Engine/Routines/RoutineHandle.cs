namespace Lumora.Engine.Routines;

/// <summary>
/// A started routine. Handles are small values; a handle whose routine has ended stays harmless
/// (stopping it does nothing) even after the scheduler reuses its slot. Yield a handle from another
/// routine to wait until this one ends.
/// </summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    internal readonly RoutineScheduler.Record? Record;
    internal readonly int Generation;

    internal RoutineHandle(RoutineScheduler.Record record)
    {
        Record = record;
        Generation = record.Generation;
    }

    /// <summary>The routine has not yet ended or been stopped.</summary>
    public bool IsRunning => Record is { } r && r.Generation == Generation && r.Running;

    public bool IsValid => Record is not null;

    public bool Equals(RoutineHandle other) => ReferenceEquals(Record, other.Record) && Generation == other.Generation;

    public override bool Equals(object? obj) => obj is RoutineHandle h && Equals(h);

    public override int GetHashCode() => HashCode.Combine(Record, Generation);

    public static bool operator ==(RoutineHandle a, RoutineHandle b) => a.Equals(b);

    public static bool operator !=(RoutineHandle a, RoutineHandle b) => !a.Equals(b);
}
