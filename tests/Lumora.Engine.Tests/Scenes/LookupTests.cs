/*
 * Checks how components and objects are found: on one object, down or up the tree, across the
 * scene, by tag and by path, and how a component is added by run-time type. Many tests share the
 * small tree made by Build, whose markers carry short ids, so a result can be compared as text
 * such as "r,a,a2,b". Component and tag look-ups skip inactive objects unless asked otherwise,
 * whereas paths reach them.
 */
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Tests.Scenes;

public class LookupTests
{
    /// <summary>
    /// Has no members; it is there so that look-ups can be made by interface.
    /// </summary>
    private interface IMarked
    {
    }

    private class Marker : Component, IMarked
    {
        public string id = "";
    }

    private sealed class SpecialMarker : Marker
    {
    }

    /// <summary>
    /// Root(Marker r) ─ A(Marker a) ─ A1 inactive (Marker a1)
    ///                              └ A2 (Marker a2)
    ///                └ B (SpecialMarker b)
    /// </summary>
    private static SceneObject Build(Scene scene)
    {
        // The order of creation is the order of siblings, and the expected lists depend on it: A
        // with its children comes before B.
        var root = scene.CreateObject("Root");
        Mark(root, "r");
        var a = scene.CreateObject("A", root);
        Mark(a, "a");
        var a1 = scene.CreateObject("A1", a);
        Mark(a1, "a1");
        a1.SetActive(false);
        Mark(scene.CreateObject("A2", a), "a2");
        // Carries the derived type, so it answers look-ups for Marker as well as for
        // SpecialMarker.
        scene.CreateObject("B", root).AddComponent<SpecialMarker>().id = "b";
        return root;
    }

    private static void Mark(SceneObject o, string id) => o.AddComponent<Marker>().id = id;

    private static string Ids(IEnumerable<Marker> markers) => string.Join(",", markers.Select(m => m.id));

    [Fact]
    public void GetComponentFindsTheFirstMatchOnTheObjectByClassOrInterface()
    {
        using var host = new HeadlessHost();
        var o = host.Scene.CreateObject("O");
        var inert = o.AddComponent<Inert>();
        // Placed between an inert component and a plain Marker: the look-up must pass over the
        // first and accept a derived type before the exact one.
        var first = o.AddComponent<SpecialMarker>();
        o.AddComponent<Marker>();

        Assert.Same(first, o.GetComponent<Marker>());
        Assert.Same(first, o.GetComponent<IMarked>());
        // Asking a component searches the object it sits on.
        Assert.Same(inert, inert.GetComponent<Inert>());
        Assert.Same(first, o.GetComponent(typeof(Marker)));
        Assert.Null(o.GetComponent<Probe>());
        Assert.True(o.TryGetComponent<Marker>(out var found));
        Assert.Same(first, found);
        Assert.False(o.TryGetComponent<Probe>(out _));
        Assert.Equal(2, o.GetComponents<Marker>().Length);
    }

    [Theory]
    [InlineData("Root", false, "r")]
    [InlineData("A", false, "a")]
    [InlineData("A/A1", false, "")]
    [InlineData("A/A1", true, "a1")]
    [InlineData("B", false, "b")]
    public void GetComponentInChildrenLooksAtTheObjectFirstThenDepthFirst(string path, bool includeInactive, string expected)
    {
        using var host = new HeadlessHost();
        var root = Build(host.Scene);
        // Find starts below the object it is called on, so the root can't be reached by its own
        // name. It does return the inactive A1.
        var start = path == "Root" ? root : root.Find(path)!;
        // No match becomes an empty string. That is the result for A1 without includeInactive, so
        // even the starting object is skipped when inactive.
        Assert.Equal(expected, start.GetComponentInChildren<Marker>(includeInactive)?.id ?? "");
    }

    [Theory]
    [InlineData(false, "r,a,a2,b")]
    [InlineData(true, "r,a,a1,a2,b")]
    public void GetComponentsInChildrenListsInDepthFirstOrder(bool includeInactive, string expected)
    {
        using var host = new HeadlessHost();
        var root = Build(host.Scene);
        Assert.Equal(expected, Ids(root.GetComponentsInChildren<Marker>(includeInactive)));
    }

    [Fact]
    public void GetComponentInChildrenSkipsObjectsWithoutAMatchAndFindsTheDeepOne()
    {
        using var host = new HeadlessHost();
        var top = host.Scene.CreateObject("Top");
        var middle = host.Scene.CreateObject("Middle", top);
        host.Scene.CreateObject("Empty", middle);
        Mark(host.Scene.CreateObject("Deep", middle), "deep");
        // The search must come back from Empty, which has no marker, and go on to its sibling
        // Deep.
        Assert.Equal("deep", top.GetComponentInChildren<Marker>()!.id);
    }

    [Fact]
    public void GetComponentInParentLooksAtTheObjectThenUpTheTree()
    {
        using var host = new HeadlessHost();
        var root = Build(host.Scene);
        var a1 = root.Find("A/A1")!;
        // Has no marker of its own, so the search has to climb one level to A2.
        var a2Child = host.Scene.CreateObject("Leaf", root.Find("A/A2"));

        Assert.Equal("a2", a2Child.GetComponentInParent<Marker>()!.id);
        // Like the other look-ups, inactive objects are skipped unless asked for.
        Assert.Equal("a", a1.GetComponentInParent<Marker>()!.id);
        Assert.Equal("a1", a1.GetComponentInParent<Marker>(includeInactive: true)!.id);
        Assert.Equal("b", root.Find("B")!.GetComponentInParent<SpecialMarker>()!.id);
        // B holds the only SpecialMarker, but it lies below the root and the search only goes up.
        Assert.Null(root.GetComponentInParent<SpecialMarker>());
        Assert.Equal("a2", ((Marker)a2Child.GetComponentInParent<IMarked>()!).id);
    }

    [Fact]
    public void SceneFindFirstAndFindAllSeeOnlyActiveObjectsInTreeOrder()
    {
        using var host = new HeadlessHost();
        Build(host.Scene);
        var second = host.Scene.CreateObject("Second");
        Mark(second, "s");

        Assert.Equal("r", host.Scene.FindFirst<Marker>()!.id);
        Assert.Equal("b", host.Scene.FindFirst<SpecialMarker>()!.id);
        Assert.Equal("r,a,a2,b,s", Ids(host.Scene.FindAll<Marker>()));
        var into = new List<Marker>();
        // This overload fills a list supplied by the caller and must give the same order as the
        // one that returns its result.
        host.Scene.FindAll(into);
        Assert.Equal("r,a,a2,b,s", Ids(into));

        // Switching off the root hides the whole branch, including objects whose own flag is still
        // on, and only "s" remains.
        host.Scene.Find("Root")!.SetActive(false);
        Assert.Equal("s", host.Scene.FindFirst<Marker>()!.id);
        Assert.Null(host.Scene.FindFirst<SpecialMarker>());
    }

    [Fact]
    public void FindWithTagReturnsTheFirstActiveObjectWithTheTag()
    {
        using var host = new HeadlessHost();
        var root = Build(host.Scene);
        // The only tagged object is inactive at first, so the look-up finds nothing.
        root.Find("A/A1")!.Tag = "Player";
        Assert.Null(host.Scene.FindWithTag("Player"));

        root.Find("A/A2")!.Tag = "Player";
        root.Find("B")!.Tag = "Player";
        // A2 and B both match now; A2 comes first in tree order.
        Assert.Same(root.Find("A/A2"), host.Scene.FindWithTag("Player"));
        Assert.Null(host.Scene.FindWithTag("Nobody"));
    }

    [Theory]
    [InlineData("Root", "Root")]
    [InlineData("Root/A", "A")]
    [InlineData("Root/A/A2", "A2")]
    [InlineData("Root/A/A1", "A1")]
    [InlineData("Root/B", "B")]
    [InlineData("Root/C", null)]
    [InlineData("Other/A", "A")]
    [InlineData("Nothing", null)]
    [InlineData("Root/A/A2/Deeper", null)]
    public void SceneFindFollowsAPathOfNamesFromARoot(string path, string? expected)
    {
        using var host = new HeadlessHost();
        Build(host.Scene);
        // Two roots may share a name: the path is tried under each of them.
        var other = host.Scene.CreateObject("Other");
        // Only this second root of that name has a child A, so "Other/A" is found only if the
        // search goes on after the first root fails.
        var otherRoot = host.Scene.CreateObject("Other");
        host.Scene.CreateObject("A", otherRoot);
        GC.KeepAlive(other);

        Assert.Equal(expected, host.Scene.Find(path)?.Name);
    }

    [Fact]
    public void SceneObjectFindFollowsARelativePath()
    {
        using var host = new HeadlessHost();
        var root = Build(host.Scene);
        Assert.Same(root.Find("A/A2"), root.Find("A")!.Find("A2"));
        // A2 is a grandchild of the root, and a path must start at a direct child.
        Assert.Null(root.Find("A2"));
    }

    [Fact]
    public void AddComponentOfARunTimeTypeCreatesAndAwakensIt()
    {
        using var journal = new CallJournal();
        using var host = new HeadlessHost();
        var o = host.Scene.CreateObject("O");

        var added = o.AddComponent(typeof(Probe));

        Assert.IsType<Probe>(added);
        Assert.Same(added, o.GetComponent<Probe>());
        Assert.Same(o, added.SceneObject);
        // The entries have no name before the dot because both callbacks run inside AddComponent,
        // before a label could be set.
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, journal.Take());
    }

    private abstract class AbstractPart : Component
    {
    }

    /// <summary>
    /// The primary constructor leaves the type without a parameterless one, so it can't be created
    /// from its type alone.
    /// </summary>
    private sealed class NeedsArgument(int value) : Component
    {
        public int Value { get; } = value;
    }

    [Theory]
    [InlineData(typeof(AbstractPart))]
    [InlineData(typeof(string))]
    [InlineData(typeof(Component))]
    [InlineData(typeof(NeedsArgument))]
    public void AddComponentRefusesTypesThatAreNotConcreteComponents(Type type)
    {
        // No host is needed: the type is checked even for an object outside any scene.
        var o = new SceneObject("O");
        Assert.Throws<ArgumentException>(() => o.AddComponent(type));
        // A refused type must not leave a half-added component behind.
        Assert.Empty(o.Components);
    }
}
