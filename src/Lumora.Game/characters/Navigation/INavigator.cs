using System.Numerics;

namespace Lumora.Game.Characters.Navigation;

/// <summary>
/// Path queries over the scene's waypoint graph, published on the bus as "NavigatorModule".
/// Main thread only.
/// </summary>
public interface INavigator
{
    /// <summary>Traces the graph's queries.</summary>
    bool log { get; set; }

    /// <summary>The walking route from <paramref name="from"/> to <paramref name="to"/> (see <see cref="NavigationMesh.Path(Vector3, Vector3)"/>), as a new list.</summary>
    List<Vector3> FindPath(Vector3 from, Vector3 to);

    /// <summary>Computes the same route at once and hands it to <paramref name="onFound"/> (when given) before returning.</summary>
    void FindPathAsync(Vector3 from, Vector3 to, Action<List<Vector3>>? onFound);

    /// <summary>
    /// The same route written into <paramref name="into"/> (cleared first). Walkers that ask every
    /// frame use it so that asking allocates nothing; the default goes through <see cref="FindPath(Vector3, Vector3)"/>.
    /// </summary>
    void FindPath(Vector3 from, Vector3 to, List<Vector3> into)
    {
        into.Clear();
        into.AddRange(FindPath(from, to));
    }
}
