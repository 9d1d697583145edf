/*
 * Checks the tree behaviour of scene objects: parenting, sibling order, active flags, and the
 * point at which a detached tree becomes live. Objects made through the scene are live at once,
 * while objects made with a constructor stay detached until they are parented under a live one.
 * Most tests change the tree and then read it back from several sides, such as the parent, the
 * children, the roots and the computed flags, because these must agree after every move.
 */
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Tests.Scenes;

public class SceneObjectTests
{
    /// <summary>
    /// Reduces objects to their names in sequence, so that order can be compared directly.
    /// </summary>
    private static string[] Names(IEnumerable<SceneObject> objects) => objects.Select(o => o.Name).ToArray();

    [Fact]
    public void ChildrenKeepTheOrderTheyWereAddedInAndKnowTheirParentRootAndPath()
    {
        using var host = new HeadlessHost();
        var room = host.Scene.CreateObject("Room");
        var table = host.Scene.CreateObject("Table", room);
        var cup = host.Scene.CreateObject("Cup", table);
        host.Scene.CreateObject("Chair", room);

        Assert.Equal(new[] { "Table", "Chair" }, Names(room.Children));
        Assert.Same(table, cup.Parent);
        // Root is the topmost ancestor, not the direct parent: for Cup it skips Table and gives
        // Room.
        Assert.Same(room, cup.Root);
        Assert.Equal("Room/Table/Cup", cup.Path);
        Assert.Same(host.Scene, cup.Scene);
        Assert.Equal(new[] { "Room" }, Names(host.Scene.Roots));
    }

    /// <summary>
    /// B starts at index 1 of A,B,C,D. The index is its final position once it has been taken out:
    /// for 2, the rest is A,C,D and B goes in after C, giving A,C,B,D. 99 is limited to the last
    /// place, 3, and -5 to 0.
    /// </summary>
    [Theory]
    [InlineData(0, "B,A,C,D")]
    [InlineData(2, "A,C,B,D")]
    [InlineData(3, "A,C,D,B")]
    [InlineData(99, "A,C,D,B")]
    [InlineData(-5, "B,A,C,D")]
    public void SetSiblingIndexMovesAmongChildrenAndClampsOutOfRangeIndices(int index, string expected)
    {
        using var host = new HeadlessHost();
        var parent = host.Scene.CreateObject("P");
        foreach (var n in new[] { "A", "B", "C", "D" }) host.Scene.CreateObject(n, parent);
        var b = parent.GetChild(1);

        b.SetSiblingIndex(index);

        Assert.Equal(expected, string.Join(",", Names(parent.Children)));
        // The reported index must match the position in the child list, including after clamping.
        Assert.Equal(expected.Split(',').ToList().IndexOf("B"), b.GetSiblingIndex());
    }

    [Fact]
    public void FirstAndLastSiblingWorkForChildrenAndForRoots()
    {
        using var host = new HeadlessHost();
        var a = host.Scene.CreateObject("A");
        var b = host.Scene.CreateObject("B");
        var c = host.Scene.CreateObject("C");
        var x = host.Scene.CreateObject("X", a);
        var y = host.Scene.CreateObject("Y", a);

        // The roots go from A,B,C to C,A,B, and then to C,B,A once A is moved last. Moving X
        // affects only the children of A.
        c.SetAsFirstSibling();
        a.SetAsLastSibling();
        x.SetAsLastSibling();

        Assert.Equal(new[] { "C", "B", "A" }, Names(host.Scene.Roots));
        Assert.Equal(2, a.GetSiblingIndex());
        Assert.Equal(new[] { "Y", "X" }, Names(a.Children));
        Assert.Equal(0, y.GetSiblingIndex());
        Assert.Equal(1, b.GetSiblingIndex());
    }

    [Fact]
    public void ActiveInHierarchyFollowsOwnFlagAndEveryAncestor()
    {
        using var host = new HeadlessHost();
        var a = host.Scene.CreateObject("A");
        var b = host.Scene.CreateObject("B", a);
        var c = host.Scene.CreateObject("C", b);

        b.SetActive(false);
        Assert.Equal((true, true), (a.ActiveSelf, a.ActiveInHierarchy));
        Assert.Equal((false, false), (b.ActiveSelf, b.ActiveInHierarchy));
        // C keeps its own flag while its parent is off; only the computed state changes.
        Assert.Equal((true, false), (c.ActiveSelf, c.ActiveInHierarchy));

        a.SetActive(false);
        // B is on again, but A is still off, so C stays inactive until A is switched back on.
        b.SetActive(true);
        Assert.False(c.ActiveInHierarchy);

        a.SetActive(true);
        Assert.True(c.ActiveInHierarchy);

        // Moving an object under an inactive parent makes it inactive in the hierarchy.
        b.SetActive(false);
        var d = host.Scene.CreateObject("D");
        d.SetParent(b);
        Assert.Equal((true, false), (d.ActiveSelf, d.ActiveInHierarchy));
        // Leaving the inactive parent restores the state without touching D's own flag, which was
        // true throughout.
        d.SetParent(null);
        Assert.True(d.ActiveInHierarchy);
    }

    [Fact]
    public void DetachedTreesTrackTheirActiveFlagsToo()
    {
        // No host or scene is involved, so the flags must follow the parent without one.
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        b.SetParent(a);
        a.SetActive(false);
        Assert.False(b.ActiveInHierarchy);
        a.SetActive(true);
        Assert.True(b.ActiveInHierarchy);
        Assert.Null(b.Scene);
    }

    [Fact]
    public void SetParentMovesBetweenParentsAndToTheRoot()
    {
        using var host = new HeadlessHost();
        var a = host.Scene.CreateObject("A");
        var b = host.Scene.CreateObject("B");
        var c = host.Scene.CreateObject("C", a);

        c.SetParent(b);
        Assert.Empty(a.Children);
        Assert.Equal(new[] { "C" }, Names(b.Children));

        c.SetParent(null);
        Assert.Null(c.Parent);
        Assert.Empty(b.Children);
        // An object moved to the root goes to the end of the root list.
        Assert.Equal(new[] { "A", "B", "C" }, Names(host.Scene.Roots));

        a.SetParent(c);
        // A leaves the root list as soon as it gains a parent; otherwise it would be listed both
        // there and under C.
        Assert.Equal(new[] { "B", "C" }, Names(host.Scene.Roots));
    }

    [Fact]
    public void AnObjectCannotBeParentedUnderItselfOrItsDescendant()
    {
        using var host = new HeadlessHost();
        var a = host.Scene.CreateObject("A");
        var b = host.Scene.CreateObject("B", a);
        var c = host.Scene.CreateObject("C", b);

        // C is a grandchild of A, so this would close a loop and cut the tree off from any root.
        // The assertions below show that the refused calls left the parents unchanged.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(c));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        Assert.Same(b, c.Parent);
        Assert.Null(a.Parent);
    }

    [Fact]
    public void ADetachedObjectParentedUnderALiveOneBecomesLiveAndAwakes()
    {
        using var journal = new CallJournal();
        using var host = new HeadlessHost();
        var live = host.Scene.CreateObject("Live");
        var detached = SceneBuilding.Template("Loose");
        SceneBuilding.ChildTemplate(detached, "LooseChild");
        // Building the tree while detached triggers no callbacks.
        Assert.Empty(journal.Take());

        detached.SetParent(live);

        Assert.Same(host.Scene, detached.Scene);
        Assert.Same(host.Scene, detached.GetChild(0).Scene);
        // The whole subtree awakes, parent before child, before any part of it is enabled.
        Assert.Equal(new[] { "Loose.Awake", "LooseChild.Awake", "Loose.OnEnable", "LooseChild.OnEnable" }, journal.Take());
    }

    [Fact]
    public void NameLayerAndTagAreStored()
    {
        using var host = new HeadlessHost();
        var o = host.Scene.CreateObject("Lamp");
        Assert.Equal("Untagged", o.Tag);
        Assert.Equal(0, o.Layer);
        o.Name = "Lamp (lit)";
        o.Layer = 5;
        o.Tag = "Clickable";
        Assert.Equal(("Lamp (lit)", 5, "Clickable"), (o.Name, o.Layer, o.Tag));
        Assert.True(o.CompareTag("Clickable"));
        // Tag comparison is case-sensitive.
        Assert.False(o.CompareTag("clickable"));
    }

    [Fact]
    public void ComponentsHaveAnEnabledFlagAndReportActiveAndEnabled()
    {
        using var host = new HeadlessHost();
        var o = host.Scene.CreateObject("O");
        var c = o.AddComponent<Inert>();
        Assert.True(c.Enabled);
        Assert.True(c.IsActiveAndEnabled);

        c.Enabled = false;
        Assert.False(c.IsActiveAndEnabled);
        c.Enabled = true;
        o.SetActive(false);
        // Deactivating the object leaves the component's own flag alone; the combined state needs
        // both.
        Assert.True(c.Enabled);
        Assert.False(c.IsActiveAndEnabled);
    }

    [Fact]
    public void AComponentOfATemplateIsNeverActiveAndEnabled()
    {
        var template = new SceneObject("T");
        var c = template.AddComponent<Inert>();
        Assert.True(c.Enabled);
        // Enabled alone is not enough: the object must also belong to a scene.
        Assert.False(c.IsActiveAndEnabled);
    }
}
