using System.Numerics;
using Lumora.Engine.Physics;
using Lumora.Engine.Scenes;

namespace Lumora.Bench;

/// <summary>Where the benchmark scene gets its colliders: boxes and circles, a few of them triggers.</summary>
internal static class BenchHooks
{
    public static void AddCollider(SceneObject o, int index)
    {
        if (index % 2 == 0)
        {
            var box = o.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(0.8f, 0.6f);
            box.IsTrigger = index % 10 == 0;
        }
        else
        {
            o.AddComponent<CircleCollider2D>().Radius = 0.4f;
        }
    }
}
