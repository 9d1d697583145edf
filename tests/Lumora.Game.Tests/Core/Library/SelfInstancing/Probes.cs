using Lumora.Engine.Scenes;
using Lumora.Game.Core.Library.SelfInstancing;

namespace Lumora.Game.Tests.Core.Library.SelfInstancing;

/// <summary>
/// The class registry lists these types for every application of the test run, so they create
/// themselves only while a test has armed them; otherwise start-up makes and drops a bare object.
/// </summary>
public static class Probes
{
    public static bool Armed { get; private set; }

    public static List<string> Events { get; } = new();

    public static void Arm()
    {
        Events.Clear();
        Armed = true;
    }

    public static void Disarm()
    {
        Armed = false;
        Events.Clear();
    }
}

public abstract class ProbeService : SelfInstancedBehaviour
{
    public int Initializations;
    public int Launches;
    public int InitializeFrame = -1;
    public int LaunchFrame = -1;

    public override bool ShouldCreateSelfInstanceAutomatically => Probes.Armed && CreatesItself;

    protected virtual bool CreatesItself => true;

    protected override void Initialize()
    {
        Initializations++;
        InitializeFrame = Time.FrameCount;
        if (Probes.Armed) Probes.Events.Add(GetType().Name + ".Initialize");
    }

    protected override void OnLaunch()
    {
        Launches++;
        LaunchFrame = Time.FrameCount;
        if (Probes.Armed) Probes.Events.Add(GetType().Name + ".OnLaunch");
    }
}

public sealed class AutoService : ProbeService
{
}

/// <summary>Declines automatic creation: used only when already in the scene.</summary>
public sealed class ManualService : ProbeService
{
    protected override bool CreatesItself => false;
}

public sealed class TemplatedService : ProbeService
{
    public override bool ShouldBeCreatedFromTemplate => true;
}

/// <summary>Would fail to be added (no concrete type) if the pass did not skip it.</summary>
public sealed class GenericService<T> : SelfInstancedBehaviour
{
}

public sealed class ProbeSingleton : SingletonBehaviour<ProbeSingleton>
{
    public override bool ShouldCreateSelfInstanceAutomatically => Probes.Armed;
}

/// <summary>Notes, when it starts, what the start-up pass had already done.</summary>
public sealed class StartWatcher : Component
{
    public string? SeenAtStart;

    protected override void Start()
    {
        var service = Scene!.FindFirst<AutoService>();
        SeenAtStart = service is null ? "no service" : $"service initialised {service.Initializations}, launched {service.Launches}";
    }
}

public sealed class ProbeAsset : ScriptableSingleton<ProbeAsset>
{
    public int level = 3;
}
