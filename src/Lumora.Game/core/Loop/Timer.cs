namespace Lumora.Game.Core.Loop;

/// <summary>
/// A countdown with a start delay, ticked by whoever registers it (the game loop or the process
/// clock). After the delay, each tick subtracts its delta from <see cref="timeLeft"/> and raises
/// <see cref="onUpdate"/>; when the time left reaches 0 or less <see cref="onTimeIsUp"/> is raised,
/// once per arming. The timer is armed at construction and re-armed by <see cref="SetTime"/>,
/// <see cref="Reset"/>, <see cref="Add"/> and by writing <see cref="timeLeft"/>; between its expiry
/// and the next arming ticks only record their delta. Events run inside the tick, on the main thread.
/// </summary>
public sealed class Timer : IUpdatable
{
    private readonly UpdateType updateType;
    private float timeLeftValue;
    private float delayLeft;

    // Raised time-up since the last arming: stops a countdown that landed exactly on 0, or that
    // is ticked with 0 (a stopped game loop), from reporting its expiry again and again.
    private bool expired;

    public Timer(float time, UpdateType updateType = UpdateType.Normal, float delay = 0f)
    {
        this.time = time;
        timeLeftValue = time;
        this.updateType = updateType;
        delayLeft = delay;
    }

    /// <summary>Raised on every counting tick, after the subtraction.</summary>
    public event Action? onUpdate;

    /// <summary>Raised when the countdown expires; once until the timer is armed again.</summary>
    public event Action? onTimeIsUp;

    /// <summary>The full duration in seconds; grows when <see cref="Add"/> pushes the time left above it.</summary>
    public float time { get; set; }

    /// <summary>Seconds left; negative after expiry by the overshoot of the last tick. Writing it arms the timer again.</summary>
    public float timeLeft
    {
        get => timeLeftValue;
        set
        {
            timeLeftValue = value;
            expired = false;
        }
    }

    /// <summary>Seconds still to wait before the countdown starts. Not restored by <see cref="Reset"/>.</summary>
    public float delay => delayLeft;

    /// <summary>While set, ticks only record their delta.</summary>
    public bool paused { get; set; }

    /// <summary>
    /// The elapsed fraction, (time − timeLeft) / time: 0 at the start, 1 at expiry, above 1 after
    /// an overshoot (not clamped). A timer of no duration reads 1.
    /// </summary>
    public float progress => time > 0 ? (time - timeLeftValue) / time : 1f;

    public UpdateType UpdateType => updateType;

    public float DeltaTime { get; private set; }

    public void Pause(bool pause) => paused = pause;

    public void OnUpdate(float deltaTime)
    {
        DeltaTime = deltaTime;
        if (paused) return;
        if (delayLeft > 0)
        {
            // The tick that uses up the delay does not count down as well; its overshoot is dropped.
            delayLeft -= deltaTime;
            return;
        }
        if (expired || timeLeftValue < 0) return;
        timeLeftValue -= deltaTime;
        onUpdate?.Invoke();
        // Read again: an onUpdate handler may have changed the time left.
        if (timeLeftValue > 0) return;
        expired = true;
        onTimeIsUp?.Invoke();
    }

    /// <summary>Sets both the duration and the time left; the delay and the pause stay as they are.</summary>
    public void SetTime(float time)
    {
        this.time = time;
        timeLeft = time;
    }

    /// <summary>Unpauses and starts the countdown from the full duration again.</summary>
    public void Reset()
    {
        paused = false;
        timeLeft = time;
    }

    /// <summary>
    /// Adds seconds to the time left (a negative value takes them away); the duration grows to the
    /// time left when it would exceed it. An expired timer counts again when the time left is
    /// brought back to 0 or more.
    /// </summary>
    public void Add(float sec)
    {
        timeLeft = timeLeftValue + sec;
        if (timeLeftValue > time) time = timeLeftValue;
    }
}
