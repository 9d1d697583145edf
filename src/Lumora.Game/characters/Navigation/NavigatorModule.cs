using System.Collections;
using System.Numerics;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Modules;

namespace Lumora.Game.Characters.Navigation;

/// <summary>
/// The navigation service: owns the scene's waypoint graph, builds its adjacency table when the
/// level loads and after every soft reset, and answers path queries for everyone as the bus
/// provider "NavigatorModule" (<see cref="INavigator"/>).
/// <para>
/// Not ready from <see cref="Initialize"/> (or <see cref="Reset"/>) until the graph has been found
/// and its table built: at load 0.4 s after start (wait, look-up, wait), after a soft reset 0.2 s.
/// A scene without a <see cref="NavigationMesh"/> keeps it looking every 0.2 s and never ready,
/// so loading waits. The bus provider is registered once, at the first set-up.
/// </para>
/// </summary>
public sealed class NavigatorModule : ModuleBase, INavigator
{
    /// <summary>The name and provider of the service on the bus.</summary>
    public const string ProviderName = "NavigatorModule";

    private static readonly WaitSeconds setUpWait = new(0.2f);

    /// <summary>The scene's graph; authored, or found by the set-up.</summary>
    public NavigationMesh? navMesh;

    private RoutineHandle setUp;

    /// <summary>Reads and writes the graph's trace switch (false, and ignored, without a graph).</summary>
    public bool log
    {
        get => navMesh.IsAlive() && navMesh.log;
        set
        {
            if (navMesh.IsAlive()) navMesh.log = value;
        }
    }

    /// <summary>Keeps the bus and itself, as <see cref="INavigator"/>, under "NavigatorModule" in its own values.</summary>
    public override void Connect(IDataBus bus)
    {
        base.Connect(bus);
        Set<INavigator>(ProviderName, this);
    }

    /// <summary>Starts the set-up; the module is ready when it ends.</summary>
    public override void Initialize() => StartSetUp();

    /// <summary>The soft reset: not ready until the set-up has run again and rebuilt the table.</summary>
    public override void Reset() => StartSetUp();

    /// <summary>The graph's route (empty before the graph is known).</summary>
    public List<Vector3> FindPath(Vector3 from, Vector3 to) => navMesh.IsAlive() ? navMesh.Path(from, to) : new List<Vector3>();

    /// <summary>The graph's route written into <paramref name="into"/>; allocates nothing.</summary>
    public void FindPath(Vector3 from, Vector3 to, List<Vector3> into)
    {
        if (navMesh.IsAlive()) navMesh.Path(from, to, into);
        else into.Clear();
    }

    public void FindPathAsync(Vector3 from, Vector3 to, Action<List<Vector3>>? onFound)
    {
        var found = FindPath(from, to);
        onFound?.Invoke(found);
    }

    private void StartSetUp()
    {
        ready = false;
        StopRoutine(setUp);
        setUp = StartRoutine(SetUp());
    }

    private IEnumerator SetUp()
    {
        yield return setUpWait;
        while (!navMesh.IsAlive())
        {
            navMesh = Scene?.FindFirst<NavigationMesh>();
            yield return setUpWait;
        }
        navMesh.RebuildTree();
        if (!dataBus.HasProvider<INavigator>(ProviderName)) dataBus.AddDataProvider<INavigator>(ProviderName, this);
        ready = true;
    }
}
