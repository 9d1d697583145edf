using Lumora.Engine.Scenes;

namespace Lumora.Bench;

/// <summary>Where the benchmark scene gets its colliders.</summary>
internal static class BenchHooks
{
    public static void AddCollider(SceneObject o, int index)
    {
    }
}
