namespace Lumora.Engine.Scenes;

/// <summary>
/// Compares the places of two components in their scene's tree: roots in order, depth first, an
/// object before its children, components of one object in their list order. Allocates nothing;
/// meant for choosing among a handful of candidates, not for sorting long lists.
/// </summary>
internal static class TreeOrder
{
    public static int Compare(Component a, Component b)
    {
        if (ReferenceEquals(a, b)) return 0;
        var objectA = a.SceneObject;
        var objectB = b.SceneObject;
        if (objectA == objectB)
        {
            var list = objectA.ComponentList;
            return list.IndexOf(a).CompareTo(list.IndexOf(b));
        }
        return Compare(objectA, objectB);
    }

    public static int Compare(SceneObject a, SceneObject b)
    {
        if (a == b) return 0;
        var depthA = Depth(a);
        var depthB = Depth(b);
        var x = a;
        var y = b;
        while (depthA > depthB) { x = x.Parent!; depthA--; }
        while (depthB > depthA) { y = y.Parent!; depthB--; }
        // One is an ancestor of the other: the ancestor comes first.
        if (x == y) return Depth(a) > Depth(b) ? 1 : -1;
        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        return x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());
    }

    private static int Depth(SceneObject o)
    {
        var depth = 0;
        for (var p = o.Parent; p is not null; p = p.Parent) depth++;
        return depth;
    }
}
