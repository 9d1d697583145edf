/*
 * Checks the overlap queries of a scene's 2D physics world: which colliders a point or circle
 * hits, in what order, and how soon changes are seen. The tests create colliders in a headless
 * host, change them and query host.Scene.Physics again straight away; only destruction is followed
 * by a Step. Results are compared as ordered lists, so ascending instance id is part of what is
 * promised. The last test compares the world with a plain scan of many random colliders and
 * catches what the small cases miss.
 */
using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Physics;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Tests.Physics;

public class Physics2DWorldTests
{
    /// <summary>
    /// Places the object before adding the collider, so the collider comes into play at its final
    /// position. Without a parent the object stands alone in the scene.
    /// </summary>
    private static T Add<T>(HeadlessHost host, float x, float y, SceneObject? parent = null) where T : Collider2D, new()
    {
        var o = host.Scene.CreateObject("C", parent);
        o.Transform.Position = new Vector3(x, y, 0);
        return o.AddComponent<T>();
    }

    [Fact]
    public void ResultsComeInInstanceIdOrderWhateverTheEnableOrder()
    {
        using var host = new HeadlessHost();
        var first = Add<BoxCollider2D>(host, 0, 0);
        var second = Add<CircleCollider2D>(host, 0.1f, 0);
        var third = Add<PolygonCollider2D>(host, 0, 0.1f);
        first.Enabled = false;
        second.Enabled = false;
        // Second comes back before first, so a list kept in enable order would read third, second,
        // first.
        second.Enabled = true;
        first.Enabled = true;

        // The list starts with an old entry to show that a query replaces the contents: appending
        // would leave four entries instead of three.
        var results = new List<Collider2D> { third };
        Assert.Equal(3, host.Scene.Physics.OverlapPoint(new Vector2(0.05f, 0.05f), results));
        Assert.Equal(new Collider2D[] { first, second, third }, results);
        // The single-result form returns the first of the same order, the lowest instance id.
        Assert.Same(first, host.Scene.Physics.OverlapPoint(new Vector2(0.05f, 0.05f)));
        Assert.Equal(new Collider2D[] { first, second, third }, host.Scene.Physics.OverlapCircleAll(new Vector2(0.05f, 0.05f), 0.1f));
        // A miss is null in the single form and an empty array in the All form.
        Assert.Null(host.Scene.Physics.OverlapCircle(new Vector2(5, 5), 0.1f));
        Assert.Empty(host.Scene.Physics.OverlapPointAll(new Vector2(5, 5)));
    }

    /// <summary>
    /// The ways a collider can leave play. The first three can be undone; the two destructions
    /// cannot.
    /// </summary>
    public enum Removal { DisableCollider, DeactivateObject, DeactivateParent, DestroyObject, DestroyCollider }

    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DeactivateParent)]
    [InlineData(Removal.DestroyObject)]
    [InlineData(Removal.DestroyCollider)]
    public void CollidersOutOfPlayAreNeverHit(Removal removal)
    {
        using var host = new HeadlessHost();
        var parent = host.Scene.CreateObject("Parent");
        var box = Add<BoxCollider2D>(host, 0, 0, parent);
        var world = host.Scene.Physics;
        Assert.Same(box, world.OverlapPoint(Vector2.Zero));

        switch (removal)
        {
            case Removal.DisableCollider: box.Enabled = false; break;
            case Removal.DeactivateObject: box.SceneObject.SetActive(false); break;
            case Removal.DeactivateParent: parent.SetActive(false); break;
            // Destruction gets a frame to take effect before the queries, while the other cases
            // are queried without one.
            case Removal.DestroyObject: host.Scene.Destroy(box.SceneObject); host.Step(); break;
            case Removal.DestroyCollider: host.Scene.Destroy(box); host.Step(); break;
        }
        Assert.Null(world.OverlapPoint(Vector2.Zero));
        Assert.Null(world.OverlapCircle(Vector2.Zero, 3));
        // The collider must have left the world altogether, not merely be filtered out of the
        // results.
        Assert.Equal(0, world.ColliderCount);

        if (removal is Removal.DestroyObject or Removal.DestroyCollider) return;
        // All three switches are turned on whichever one was used; turning on one that is already
        // on changes nothing.
        box.Enabled = true;
        box.SceneObject.SetActive(true);
        parent.SetActive(true);
        Assert.Same(box, world.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void QueriesSeeMovesShapeChangesAndParentMovesAtOnce()
    {
        using var host = new HeadlessHost();
        var parent = host.Scene.CreateObject("Parent");
        var box = Add<BoxCollider2D>(host, 0, 0, parent);
        Add<CircleCollider2D>(host, 50, 50);
        var world = host.Scene.Physics;
        // Queries once before any change, so that anything the world remembers about the old place
        // would show up as a wrong answer below.
        Assert.Same(box, world.OverlapPoint(Vector2.Zero));

        box.Transform.Position = new Vector3(10, 0, 0);
        // The old place must be empty and the new one hit with no frame in between.
        Assert.Null(world.OverlapPoint(Vector2.Zero));
        Assert.Same(box, world.OverlapPoint(new Vector2(10, 0)));

        parent.Transform.Position = new Vector3(0, 20, 0);
        Assert.Same(box, world.OverlapPoint(new Vector2(10, 20)));
        // The parent's scale moves the centre from x = 10 to 40 and widens the box from 1 to 4. It
        // now spans 38 to 42, so 41.9 is inside.
        parent.Transform.LocalScale = new Vector3(4, 1, 1);
        Assert.Same(box, world.OverlapPoint(new Vector2(41.9f, 20)));

        // A width of 0.1 scaled by 4 spans only 39.8 to 40.2, so 41.9 misses.
        box.Size = new Vector2(0.1f, 1);
        Assert.Null(world.OverlapPoint(new Vector2(41.9f, 20)));
        // The offset is scaled too: 0.2 times 4 moves the centre to 40.8.
        box.Offset = new Vector2(0.2f, 0);
        Assert.Same(box, world.OverlapPoint(new Vector2(40.8f, 20)));
    }

    [Fact]
    public void ACollidersOwnLookAtItsShapeDoesNotHideTheChangeFromTheWorld()
    {
        using var host = new HeadlessHost();
        var box = Add<BoxCollider2D>(host, 0, 0);
        Add<BoxCollider2D>(host, 30, 30);
        var world = host.Scene.Physics;
        Assert.Same(box, world.OverlapPoint(Vector2.Zero));

        box.Transform.Position = new Vector3(20, 0, 0);
        // Asking the collider itself may bring its shape up to date. If that also cleared the only
        // sign of a change, the world would go on using the old place.
        Assert.True(box.OverlapPoint(new Vector2(20, 0)));
        Assert.Same(box, world.OverlapPoint(new Vector2(20, 0)));

        box.Size = new Vector2(10, 1);
        // The left edge is 20 - 10 / 2 = 15. The right edge is 25, so the world has to find the
        // box at x = 24.
        Assert.Equal(15, box.Bounds.X);
        Assert.Same(box, world.OverlapPoint(new Vector2(24, 0)));
    }

    [Fact]
    public void LayerMaskKeepsOnlyTheChosenLayers()
    {
        using var host = new HeadlessHost();
        var onDefault = Add<CircleCollider2D>(host, 0, 0);
        var onFive = Add<CircleCollider2D>(host, 0, 0);
        onFive.SceneObject.Layer = 5;
        var onThirtyOne = Add<CircleCollider2D>(host, 0, 0);
        // Layer 31 uses the sign bit of the int mask, so a layer test written as "greater than
        // zero" would lose it.
        onThirtyOne.SceneObject.Layer = 31;
        var world = host.Scene.Physics;
        var results = new List<Collider2D>();

        Assert.Equal(3, world.OverlapPoint(Vector2.Zero, results));
        world.OverlapPoint(Vector2.Zero, results, 1 << 5);
        Assert.Equal(new Collider2D[] { onFive }, results);
        // Inverting the bit selects every layer except 5, including 31.
        world.OverlapCircle(Vector2.Zero, 1, results, ~(1 << 5));
        Assert.Equal(new Collider2D[] { onDefault, onThirtyOne }, results);
        // An empty mask selects no layer, so nothing is hit.
        Assert.Equal(0, world.OverlapPoint(Vector2.Zero, results, 0));
    }

    [Fact]
    public void TemplateCopiesCarryTheirShapes()
    {
        using var host = new HeadlessHost();
        // Created on its own and not through the scene, so the template's colliders must not take
        // part in queries.
        var template = new SceneObject("Template");
        var box = template.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(3, 1);
        box.IsTrigger = true;
        var polygon = template.AddComponent<PolygonCollider2D>();
        polygon.Points = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1) };

        var copy = host.Scene.Instantiate(template, new Vector3(10, 0, 0));
        // The copied box spans x from 8.5 to 11.5, while the triangle ends at x = 11, so only the
        // box is hit. Being a trigger does not hide it.
        var hits = host.Scene.Physics.OverlapPointAll(new Vector2(11.4f, 0.2f));
        var copiedBox = Assert.IsType<BoxCollider2D>(Assert.Single(hits));
        Assert.Same(copy, copiedBox.SceneObject);
        Assert.True(copiedBox.IsTrigger);
        // This point lies inside both the box and the triangle with corners (10, 0), (11, 0) and
        // (10, 1).
        Assert.Equal(2, host.Scene.Physics.OverlapPointAll(new Vector2(10.2f, 0.2f)).Length);
        // The template's box would cover this point if it were in the world.
        Assert.Null(host.Scene.Physics.OverlapPoint(new Vector2(1.4f, 0.2f)));
    }

    [Fact]
    public void GridAnswersLikeTestingEveryCollider()
    {
        // A house-sized field of mixed shapes, some turned, scaled, huge, tiny or without area,
        // with moves between rounds; every query must agree with the shapes' own tests.
        using var host = new HeadlessHost();
        // The fixed seed makes a failure repeatable. Adding, removing or reordering a random call
        // changes all values after it.
        var random = new Random(1234);
        var all = new List<Collider2D>();
        for (var i = 0; i < 500; i++)
        {
            var o = host.Scene.CreateObject("C" + i);
            o.Transform.Position = new Vector3(Next(-20, 20), Next(-10, 10), 0);
            o.Transform.Rotation = Next(0, 360);
            o.Transform.LocalScale = new Vector3(Next(0.5f, 2), Next(0.5f, 2), 1);
            o.Layer = random.Next(4);
            Collider2D c;
            // Cycles through the shapes, giving 125 of each kind.
            switch (i % 4)
            {
                case 0:
                    var box = o.AddComponent<BoxCollider2D>();
                    box.Size = new Vector2(Next(0.2f, 3), Next(0.2f, 3));
                    c = box;
                    break;
                case 1:
                    var circle = o.AddComponent<CircleCollider2D>();
                    circle.Radius = Next(0.1f, 1.5f);
                    c = circle;
                    break;
                case 2:
                    var polygon = o.AddComponent<PolygonCollider2D>();
                    // One corner in each quadrant, taken in turn around the origin, keeps the
                    // outline from crossing itself, though it may be concave.
                    polygon.Points = new[] { new Vector2(Next(-1, 0), Next(-1, 0)), new Vector2(Next(0, 1), Next(-1, 0)), new Vector2(Next(0, 1), Next(0, 1)), new Vector2(Next(-1, 0), Next(0, 1)) };
                    c = polygon;
                    break;
                default:
                    var small = o.AddComponent<BoxCollider2D>();
                    small.Size = new Vector2(0.05f, 0.05f);
                    c = small;
                    break;
            }
            c.Offset = new Vector2(Next(-0.5f, 0.5f), Next(-0.5f, 0.5f));
            all.Add(c);
        }
        var floor = host.Scene.CreateObject("Floor").AddComponent<BoxCollider2D>();
        // Covers the whole field of 40 by 20, so it overlaps far more of the space than the other
        // shapes do.
        floor.Size = new Vector2(60, 30);
        all.Add(floor);
        var flat = host.Scene.CreateObject("Flat").AddComponent<PolygonCollider2D>();
        // Two points enclose no area. The shape is in the list all the same, so the world and the
        // collider must agree on it.
        flat.Points = new[] { Vector2.Zero, Vector2.One };
        all.Add(flat);

        var world = host.Scene.Physics;
        var results = new List<Collider2D>();
        for (var round = 0; round < 3; round++)
        {
            for (var q = 0; q < 300; q++)
            {
                // The points reach beyond the floor's half width of 30, so queries over empty
                // space are tested too.
                var p = new Vector2(Next(-35, 35), Next(-18, 18));
                // The shift binds tighter than the OR: a third of the queries use layer 0 plus one
                // random layer, so drawing 2 gives mask 5. The rest use all layers.
                var mask = q % 3 == 0 ? 1 << random.Next(4) | 1 : Physics2DWorld.AllLayers;
                world.OverlapPoint(p, results, mask);
                Assert.Equal(Expected(c => c.OverlapPoint(p), mask), results);
                var r = Next(0, 3);
                world.OverlapCircle(p, r, results, mask);
                Assert.Equal(Expected(c => c.OverlapCircle(p, r), mask), results);
            }
            // Moves many colliders at once between rounds. The floor and the flat shape, at
            // indexes 500 and 501, stay where they are.
            for (var m = 0; m < 100; m++)
                all[random.Next(500)].Transform.Position = new Vector3(Next(-20, 20), Next(-10, 10), 0);
        }

        // A few moves between queries, some far outside the field, some shapes losing and regaining
        // their area, some colliders leaving and coming back.
        var flatPoints = new[] { Vector2.Zero, Vector2.One };
        var squarePoints = new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(1, 1), new Vector2(-1, 1) };
        // Here a single change precedes each pair of queries, in contrast to the bulk moves above.
        // The pick covers the whole list, so the floor and the flat shape can change as well.
        for (var q = 0; q < 600; q++)
        {
            var moved = all[random.Next(all.Count)];
            switch (q % 7)
            {
                case 0: moved.Transform.Position = new Vector3(Next(-200, 200), Next(-100, 100), 0); break;
                case 1: moved.Transform.Position += new Vector3(Next(-0.3f, 0.3f), Next(-0.3f, 0.3f), 0); break;
                case 2: moved.Transform.Rotation += 17; break;
                // Consecutive hits of this case are 7 apart, so q alternates between odd and even
                // and the shape gains and loses its area in turn. The picked collider is not used.
                case 3: flat.Points = q % 2 == 0 ? squarePoints : flatPoints; break;
                // A collider switched off stays off until it is picked here again. Changes made to
                // it meanwhile must show once it returns.
                case 4: moved.Enabled = !moved.Enabled; break;
                // Remainders 5 and 6 both land here and bring strays back into the field.
                default: moved.Transform.Position = new Vector3(Next(-20, 20), Next(-10, 10), 0); break;
            }
            var p = new Vector2(Next(-40, 40), Next(-20, 20));
            // The world is asked before Expected, so it has to notice the change itself and cannot
            // rely on the collider's own test having refreshed the shape.
            world.OverlapPoint(p, results);
            Assert.Equal(Expected(c => c.OverlapPoint(p), Physics2DWorld.AllLayers), results);
            var r = Next(0, 5);
            world.OverlapCircle(p, r, results);
            Assert.Equal(Expected(c => c.OverlapCircle(p, r), Physics2DWorld.AllLayers), results);
        }

        // The reference answer without any grid: keeps active colliders whose layer bit is in the
        // mask and whose own test hits, then sorts by instance id. It reads the colliders as they
        // are now, so call it before changing anything further.
        List<Collider2D> Expected(Func<Collider2D, bool> hit, int mask) =>
            all.Where(c => c.IsActiveAndEnabled && (mask & (1 << c.SceneObject.Layer)) != 0 && hit(c)).OrderBy(c => c.InstanceId).ToList();

        // Maps a random fraction onto the range from min to max: 0.25 in Next(-20, 20) gives -10.
        float Next(float min, float max) => min + (float)random.NextDouble() * (max - min);
    }
}
