/*
 * Tests how the book and toy needs choose a hidden object, accept or refuse what is offered, and
 * end. The constructor plugs delegates into the shared HiddenObjectsManager that answer from two
 * lists: the objects a test has hidden and those reported found. A test hides its objects first,
 * then starts a need, which picks its required object through the manager, and then applies or
 * drops an item while stepping the loop. The manager and the upgrades are process-wide, so Dispose
 * takes the delegates out again.
 */
using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Needs;
using Lumora.Game.Tests.Characters;

namespace Lumora.Game.Tests.Needs;

/// <summary>The book and toy needs, the hidden objects handed out by a stand-in placement that knows them all.</summary>
public sealed class BookAndToyNeedTests : IDisposable
{
    private readonly BabyFixture b = new();
    /// <summary>
    /// Read by the manager's delegates at each call, so objects added or removed in mid-test count
    /// from the next request. Order matters: the first match is handed out.
    /// </summary>
    private readonly List<HiddenObject> required = new();
    private readonly List<HiddenObject> found = new();

    public BookAndToyNeedTests()
    {
        UpgradesSystem.Instance.Clear();
        var manager = HiddenObjectsManager.Instance;
        // An empty name matches the first object of the category.
        manager.RequireObject = (category, name) => required.Find(o => o.type == category && (name.Length == 0 || o.objectName == name));
        // As the placement does: a last candidate is never filtered out.
        manager.RequireAppropriateObject = (category, suits) =>
        {
            // One candidate is returned without asking whether it suits, and none gives null. From
            // two on, the first that suits is taken, or null if none does.
            var all = required.FindAll(o => o.type == category);
            return all.Count < 2 ? all.FirstOrDefault() : all.Find(o => suits(o));
        };
        // A found object stops being required here, though it stays in the list and can still be
        // handed out by the two requests above.
        manager.IsRequiredObject = o => !found.Contains(o) && required.Contains(o);
        manager.ObjectFound = o => found.Add(o!);
    }

    public void Dispose()
    {
        // The delegates capture this test's lists; left in place, they would answer for whichever
        // test uses the manager next.
        var manager = HiddenObjectsManager.Instance;
        manager.RequireObject = null;
        manager.RequireAppropriateObject = null;
        manager.IsRequiredObject = null;
        manager.ObjectFound = null;
        UpgradesSystem.Instance.Clear();
        b.Dispose();
    }

    private CharacterFixture F => b.Characters;

    /// <summary>
    /// Hides an object by adding it to the end of the required list. With excludedFor set, it also
    /// gets a place that excludes that character.
    /// </summary>
    private T Hidden<T>(string type, string name, string? excludedFor = null) where T : HiddenObject, new()
    {
        var o = b.Scene.CreateObject(name).AddComponent<T>();
        o.type = type;
        o.objectName = name;
        if (excludedFor is not null)
        {
            var place = b.Scene.CreateObject(name + "Place").AddComponent<SpecialPoint>();
            place.Set("Exclude", excludedFor);
            o.placePoint = place;
        }
        required.Add(o);
        return o;
    }

    /// <summary>
    /// Returns a need that has already chosen its book, so the books must be hidden before the
    /// call. The 1.6 s stepped at the end are part of any timing a test measures afterwards.
    /// </summary>
    private BookNeed ReadingNeed(string who, float readTime = 1.5f)
    {
        var character = F.Character(who, 0f);
        var template = F.Template<BookNeed>(who + "Book");
        template.settings.character = who;
        template.sitIdleAnimation = F.Sequence(character, "idle");
        template.sitIdleAnimation.loop = true;
        template.readAnimation = F.Sequence(character, "idle");
        template.reaadTime = readTime;
        var need = (BookNeed)template.Init(character.SceneObject);
        F.Nav.Loop!.AddUpdatable(need);
        need.ShouldStart();
        F.StepSeconds(1.6f);
        return need;
    }

    [Fact]
    public void TheChosenBookIsReadAndTheNeedEndsAfterTheReadingAndTheGettingUp()
    {
        var atlas = Hidden<Book>("Book", "Atlas");
        var need = ReadingNeed("Husband");
        var outcomes = new List<bool>();
        need.OnFinalized += outcomes.Add;
        Assert.Equal("HusbandBook", need.PlaceMark);
        Assert.Same(atlas, need.requiredObject);
        Assert.True(need.started);

        // Refused although it is a required book of the same category: the need holds out for the
        // one it chose.
        Assert.False(need.Apply(Hidden<Book>("Book", "Tales"), null));
        Assert.True(need.Apply(atlas, null));
        Assert.True(need.satisfied);
        Assert.Contains(atlas, found);

        // Reading takes 1.5 s, so nothing may be reported at 1.4 s; the 60 frames after that leave
        // 2 s for the getting up.
        F.StepSeconds(1.4f);
        Assert.Empty(outcomes);
        Assert.True(F.StepUntil(() => outcomes.Count > 0, 60));
        Assert.Equal(new[] { true }, outcomes);
    }

    [Fact]
    public void ABookOnAPlaceExcludedForTheReaderGoesToSomeoneElseUnlessItIsTheLastOne()
    {
        var excluded = Hidden<Book>("Book", "Atlas", excludedFor: "Daughter");
        var other = Hidden<Book>("Book", "Tales");
        var daughter = ReadingNeed("Daughter");
        Assert.Same(other, daughter.requiredObject);
        Assert.False(daughter.IsAppropriateBook(excluded));
        Assert.True(daughter.IsAppropriateBook(other));

        // With a single book left the manager skips the suitability check, so the place's
        // exclusion plays no part in this choice.
        required.Remove(other);
        var again = ReadingNeed("Helen");
        Assert.Same(excluded, again.requiredObject);
    }

    [Fact]
    public void WithoutABookLeftTheNeedIsServedAtOnceAndEndsTwoSecondsLater()
    {
        var need = ReadingNeed("Husband");
        var outcomes = new List<bool>();
        need.OnFinalized += outcomes.Add;

        Assert.True(need.satisfied);
        // ReadingNeed has already used 1.6 s, so the end must come between 1.6 s and 2.6 s after
        // the start. An earlier one would be missed by the handler and fail the test.
        Assert.True(F.StepUntil(() => outcomes.Count > 0, 30));
        Assert.Equal(new[] { true }, outcomes);
    }

    [Fact]
    public void TheBabyPlaysWithTheChosenToyAndTheLollipopOnlyServesByMagic()
    {
        var bear = Hidden<Toy>("Toy", "Bear");
        var need = b.Need<ToyNeed>("BabyToy");
        F.Nav.Loop!.AddUpdatable(need);
        var upgrade = new SceneObject("ToysUpgrade").AddComponent<Upgrade>();
        upgrade.target = "Toys";
        upgrade.SetParameter(Parameter.Happiness, 14);
        // Applied before the need starts; its 14 is the reward expected once the toy is accepted.
        UpgradesSystem.Instance.ApplyUpgrade(upgrade);
        var outcomes = new List<bool>();
        need.OnFinalized += outcomes.Add;
        need.ShouldStart();
        F.Step();
        Assert.True(need.started);

        var lollipop = b.Scene.CreateObject("Lollipop").AddComponent<Lollipop>();
        // The two answers differ on purpose: the lollipop passes as applicable, yet OnApply does
        // not serve the need with it.
        Assert.True(need.CanApplyItem(lollipop, Vector3.Zero));
        Assert.False(need.OnApply(lollipop, null));
        Assert.True(need.Apply(bear, null));
        Assert.Equal(14, need.Happiness);
        // The baby is held back from being taken while it plays and released by the time the need
        // has ended.
        Assert.True(b.Item.waitForTake);

        Assert.True(F.StepUntil(() => outcomes.Count > 0, 30));
        Assert.Equal(new[] { true }, outcomes);
        Assert.False(b.Item.waitForTake);
    }

    [Fact]
    public void DroppingTheChosenToyFailsTheNeedAtOnce()
    {
        var bear = Hidden<Toy>("Toy", "Bear");
        var need = b.Need<ToyNeed>("BabyToy");
        need.ShouldStart();

        // The handler is called directly, with the toy under the "Item" key, in place of an event
        // from the bus. The toy counts as found even though the need fails.
        need.ItemDroped(HiddenObjectNeed.ItemDropedEventName, new Lumora.Game.Core.Bus.DataBox("Item", bear));

        Assert.True(need.done);
        Assert.False(need.satisfied);
        Assert.Contains(bear, found);
    }
}
