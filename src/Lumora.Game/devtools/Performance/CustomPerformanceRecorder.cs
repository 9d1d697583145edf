using Lumora.Game.Core.Library.Helpers;

namespace Lumora.Game.Devtools.Performance;

/// <summary>
/// A rolling history of the latest <see cref="Capacity"/> samples, oldest first. A counter this
/// machine cannot read leaves <see cref="IsAvailable"/> false, and readers show it as "n/a".
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1710", Justification = "The metrics page and the charts know the histories by this name.")]
public class CustomPerformanceRecorder<T> : Queue<T>
{
    public CustomPerformanceRecorder(int capacity, string name)
        : base(Math.Max(1, capacity))
    {
        Capacity = Math.Max(1, capacity);
        Name = name ?? string.Empty;
    }

    public string Name { get; }

    /// <summary>The most samples kept (the queue's own capacity may be larger).</summary>
    public new int Capacity { get; }

    /// <summary>Whether the counter behind the history can be read here.</summary>
    public virtual bool IsAvailable => true;

    /// <summary>Appends a sample, dropping the oldest once the history is full.</summary>
    public virtual void SampleValue(T value)
    {
        while (Count >= Capacity) Dequeue();
        Enqueue(value);
    }

    /// <summary>"Name: [a, b]", or "[a, b]" without a name.</summary>
    public override string ToString() => (Name.Length == 0 ? string.Empty : Name + ": ") + this.CollectionToString();
}
