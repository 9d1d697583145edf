using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Singletons;
using Lumora.Game.Core.Loop;

namespace Lumora.Game.Core.Processes;

/// <summary>
/// The one clock of every appliance process (cooking, washing, milk, lemonade, some need timers).
/// Owners register a process with its nominal duration; the clock is a <see cref="UpdateType.Normal"/>
/// updatable of the game loop and passes the loop's scaled frame time on to every process in
/// registration order, so processes stop while the loop is paused, at time scale 0 and before
/// <c>AllModulesInitialized</c>. A tutorial can force every process to last
/// <see cref="forceTime"/> seconds: each then receives its frame time multiplied by its nominal
/// duration divided by the forced time.
/// <para>One clock belongs to one scene load: the first <see cref="Add"/> of a scene load makes a new
/// clock, which registers with that scene's game loop as soon as it exists. Main thread only.</para>
/// </summary>
public sealed class ProcessUpdater : ControllerBase<IUpdater>, IUpdatable
{
    private readonly List<IUpdatable?> processes = new();
    private readonly List<float> times = new();

    // Position of the running walk, so a process that unregisters itself (or another one) while
    // being ticked never makes the next process miss its tick. −1 outside a walk.
    private int walkIndex = -1;

    /// <summary>The current clock; null until the first process is registered.</summary>
    public static ProcessUpdater? instance { get; private set; }

    /// <summary>
    /// The inactive scene object "ProcessUpdater" that marks the scene load owning the clock. A
    /// developer who activates it gets a trace line on every tick.
    /// </summary>
    public static SceneObject? checker { get; private set; }

    /// <summary>The scene's bus, handed over by the game loop when it connects; process owners listen on it in groups of their own.</summary>
    public static IDataBus? databus { get; set; }

    /// <summary>The forced duration of every process in seconds; 0 or less means off. Program-wide; −1 at start.</summary>
    public static float forceTime { get; private set; } = -1f;

    public UpdateType UpdateType => UpdateType.Normal;

    /// <summary>Never set: reads 0.</summary>
    public float DeltaTime => 0f;

    /// <summary>The number of registered processes.</summary>
    internal int Count => processes.Count;

    /// <summary>
    /// Registers a process with its nominal duration, or changes the duration of one registered
    /// already (its place in the order stays). Makes the clock of this scene load when there is none.
    /// </summary>
    public static void Add(IUpdatable u, float processTime)
    {
        CustomDebug.LogError("[Processes] add " + u + " " + (instance is not null ? "True" : "False"));
        if (u is null) return;
        if (!ClockBelongsToThisSceneLoad()) CreateClock();
        var clock = instance!;
        var index = clock.processes.IndexOf(u);
        if (index >= 0)
        {
            CustomDebug.LogError("[Processes] Change time of " + u + " to " + processTime);
            clock.times[index] = processTime;
            return;
        }
        CustomDebug.LogError("[Processes] add " + processTime + " to " + u + " " + clock.processes.Count);
        clock.processes.Add(u);
        clock.times.Add(processTime);
    }

    /// <summary>Unregisters a process; an unregistered one is ignored.</summary>
    public static void Remove(IUpdatable u)
    {
        CustomDebug.LogError("[Processes] remove " + u);
        // With no clock there is nothing to take the process from: making one here would only
        // leave an empty clock ticking in the game loop.
        instance?.RemoveProcess(u);
    }

    /// <summary>Forces every running and future process to last <paramref name="time"/> seconds; 0 or less restores their own durations.</summary>
    public static void SetProcessesTime(float time)
    {
        CustomDebug.LogError("[Processes] Set " + time);
        forceTime = time;
    }

    /// <summary>The game loop's tick: <paramref name="deltaTime"/> is its frame time × time scale.</summary>
    public void OnUpdate(float deltaTime)
    {
        if (checker is { ActiveSelf: true })
            CustomDebug.LogError("[Processes] Update " + deltaTime + " " + processes.Count + " | " + forceTime);
        var force = forceTime;
        for (walkIndex = 0; walkIndex < processes.Count; walkIndex++)
        {
            var process = processes[walkIndex];
            if (process is null || process is EngineObject { IsDestroyed: true })
            {
                // An owner destroyed without unregistering: drop it and tick what moves into its place.
                processes.RemoveAt(walkIndex);
                times.RemoveAt(walkIndex);
                walkIndex--;
                continue;
            }
            process.OnUpdate(Factor(times[walkIndex], force) * deltaTime);
        }
        walkIndex = -1;
    }

    /// <summary>
    /// The factor a process's frame time is multiplied by. A process with no nominal duration is
    /// not stretched to the forced time (it would never advance): it keeps the plain frame time
    /// and so finishes at once, as it would without the forced time.
    /// </summary>
    internal static float Factor(float processTime, float force) =>
        force > 0 && processTime > 0 ? processTime / force : 1f;

    private void RemoveProcess(IUpdatable u)
    {
        var index = processes.IndexOf(u);
        if (index < 0) return;
        processes.RemoveAt(index);
        times.RemoveAt(index);
        if (index <= walkIndex) walkIndex--;
    }

    private static bool ClockBelongsToThisSceneLoad()
    {
        if (instance is null) return false;
        var scene = Application.Current?.Scene;
        // Without a running scene there is nothing to tell scene loads apart by: keep the clock.
        if (scene is null) return true;
        return checker.IsAlive() && checker.Scene == scene;
    }

    private static void CreateClock()
    {
        var clock = new ProcessUpdater();
        instance = clock;
        if (Application.Current?.Scene is { } scene)
        {
            checker = scene.CreateObject("ProcessUpdater");
            checker.SetActive(false);
        }
        CustomDebug.LogError("[Processes] Debug");
        OnInit += clock.Hook;
    }

    private void Hook(IUpdater updater)
    {
        // A clock replaced by a newer scene load's clock before any game loop came stays out of it.
        if (!ReferenceEquals(instance, this)) return;
        CustomDebug.LogError("[Processes] Inited " + updater);
        updater.AddUpdatable(this);
    }
}
