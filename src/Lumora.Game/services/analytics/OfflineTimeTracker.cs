using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Economy;

namespace Lumora.Game.Services.Analytics;

/// <summary>
/// Measures how long the game was away (closed, paused or without the focus) from a stored stamp
/// ("LastTimeStamp", ISO-8601 UTC) and announces each return through
/// <see cref="onReturnToTheGame"/>. An unreadable stamp counts as now, so the first measurement is
/// about 0 seconds.
/// </summary>
public sealed class OfflineTimeTracker : Component
{
    /// <summary>The stored key of the stamp.</summary>
    public const string StampKey = "LastTimeStamp";

    private static OfflineTimeTracker? instance;

    /// <summary>Seconds between automatic stamps; negative: none.</summary>
    public float autoStampInterval = -1f;

    private float autoStampTimer;
    private bool unfocused;
    private bool paused;

    /// <summary>Raised after each measurement.</summary>
    public event Action? onReturnToTheGame;

    /// <summary>The seconds away measured at the last return.</summary>
    public float OfflineSeconds { get; set; }

    public bool inited { get; private set; }

    /// <summary>The last stamp (UTC).</summary>
    public DateTime lastStamp { get; private set; }

    /// <summary>The scene's tracker: the one stored, one found in the scene, or a new object "OfflineTimeTracker", measured at once.</summary>
    public static OfflineTimeTracker Instance
    {
        get
        {
            if (instance.IsAlive() && instance!.Application == Application.Current) return instance;
            var app = Application.Current ?? throw new InvalidOperationException("The offline tracker needs a running application.");
            instance = app.Scene.FindFirst<OfflineTimeTracker>() ?? app.Scene.CreateObject("OfflineTimeTracker").AddComponent<OfflineTimeTracker>();
            if (!instance.inited) instance.Measure();
            return instance;
        }
    }

    private DateTime UtcNow => (Application?.WallClock ?? TimeProvider.System).GetUtcNow().UtcDateTime;

    protected override void Awake()
    {
        if (instance.IsAlive() && instance != this && instance!.Application == Application)
        {
            Scene?.Destroy(this);
            return;
        }
        instance = this;
        autoStampTimer = autoStampInterval;
        if (!inited) Measure();
    }

    protected override void Update()
    {
        if (autoStampInterval < 0f) return;
        autoStampTimer -= Time.DeltaTime;
        if (autoStampTimer > 0f) return;
        Stamp();
        autoStampTimer = autoStampInterval;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            Stamp();
            unfocused = true;
            return;
        }
        if (unfocused) Return();
        unfocused = false;
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (pause)
        {
            Stamp();
            paused = true;
            return;
        }
        if (paused) Return();
        paused = false;
    }

    protected override void OnApplicationQuit() => Stamp();

    /// <summary>Stores now as the stamp.</summary>
    public void Stamp()
    {
        lastStamp = UtcNow;
        if (Application?.Settings is { } prefs) StoredStamp.Write(prefs, StampKey, lastStamp);
    }

    private void Measure()
    {
        inited = true;
        Return();
    }

    private void Return()
    {
        OfflineSeconds = SecondsAway();
        onReturnToTheGame?.Invoke();
    }

    private float SecondsAway()
    {
        var prefs = Application?.Settings;
        if (prefs is null || !StoredStamp.TryRead(prefs, StampKey, out var stamp)) Stamp();
        else lastStamp = stamp;
        var away = (float)(UtcNow - lastStamp).TotalSeconds;
        Stamp();
        return Math.Max(0f, away);
    }
}
