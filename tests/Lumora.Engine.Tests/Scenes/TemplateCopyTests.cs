/*
 * Checks what instantiating a template copies, what it shares and what it leaves at constructor
 * values. The Brain component has one field for nearly every case, and Build fills it with values
 * that differ from the defaults, so a skipped or wrongly copied field shows up. Tests then
 * instantiate the template and compare copy, template and sometimes a second copy. The central
 * rule is that references into the copied tree are redirected to the matching part of the copy,
 * while references leading out of it are kept. Later tests cover placement, callbacks, live
 * objects used as templates, and destroyed parts.
 */
using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Tests.Scenes;

public class TemplateCopyTests
{
    /// <summary>
    /// A serializable class held by reference: each copy needs its own instance, and the references
    /// inside it must be redirected as well.
    /// </summary>
    [Serializable]
    public sealed class Slot
    {
        public Transform? anchor;
        public List<SceneObject> extras = new();
        public int weight;
    }

    /// <summary>
    /// A serializable struct. Plain assignment would copy its value but leave the target pointing
    /// into the template, so its fields need redirecting too.
    /// </summary>
    [Serializable]
    public struct Link
    {
        public SceneObject? target;
        public float strength;
    }

    /// <summary>Not a record: an asset-like object that every copy shares.</summary>
    public sealed class SharedAsset
    {
    }

    /// <summary>
    /// Sits on a child and points back up to Brain, which closes a reference cycle between two
    /// components.
    /// </summary>
    public sealed class Weapon : Component
    {
        public Brain? owner;
        public int damage;
    }

    /// <summary>
    /// Public fields and the marked private field are carried into a copy; the excluded and
    /// unmarked ones are not. A field added here needs a value in Build and an assertion below to
    /// be covered.
    /// </summary>
    public sealed class Brain : Component
    {
        public int hp;
        /// <summary>
        /// Private, but the attribute makes it count as authored, so its value is copied.
        /// </summary>
        [EditorField] private float speed;
        /// <summary>
        /// Public, yet excluded by the attribute, so a copy starts at 0.
        /// </summary>
        [NonSerialized] public int runtimeCounter;
        /// <summary>
        /// Private and unmarked, so a copy keeps the 7 from this initializer whatever the template
        /// holds.
        /// </summary>
        private int notAuthored = 7;
        public SceneObject? eye;
        public Transform? muzzle;
        public Brain? self;
        public Weapon? weapon;
        public SceneObject? outside;
        public List<SceneObject> waypoints = new();
        public Transform[] points = Array.Empty<Transform>();
        public Slot slot = new();
        public Slot[] slots = Array.Empty<Slot>();
        public Link link;
        /// <summary>
        /// The type is not marked serializable, so the reference is passed on and the copies share
        /// one object.
        /// </summary>
        public SharedAsset? asset;
        public List<int> numbers = new();
        /// <summary>
        /// A dictionary is not copied: a copy keeps the empty one made by its own initializer.
        /// </summary>
        public Dictionary<string, int> seen = new();

        public float Speed
        {
            get => speed;
            set => speed = value;
        }

        public int NotAuthored
        {
            get => notAuthored;
            set => notAuthored = value;
        }
    }

    /// <summary>
    /// Holds the template together with the two objects that a copy is expected to keep referring
    /// to.
    /// </summary>
    private sealed class Fixture
    {
        public required SceneObject Template { get; init; }
        public required SceneObject Outside { get; init; }
        public required SharedAsset Asset { get; init; }
    }

    /// <summary>Enemy (Brain) with children Eye and Muzzle (Weapon); Brain points into its own tree and to one live object outside it.</summary>
    private static Fixture Build(Scene scene)
    {
        // The only live object here; the template tree itself stays detached.
        var outside = scene.CreateObject("Outside");
        var template = new SceneObject("Enemy") { Layer = 3, Tag = "Enemy" };
        template.Transform.LocalPosition = new Vector3(1, 2, 0);
        template.Transform.LocalRotation = 15;
        template.Transform.LocalScale = new Vector3(-1, 1, 1);
        var eye = new SceneObject("Eye");
        eye.SetParent(template);
        var muzzle = new SceneObject("Muzzle");
        muzzle.SetParent(template);
        var weapon = muzzle.AddComponent<Weapon>();
        var brain = template.AddComponent<Brain>();
        // Weapon and Brain now refer to each other, so the copy must resolve references in both
        // directions.
        weapon.owner = brain;
        weapon.damage = 4;
        brain.hp = 10;
        brain.Speed = 2.5f;
        // This value and the one on the next line differ from the constructor values 0 and 7, so
        // copying them by mistake would be noticed.
        brain.runtimeCounter = 99;
        brain.NotAuthored = 42;
        brain.eye = eye;
        brain.muzzle = muzzle.Transform;
        brain.self = brain;
        brain.weapon = weapon;
        brain.outside = outside;
        // The outside object stands between two inner ones, so the test can tell redirected
        // entries from kept ones and check their order.
        brain.waypoints = new List<SceneObject> { eye, outside, muzzle };
        brain.points = new[] { muzzle.Transform, outside.Transform };
        brain.slot = new Slot { anchor = eye.Transform, extras = new List<SceneObject> { muzzle }, weight = 3 };
        brain.slots = new[] { new Slot { anchor = muzzle.Transform, weight = 1 } };
        brain.link = new Link { target = eye, strength = 0.5f };
        var asset = new SharedAsset();
        brain.asset = asset;
        brain.numbers = new List<int> { 1, 2, 3 };
        brain.seen["template"] = 1;
        return new Fixture { Template = template, Outside = outside, Asset = asset };
    }

    [Fact]
    public void ACopyIsADeepCopyOfTheTreeWithAuthoredValues()
    {
        using var host = new HeadlessHost();
        var f = Build(host.Scene);

        var copy = host.Scene.Instantiate(f.Template);

        Assert.NotSame(f.Template, copy);
        Assert.Equal("Enemy", copy.Name);
        Assert.Equal((3, "Enemy"), (copy.Layer, copy.Tag));
        Assert.Equal(new Vector3(1, 2, 0), copy.Transform.LocalPosition);
        Assert.Equal(15, copy.Transform.LocalRotation);
        Assert.Equal(new Vector3(-1, 1, 1), copy.Transform.LocalScale);
        // Children come across in their original order.
        Assert.Equal(new[] { "Eye", "Muzzle" }, copy.Children.Select(c => c.Name));
        var brain = copy.GetComponent<Brain>()!;
        Assert.Equal(10, brain.hp);
        Assert.Equal(2.5f, brain.Speed);
        Assert.Equal(4, copy.Find("Muzzle")!.GetComponent<Weapon>()!.damage);
        Assert.Equal(new[] { 1, 2, 3 }, brain.numbers);
        Assert.Equal(3, brain.slot.weight);
        Assert.Equal(0.5f, brain.link.strength);
    }

    [Fact]
    public void FieldsThatAreNotAuthoredKeepTheirConstructorValues()
    {
        using var host = new HeadlessHost();
        var f = Build(host.Scene);
        var brain = host.Scene.Instantiate(f.Template).GetComponent<Brain>()!;
        // 0 and not 99, then 7 and not 42: both come from the constructor of the copy.
        Assert.Equal(0, brain.runtimeCounter);
        Assert.Equal(7, brain.NotAuthored);
    }

    [Fact]
    public void ReferencesIntoTheTreePointIntoTheCopyAndReferencesOutsideAreKept()
    {
        using var host = new HeadlessHost();
        var f = Build(host.Scene);

        var copy = host.Scene.Instantiate(f.Template);

        var brain = copy.GetComponent<Brain>()!;
        var eye = copy.Find("Eye")!;
        var muzzle = copy.Find("Muzzle")!;
        // Compared by identity, since the template's Eye has the same name and a check by name
        // would not tell them apart.
        Assert.Same(eye, brain.eye);
        Assert.Same(muzzle.Transform, brain.muzzle);
        Assert.Same(brain, brain.self);
        Assert.Same(muzzle.GetComponent<Weapon>(), brain.weapon);
        // Follows the cycle from brain to weapon and back, ending at the copied brain and not the
        // template's.
        Assert.Same(brain, brain.weapon!.owner);
        Assert.Same(f.Outside, brain.outside);
        // The first and last entries are redirected, while the middle one is still the live
        // outside object.
        Assert.Equal(new[] { eye, f.Outside, muzzle }, brain.waypoints);
        Assert.Equal(new[] { muzzle.Transform, f.Outside.Transform }, brain.points);
        Assert.Same(eye.Transform, brain.slot.anchor);
        Assert.Same(muzzle, Assert.Single(brain.slot.extras));
        Assert.Same(muzzle.Transform, Assert.Single(brain.slots).anchor);
        Assert.Same(eye, brain.link.target);
        // The asset is the very same instance, not an equal one.
        Assert.Same(f.Asset, brain.asset);
    }

    [Fact]
    public void CopiesShareNoListArrayRecordOrCollection()
    {
        using var host = new HeadlessHost();
        var f = Build(host.Scene);
        var original = f.Template.GetComponent<Brain>()!;

        var first = host.Scene.Instantiate(f.Template).GetComponent<Brain>()!;
        var second = host.Scene.Instantiate(f.Template).GetComponent<Brain>()!;
        // Changes one copy in every kind of container; any sharing would show up in the template
        // or in the second copy.
        first.numbers.Add(4);
        first.waypoints.Clear();
        first.slot.extras.Clear();
        first.slot.weight = 0;
        first.slots[0].weight = 9;
        first.points[0] = f.Outside.Transform;
        first.seen["first"] = 1;

        // Checks the template as well as the sibling copy, since a container could be shared with
        // either.
        foreach (var other in new[] { original, second })
        {
            Assert.Equal(new[] { 1, 2, 3 }, other.numbers);
            Assert.Equal(3, other.waypoints.Count);
            Assert.Single(other.slot.extras);
            Assert.Equal(3, other.slot.weight);
            Assert.Equal(1, other.slots[0].weight);
            // The first copy's entry was overwritten with the outside transform; seeing it here
            // would mean that the array is shared.
            Assert.NotSame(f.Outside.Transform, other.points[0]);
            Assert.False(other.seen.ContainsKey("first"));
        }
        Assert.NotSame(original.seen, first.seen);
    }

    [Fact]
    public void ACollectionThatIsNotAListKeepsWhatTheCopysConstructorMade()
    {
        using var host = new HeadlessHost();
        var template = new SceneObject("T");
        var original = template.AddComponent<Keeper>();
        original.byName["template"] = 1;

        var copy = host.Scene.Instantiate(template).GetComponent<Keeper>()!;

        Assert.NotSame(original.byName, copy.byName);
        Assert.Empty(copy.byName);
        // The comparer comes from the field initializer, which shows that the copy holds its own
        // constructed dictionary and not a default replacement.
        Assert.Same(StringComparer.OrdinalIgnoreCase, copy.byName.Comparer);
    }

    /// <summary>
    /// Pairs a library collection, which is not copied, with an enumerable record, which is.
    /// </summary>
    private sealed class Keeper : Component
    {
        public Dictionary<string, int> byName = new(StringComparer.OrdinalIgnoreCase);
        public Route route = new();
    }

    /// <summary>A record of the game's own that happens to be enumerable: still copied as a record.</summary>
    [Serializable]
    public sealed class Route : IEnumerable<int>
    {
        public List<int> stops = new();

        public IEnumerator<int> GetEnumerator() => stops.GetEnumerator();

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    [Fact]
    public void AnEnumerableRecordOfTheGameIsCopiedLikeAnyRecord()
    {
        using var host = new HeadlessHost();
        var template = new SceneObject("T");
        var original = template.AddComponent<Keeper>();
        // Fills the existing route in place; the copy must receive these stops in a list of its
        // own.
        original.route.stops.AddRange(new[] { 4, 5 });

        var copy = host.Scene.Instantiate(template).GetComponent<Keeper>()!;

        Assert.NotSame(original.route, copy.route);
        // Compares by enumeration, which reads the copied stops list.
        Assert.Equal(new[] { 4, 5 }, copy.route);
    }

    [Fact]
    public void ACopyIsPlacedAtTheRootOrUnderAParentAndCanBePlacedInTheWorld()
    {
        using var host = new HeadlessHost();
        var f = Build(host.Scene);
        var holder = host.Scene.CreateObject("Holder");
        holder.Transform.LocalPosition = new Vector3(10, 0, 0);

        var atRoot = host.Scene.Instantiate(f.Template);
        var underHolder = host.Scene.Instantiate(f.Template, holder);
        // This overload takes a world position, while the one above keeps the template's local
        // position under the holder.
        var placed = host.Scene.Instantiate(f.Template, new Vector3(-3, 4, 0), holder);

        Assert.Null(atRoot.Parent);
        Assert.Same(atRoot, host.Scene.Roots[^1]);
        Assert.Same(holder, underHolder.Parent);
        Assert.Equal(new Vector3(1, 2, 0), underHolder.Transform.LocalPosition);
        // Holder at x 10 plus the local x of 1 gives 11.
        Assert.Equal(new Vector3(11, 2, 0), underHolder.Transform.Position);
        Assert.Same(holder, placed.Parent);
        // The world position is as requested even though the holder is offset by 10 on x.
        Assert.Equal(new Vector3(-3, 4, 0), placed.Transform.Position);
        Assert.Equal(new[] { underHolder, placed }, holder.Children);
    }

    [Fact]
    public void ACopyKeepsTheTemplatesActiveAndEnabledStates()
    {
        using var journal = new CallJournal();
        using var host = new HeadlessHost();
        var template = SceneBuilding.Template("Root");
        var off = SceneBuilding.ChildTemplate(template, "Off");
        off.SetActive(false);
        var disabled = SceneBuilding.ChildTemplate(template, "Disabled");
        disabled.GetComponent<Probe>()!.Enabled = false;

        var copy = host.Scene.Instantiate(template);

        Assert.False(copy.Find("Off")!.ActiveSelf);
        Assert.False(copy.Find("Disabled")!.GetComponent<Probe>()!.Enabled);
        // Off is inactive and gets no callback. Disabled sits on an active object, so it awakes,
        // but its component is off and is not enabled.
        Assert.Equal(new[] { "Root.Awake", "Disabled.Awake", "Root.OnEnable" }, journal.Take());

        template.SetActive(false);
        var inactiveCopy = host.Scene.Instantiate(template);
        Assert.False(inactiveCopy.ActiveSelf);
        // With an inactive root nothing awakes, not even the children whose own flags are on.
        Assert.Empty(journal.Take());
    }

    [Fact]
    public void ATemplateNeverReceivesCallbacks()
    {
        using var journal = new CallJournal();
        using var host = new HeadlessHost();
        var template = SceneBuilding.Template("T");
        SceneBuilding.ChildTemplate(template, "TChild");

        host.Scene.Instantiate(template);
        host.Scene.Instantiate(template);
        host.Step(2);
        // Destroys the first copy only; the next step completes it.
        host.Scene.Destroy(host.Scene.Roots[0]);
        host.Step();

        var calls = journal.Take();
        // The comparison is on the whole entry, so those from TChild are not counted.
        Assert.Equal(2, calls.Count(c => c == "T.Awake"));
        Assert.Equal(2, calls.Count(c => c == "T.Start"));
        // Two copies over three frames make 6: the destroyed copy still updates in the frame that
        // follows the Destroy call.
        Assert.Equal(6, calls.Count(c => c == "T.Update"));
        Assert.Equal(1, calls.Count(c => c == "T.OnDestroy"));
        Assert.Null(template.Scene);
        Assert.True(template.IsAlive());
        // The template's own probes must not be marked as awoken, even though their copies were.
        Assert.All(template.GetComponentsInChildren<Probe>(), p => Assert.False(p.awoken));
    }

    [Fact]
    public void InstantiatingAComponentReturnsTheMatchingComponentOfTheCopy()
    {
        using var host = new HeadlessHost();
        var f = Build(host.Scene);
        var templateBrain = f.Template.GetComponent<Brain>()!;

        // Passing a component copies the object that carries it and returns the counterpart on the
        // copy.
        var brain = host.Scene.Instantiate(templateBrain);

        Assert.NotSame(templateBrain, brain);
        Assert.Same(host.Scene, brain.Scene);
        Assert.Equal("Enemy", brain.SceneObject.Name);
        // The owner reference of the copied weapon leads to the returned component, so the whole
        // tree was copied and not just the component.
        Assert.Same(brain, brain.SceneObject.Find("Muzzle")!.GetComponent<Weapon>()!.owner);
    }

    [Fact]
    public void InstantiatingAComponentOfAChildCopiesThatChildsSubtreeOnly()
    {
        using var host = new HeadlessHost();
        var f = Build(host.Scene);
        var templateWeapon = f.Template.Find("Muzzle")!.GetComponent<Weapon>()!;

        // Muzzle is copied without its parent, so the copy becomes a root.
        var weapon = host.Scene.Instantiate(templateWeapon);

        Assert.Equal("Muzzle", weapon.SceneObject.Name);
        Assert.Null(weapon.SceneObject.Parent);
        // The brain lies outside the copied subtree, so the reference is kept.
        Assert.Same(f.Template.GetComponent<Brain>(), weapon.owner);
    }

    [Fact]
    public void ALiveObjectCanServeAsATemplate()
    {
        using var journal = new CallJournal();
        using var host = new HeadlessHost();
        var f = Build(host.Scene);
        var live = host.Scene.Instantiate(f.Template);
        // Changed after instantiation, so that the live value 3 can be told apart from the
        // template's 10.
        live.GetComponent<Brain>()!.hp = 3;
        host.Step();

        var copy = host.Scene.Instantiate(live);

        var brain = copy.GetComponent<Brain>()!;
        Assert.Equal(3, brain.hp);
        // References are redirected relative to the live source, just as they are for a detached
        // template.
        Assert.Same(copy.Find("Eye"), brain.eye);
        Assert.NotSame(live.Find("Eye"), brain.eye);
        Assert.True(live.IsAlive());
    }

    [Fact]
    public void DestroyedPartsOfATemplateAreNotCopied()
    {
        using var host = new HeadlessHost();
        var f = Build(host.Scene);
        // One whole child and one single component are destroyed, to cover both kinds of removal.
        // No frame is stepped before the copy, so they must be left out at once.
        host.Scene.Destroy(f.Template.Find("Eye")!);
        host.Scene.Destroy(f.Template.Find("Muzzle")!.GetComponent<Weapon>()!);

        var copy = host.Scene.Instantiate(f.Template);

        // Muzzle itself remains, because only its component was destroyed.
        Assert.Equal(new[] { "Muzzle" }, copy.Children.Select(c => c.Name));
        Assert.Null(copy.Find("Muzzle")!.GetComponent<Weapon>());
    }
}
