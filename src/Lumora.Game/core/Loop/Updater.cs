using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Core.Loop;

/// <summary>
/// A self-standing component that calls one method every frame, or every <see cref="Period"/>
/// seconds of scaled engine time. It keeps its object across scene loads and lives until
/// <see cref="Stop"/>. It runs on the engine's clock, not on the game loop: the game loop's pause
/// and time scale do not reach it.
/// </summary>
public sealed class Updater : Component
{
    private Action? updateMethod;
    private float timer;
    private float period;

    /// <summary>Called when the application quits.</summary>
    public Action? onQuit { get; set; }

    /// <summary>
    /// Seconds between calls; 0 or less calls every frame. Changing it lengthens or shortens the
    /// wait already running by the difference.
    /// </summary>
    public float Period
    {
        get => period;
        set
        {
            timer += value - period;
            period = value;
        }
    }

    /// <summary>
    /// Makes a new object named <paramref name="uName"/> ("Updater" when empty) in the running
    /// application's scene with an updater calling <paramref name="method"/>: first after
    /// <paramref name="period"/> seconds, or every frame when that is 0 or less.
    /// </summary>
    public static Updater CreateUpdater(Action? method, string uName, float period)
    {
        var scene = Application.Current?.Scene ?? throw new InvalidOperationException("No application is running.");
        var updater = scene.CreateObject(string.IsNullOrEmpty(uName) ? "Updater" : uName).AddComponent<Updater>();
        updater.SetUpdateMethod(method, period);
        return updater;
    }

    public void SetUpdateMethod(Action? method, float period)
    {
        updateMethod = method;
        Period = period;
    }

    /// <summary>Forgets the method and destroys the updater's object.</summary>
    public void Stop()
    {
        updateMethod = null;
        if (Scene is { } scene) scene.Destroy(SceneObject);
    }

    /// <summary>Calls the method now, when there is one; the running wait is not touched.</summary>
    public void ExecuteNow() => updateMethod?.Invoke();

    protected override void Start()
    {
        // Only a root object is kept on its own; kept from under a parent it would keep the parent's whole tree.
        if (SceneObject.Parent is not null) SceneObject.SetParent(null, keepWorldPosition: true);
        Scene?.KeepAcrossLoads(SceneObject);
    }

    protected override void Update()
    {
        if (updateMethod is null) return;
        if (period <= 0)
        {
            updateMethod();
            return;
        }
        timer -= Time.DeltaTime;
        if (timer > 0) return;
        // The overshoot is dropped: the next call comes a whole period after this one.
        timer = period;
        updateMethod();
    }

    protected override void OnApplicationQuit()
    {
        CustomDebug.LogError("Quiting");
        onQuit?.Invoke();
    }
}
