/*
 * Runs the hidden-object service in a headless scene, from registering and placing objects to
 * requesting, finding and soft-resetting them. A test builds objects with Hidden and spots with
 * Place, then calls Start, which runs the service until its callback reports success; SoftReset
 * repeats that on the same implementer. Requests go through the delegates on HiddenObjectsManager,
 * while counts and required categories are read from the implementer. The level controller, the
 * manager and the random source are static state that outlives a test, so the constructor and
 * Dispose bracket each test with resets. Objects and places must exist before Start, unless late
 * arrival is the subject.
 */
using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Needs;

namespace Lumora.Game.Tests.Needs;

public sealed class HiddenObjectsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly DataBus bus = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the static source
    /// before the seeded one replaces it, and Dispose can put it back.
    /// </summary>
    private readonly Random previousRandom = ImplementHiddenObjects.RandomSource;
    private ImplementHiddenObjects? implementer;
    private bool placed;

    public HiddenObjectsTests()
    {
        // The controller is a singleton, so whatever an earlier test left in it is cleared before
        // this test's components subscribe.
        LevelController.Instance.Reset();
        LevelController.Instance.AllowSubscription();
        // A fixed seed makes the random picks repeat from run to run. The assertions still compare
        // sorted or distinct results, so they don't depend on which object the seed favours.
        ImplementHiddenObjects.RandomSource = new Random(3);
        // The house must be on the bus before Start hands the bus to the implementer and the
        // controller.
        bus.AddDataProvider<House>("House", new DataBox("House", host.Scene.CreateObject("House").AddComponent<House>()));
    }

    public void Dispose()
    {
        ImplementHiddenObjects.RandomSource = previousRandom;
        LevelController.Instance.Reset();
        host.Dispose();
    }

    private HiddenObjectsManager Manager => HiddenObjectsManager.Instance;

    /// <summary>
    /// Holds what Hidden created, in creation order, so a test can look at the objects that got no
    /// place as well as those that did.
    /// </summary>
    private readonly List<HiddenObject> made = new();

    /// <summary>
    /// The type parameter supplies the category and the argument the name:
    /// Hidden&lt;Book&gt;("Atlas") is later requested as "Book", "Atlas". The sorting order of 3
    /// differs from the -25 a place carries, so a placement that copies the sorting is visible.
    /// </summary>
    private T Hidden<T>(string name, bool active = true) where T : HiddenObject, new()
    {
        var o = host.Scene.CreateObject(name);
        var hidden = o.AddComponent<T>();
        hidden.type = typeof(T).Name;
        hidden.objectName = name;
        o.AddComponent<InterfaceCollect>();
        o.AddComponent<SpriteRenderer>().SortingOrder = 3;
        if (!active) o.SetActive(false);
        made.Add(hidden);
        return hidden;
    }

    /// <summary>
    /// Builds a spot at (x, 0, 0), so different x values tell places apart by position. The
    /// exclusion and the stand point are set only when given, which leaves an ordinary place
    /// without those entries.
    /// </summary>
    private SpecialPoint Place(string name, float x, string exclude = "", SceneObject? stand = null)
    {
        var o = host.Scene.CreateObject(name);
        o.Transform.Position = new Vector3(x, 0, 0);
        var point = o.AddComponent<SpecialPoint>();
        point.mark = ImplementHiddenObjects.PlaceMark;
        if (exclude.Length > 0) point.Set("Exclude", exclude);
        var parameters = o.AddComponent<Parameters>();
        parameters.SetParameter(Parameter.SortingLayer, 0);
        parameters.SetParameter(Parameter.SortingOrder, -25);
        if (stand is not null) parameters.SetParameter(Parameter.StandPoint, stand);
        return point;
    }

    /// <summary>
    /// Makes one schedule with one need per argument and keeps duplicates: "Disk", "Book", "Book"
    /// gives three needs. Without arguments the schedule has no points, so no category is required.
    /// </summary>
    private static Level LevelAsking(params string[] categories)
    {
        var level = new Level { levelNumber = 1 };
        var schedule = new Level.Settings { character = "Daughter" };
        foreach (var category in categories)
        {
            var need = new SceneObject(category + "Need").AddComponent<AskingNeed>();
            need.asked = category;
            schedule.points.Add(new Level.Point { need = need });
        }
        level.settings.Add(schedule);
        return level;
    }

    /// <summary>
    /// Stepping before the implementer exists lets the objects start first and wait in the
    /// manager's Added list. The callback stores its own result in placed, so a callback reporting
    /// false fails the wait just as a missing one does.
    /// </summary>
    private void Start(Level level)
    {
        host.Step();
        implementer = host.Scene.CreateObject("HiddenObjects").AddComponent<ImplementHiddenObjects>();
        implementer.Implement(bus, ok => placed = ok);
        LevelController.Instance.Initialize(60, level, 1, bus);
        Assert.True(host.StepUntil(() => placed, 30));
    }

    /// <summary>
    /// Needs an earlier Start, because it reuses that implementer. The flag is cleared first;
    /// otherwise the wait would succeed at once on the result of the previous placement.
    /// </summary>
    private void SoftReset(Level level)
    {
        placed = false;
        LevelController.Instance.Reset();
        implementer!.Reset(ok => placed = ok);
        LevelController.Instance.Initialize(60, level, 1, bus);
        Assert.True(host.StepUntil(() => placed, 30));
    }


    /// <summary>
    /// There are nine objects, three per category. With three places, only the asked Book, Book and
    /// Disk fit; with ten, all nine are shown and one place stays empty.
    /// </summary>
    [Theory]
    [InlineData(3, "Book Book Disk")]
    [InlineData(10, "Book Book Book Disk Disk Disk Toy Toy Toy")]
    public void TheCategoriesTheNeedsAskForArePlacedFirstBooksFirstAndTheRestAtRandom(int places, string placedTypes)
    {
        foreach (var i in Enumerable.Range(1, 3))
        {
            Hidden<Toy>("Toy" + i);
            Hidden<Disk>("Disk" + i);
            Hidden<Book>("Book" + i);
        }
        for (var i = 0; i < places; i++) Place("Spot" + i, i);

        Start(LevelAsking("Disk", "Book", "Book"));

        // The needs ask for the disk first, yet the required list comes out with the books in
        // front.
        Assert.Equal(new[] { "Book", "Book", "Disk" }, implementer!.RequiredCategories);
        var shown = made.Where(o => o.SceneObject.ActiveSelf).ToList();
        Assert.Equal(placedTypes, string.Join(" ", shown.Select(o => o.type).Order()));
        Assert.All(shown, o => Assert.Equal(o.placePoint!.Transform.Position, o.Transform.Position));
        // As many distinct places as shown objects means that no two objects share one.
        Assert.Equal(shown.Count, shown.Select(o => o.placePoint).Distinct().Count());
        // Nothing can be taken until a need asks for it.
        Assert.All(made, o => Assert.False(o.Collect!.Enabled));
    }

    [Fact]
    public void AskingForAnyToyNeverGivesTheInactiveOneAndTheAskedToyCanBeTaken()
    {
        var toys = Enumerable.Range(1, 3).Select(i => Hidden<Toy>("Toy" + i)).ToList();
        // Four places for four toys, counting the sleeping one, so that toy is really placed and
        // its later absence from the answers is not due to a lack of room.
        foreach (var i in Enumerable.Range(0, 4)) Place("Spot" + i, i);
        var asleep = Hidden<Toy>("Sleeping");
        Start(LevelAsking());
        // Switched off only after placement, so it is still registered when the requests come.
        asleep.SceneObject.SetActive(false);

        var given = new List<HiddenObject?>();
        // Four requests meet three active toys: the first three each get a different toy, and the
        // fourth gets null because only the inactive one is left.
        for (var i = 0; i < 4; i++) given.Add(Manager.RequireObject!("Toy", ""));

        Assert.Equal(toys.Select(t => t.Name).Order(), given.Take(3).Select(t => t!.Name).Order());
        Assert.Null(given[3]);
        Assert.All(toys, t => Assert.True(t.Collect!.Enabled && Manager.IsRequired(t)));
        // With three toys required at once, the lookup by category returns the one given first.
        Assert.Same(given[0], Manager.GetRequiredObject!("Toy"));
        // Four placed toys less three given leaves one: the inactive toy still counts although it
        // can't be given.
        Assert.Equal(1, implementer!.ObjectsCount("Toy"));
    }

    /// <summary>
    /// The result hangs on which candidate comes last. In the order A, B the answer is B even
    /// though the checker rejects it; in the order B, A the last one is inactive and the answer is
    /// null.
    /// </summary>
    [Theory]
    [InlineData("inactive A, failing B", "B")]
    [InlineData("failing B, inactive A", "none")]
    public void TheLastCandidateIsKeptWhateverTheCheckerSays(string order, string expected)
    {
        foreach (var i in Enumerable.Range(0, 2)) Place("Spot" + i, i);
        var a = Hidden<Toy>("A");
        var b = Hidden<Toy>("B");
        if (order.StartsWith("failing", StringComparison.Ordinal))
        {
            // B registers first.
            a.SceneObject.SetActive(false);
            // A is inactive during this step, so only B starts and registers. A is switched on
            // again afterwards and registers in the step at the beginning of Start.
            host.Step();
            a.SceneObject.SetActive(true);
        }
        Start(LevelAsking());
        a.SceneObject.SetActive(false);

        var chosen = Manager.RequireAppropriateObject!("Toy", o => o.Name != "B");

        Assert.Equal(expected, chosen?.Name ?? "none");
    }

    /// <summary>
    /// The only place excludes the bear's category, so the bear is switched off and not counted.
    /// Unlike an object that was taken, it does not return with a soft reset.
    /// </summary>
    [Fact]
    public void AToyWithOnlyPlacesThatExcludeToysLeftIsSwitchedOffForTheRestOfTheScene()
    {
        var toy = Hidden<Toy>("Bear");
        Place("NoToys", 0, exclude: "Toy");
        Start(LevelAsking("Toy"));

        Assert.False(toy.SceneObject.ActiveSelf);
        Assert.Equal(0, implementer!.ObjectsCount("Toy"));
        SoftReset(LevelAsking("Toy"));
        Assert.False(toy.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ASoftResetBringsEveryTakenObjectBackWithItsSortingAndStandPointsAndPlacesThemAgain()
    {
        var stand = host.Scene.CreateObject("Stand");
        var book = Hidden<Book>("Atlas");
        Place("Shelf", 2, stand: stand);
        Start(LevelAsking("Book"));
        // The order came from the place's parameters and replaced the 3 that Hidden had set.
        Assert.Equal(-25, book.Srs[0].SortingOrder);
        Assert.Equal(new[] { stand }, book.GetComponent<StandPoints>()!.points);

        Assert.Same(book, Manager.RequireObject!("Book", "Atlas"));
        Manager.ObjectFound!(book);
        Assert.False(book.Collect!.Enabled);
        Assert.False(Manager.IsRequired(book));
        // The book left the count when it was required, and finding it does not bring it back;
        // only the reset below does.
        Assert.Equal(0, implementer!.ObjectsCount("Book"));

        SoftReset(LevelAsking("Book"));

        Assert.Equal(1, implementer.ObjectsCount("Book"));
        Assert.True(book.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(2, 0, 0), book.Transform.Position);
        // The stand point the placement added was dropped with its list and added again by the new placement.
        Assert.Equal(new[] { stand }, book.GetComponent<StandPoints>()!.points);
        // A second successful request shows that the reset also cleared the book's required and
        // found state.
        Assert.Same(book, Manager.RequireObject!("Book", "Atlas"));
    }

    [Fact]
    public void ALateObjectTakesAFreePlaceAtOnceAndWithoutOneIsIgnoredUnlessForced()
    {
        Place("Spot", 5);
        Start(LevelAsking());

        var late = Hidden<Toy>("Late");
        // The late object joins during this step, when it starts, and takes the single free place
        // without a new placement round.
        host.Step();
        Assert.Equal(new Vector3(5, 0, 0), late.Transform.Position);
        Assert.Equal(1, implementer!.ObjectsCount("Toy"));

        var later = Hidden<Toy>("Later");
        host.Step();
        Assert.Equal(1, implementer.ObjectsCount("Toy"));
        // Switched off first so that the forced add can be seen to switch it on. The count then
        // reaches two with only one place in the scene.
        later.SceneObject.SetActive(false);
        Manager.AddObject(later, true);
        Assert.Equal(2, implementer.ObjectsCount("Toy"));
        Assert.True(later.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ObjectsThatStartBeforeThePlacementServiceJoinItInTheirOrderAndAGoneServiceAnswersNothing()
    {
        var first = Hidden<Disk>("First");
        var second = Hidden<Disk>("Second");
        host.Step();
        // Added is static, so the list is narrowed to this test's scene before the order is
        // compared.
        Assert.Equal(new HiddenObject[] { first, second }, HiddenObjectsManager.Added.Where(o => o.Scene == host.Scene));
        Place("Spot", 1);

        Start(LevelAsking());

        Assert.Empty(HiddenObjectsManager.Added);
        // Both disks count although there is a single place, so the count follows objects rather
        // than places.
        Assert.Equal(2, implementer!.ObjectsCount("Disk"));
        Assert.Same(first, Manager.Get("First"));

        var required = Manager.RequireObject!("Disk", "First");
        Assert.True(Manager.IsRequired(required));
        host.Scene.Destroy(implementer.SceneObject);
        // Once the step has carried out the destruction, the manager's delegate is null and an
        // object that was required a moment ago is reported as not required.
        host.Step();
        Assert.False(Manager.IsRequired(required));
        Assert.Null(Manager.RequireObject);
    }

    /// <summary>
    /// Swapping the arguments must flip the sign for every pair, including Book against Book, which
    /// therefore has to give zero. A sort can give unstable results with a comparer that breaks
    /// this.
    /// </summary>
    [Fact]
    public void TheCategoryOrderIsConsistentWithBooksFirst()
    {
        var categories = new[] { "Toy", "Apple", "Book", "Disk", "Book" };
        foreach (var a in categories)
            foreach (var b in categories)
                Assert.Equal(-Math.Sign(ImplementHiddenObjects.CompareCategories(b, a)), Math.Sign(ImplementHiddenObjects.CompareCategories(a, b)));
        Assert.Equal(new[] { "Book", "Book", "Apple", "Disk", "Toy" }, categories.Order(Comparer<string>.Create(ImplementHiddenObjects.CompareCategories)));
    }

    /// <summary>A need asking for the category it is given.</summary>
    private sealed class AskingNeed : HiddenObjectNeed
    {
        /// <summary>
        /// Set after the component is created, since AddComponent takes no constructor arguments;
        /// category reads it on each access.
        /// </summary>
        public string asked = "";

        public override string category => asked;
    }
}
