using Lumora.Engine.Diagnostics;

namespace Lumora.Game.Devtools.Performance;

/// <summary>
/// A history of a platform counter: each <see cref="SampleValue"/> appends the counter's current
/// value. A counter that reads none (the platform lacks it) records nothing and is not available.
/// </summary>
public sealed class CustomProfilerRecorder : CustomPerformanceRecorder<long>
{
    private readonly Func<long?> counter;
    private bool available;

    /// <param name="category">The counter's group ("Memory", "Render").</param>
    /// <param name="name">The counter's name, also the history's.</param>
    /// <param name="capacity">Samples kept.</param>
    /// <param name="counter">Reads the counter now; none when this machine has no such counter.</param>
    public CustomProfilerRecorder(string category, string name, int capacity, Func<long?> counter)
        : base(capacity, name)
    {
        Category = category;
        this.counter = counter ?? throw new ArgumentNullException(nameof(counter));
    }

    public string Category { get; }

    public override bool IsAvailable => available;

    /// <summary>Appends the counter's value; the argument is not used.</summary>
    public override void SampleValue(long value)
    {
        if (value != 0) Log.Warning("You don't need to pass the value to SampleValue() of CustomProfilerRecorder.");
        if (counter() is not { } current)
        {
            available = false;
            return;
        }
        available = true;
        base.SampleValue(current);
    }
}
