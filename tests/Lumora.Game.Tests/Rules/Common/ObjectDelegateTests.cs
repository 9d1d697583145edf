/*
 * Pins down how ObjectDelegate ties names to objects and files components by type. Get returns a
 * placeholder for an unknown name, and RegisterObject later fills that same instance, so
 * references taken early stay valid. A delegate can also be found by its object, which is why
 * registration may have to merge two of them. Further tests cover interaction between delegates,
 * Destroy, and a scene reload that empties delegates without replacing them.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Rules.Common;

namespace Lumora.Game.Tests.Rules.Common;

public sealed class ObjectDelegateTests : IDisposable
{
    private readonly LogCapture log = new();

    public ObjectDelegateTests() => ObjectDelegate.Clear();

    public void Dispose()
    {
        ObjectDelegate.Clear();
        log.Dispose();
    }

    private sealed class Oven
    {
    }

    private sealed class Kettle
    {
    }

    // Works with ovens and kettles and says whether it did something with each.
    private sealed class Cook(bool answer) : IInteractor, IInteractor<Kettle>
    {
        public List<object> Touched { get; } = new();

        /// <summary>
        /// The types an untyped interaction looks for on the other side; their order is the order
        /// in which Touched fills.
        /// </summary>
        public IReadOnlyList<Type> InterfacesTypes() => new[] { typeof(Oven), typeof(Kettle) };

        public bool InteractWith(object o)
        {
            Touched.Add(o);
            return answer;
        }

        /// <summary>
        /// Reached through IInteractor&lt;Kettle&gt; by the typed interaction. It records into the
        /// same list, so a test sees the calls of both forms.
        /// </summary>
        public void InteractWith(Kettle i) => Touched.Add(i);
    }

    [Fact]
    public void ANameAskedForBeforeItsObjectRegistersIsTheObjectsDelegate()
    {
        var early = ObjectDelegate.Get("Oven");
        var oven = new Oven();

        // The typed Get returns the object itself, not its delegate, so a bare placeholder gives
        // null.
        Assert.Null(ObjectDelegate.Get<Oven>("Oven"));
        var registered = ObjectDelegate.RegisterObject("Oven", oven);

        Assert.Same(early, registered);
        Assert.Same(early, ObjectDelegate.Get("Oven"));
        Assert.Same(oven, early.GetComponent<Oven>());
        Assert.Same(oven, ObjectDelegate.Get<Oven>("Oven"));
        Assert.True(early.HasComponent<Oven>());
        // The object already has a delegate, so the lookup by object wins and the name Other plays
        // no part.
        Assert.Same(early, ObjectDelegate.Get(oven, "Other"));
    }

    [Fact]
    public void ASecondObjectUnderARegisteredNameIsLeftOut()
    {
        var first = new Oven();
        var d = ObjectDelegate.RegisterObject("Oven", first);

        Assert.Same(d, ObjectDelegate.RegisterObject("Oven", new Oven()));
        Assert.Same(first, d.GetComponent<Oven>());
        _ = d + new Oven();
        Assert.Same(first, d.GetComponent<Oven>());
        // The type argument decides where a component is filed, not its runtime type: the same
        // Oven can now also be found under object.
        d.AddComponent<object>(first);
        Assert.Same(first, d.GetComponent(typeof(object)));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void AnAbsentNameOrObjectGivesTheSharedNamelessDelegate(string? name)
    {
        var empty = ObjectDelegate.Get(name);

        Assert.Same(empty, ObjectDelegate.RegisterObject(name, new Oven()));
        // A null object gives the nameless delegate even under a valid name, and Oven stays
        // without an object.
        Assert.Same(empty, ObjectDelegate.RegisterObject("Oven", null));
        Assert.Null(empty.name);
        Assert.Null(ObjectDelegate.Get<Oven>(name));
    }

    [Fact]
    public void AnEarlierNamelessDelegateIsFoldedIntoTheNamedOneAndRedirectsToIt()
    {
        var oven = new Oven();
        // Asking by object creates a delegate before the object has a registered name.
        // RegisterObject then finds two candidates, this one and the Oven placeholder, and has to
        // merge them.
        var earlier = ObjectDelegate.Get(oven, "scratch");
        earlier.RegisterGetter<int>("Heat", () => 1);
        earlier.RegisterGetter<string>("Label", () => "early");
        var kettle = new Kettle();
        _ = earlier + kettle;
        var named = ObjectDelegate.Get("Oven");
        // Heat now exists on both sides with different values. The named delegate's 2 survives the
        // merge, while Label and the kettle, present only on the earlier one, are carried over.
        named.RegisterGetter<int>("Heat", () => 2);

        Assert.Same(named, ObjectDelegate.RegisterObject("Oven", oven));

        // The earlier delegate keeps working for its holders by forwarding to the named one: name,
        // members and components below are all reached through it.
        Assert.Same(named, earlier.myDelegate);
        Assert.Equal("Oven", earlier.name);
        Assert.Equal("Oven", (string?)earlier);
        Assert.Equal(2, named.GetValue<int>("Heat")());
        Assert.Equal("early", earlier.GetValue<string>("Label")());
        Assert.Same(kettle, named.GetComponent<Kettle>());
        Assert.Same(oven, earlier.GetComponent<Oven>());
        Assert.Same(named, ObjectDelegate.Get(oven, "again"));
    }

    [Fact]
    public void APlaceholderThatAlreadyHoldsAComponentOfTheTypeIsRegisteredWithoutIt()
    {
        var placeholder = ObjectDelegate.Get("Oven");
        var first = new Oven();
        // Adding with + files the Oven as a component without registering an object, so the type
        // is already taken when RegisterObject arrives. The first Oven stays and the new one is
        // left out with an error.
        _ = placeholder + first;

        Assert.Same(placeholder, ObjectDelegate.RegisterObject("Oven", new Oven()));

        Assert.Same(first, ObjectDelegate.Get<Oven>("Oven"));
        Assert.Equal(new[] { "Here 2" }, log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 2)]
    public void AnInteractorActsOnEveryComponentTypeItKnowsThatTheOtherHas(bool answer, int touched)
    {
        var cook = new Cook(answer);
        var mother = ObjectDelegate.RegisterObject("Mother", cook);
        var kitchen = ObjectDelegate.RegisterObject("Kitchen", new Oven()) + new Kettle();

        mother.InteractWith(kitchen);

        // Both rows expect 2: a false answer for the Oven does not stop the walk from going on to
        // the Kettle.
        Assert.Equal(touched, cook.Touched.Count);
        Assert.Equal(new[] { typeof(Oven), typeof(Kettle) }, cook.Touched.Select(t => t.GetType()));
    }

    [Fact]
    public void TheTypedInteractionTakesOnlyTheComponentOfItsType()
    {
        var cook = new Cook(true);
        var mother = ObjectDelegate.RegisterObject("Mother", cook);
        var kettle = new Kettle();

        mother.InteractWith<Kettle>(ObjectDelegate.RegisterObject("Kitchen", kettle) + new Oven());
        // The roles are reversed here: the Stool holds no interactor for Kettle, so the call
        // passes without effect and adds nothing to Touched.
        ObjectDelegate.RegisterObject("Stool", new Oven()).InteractWith<Kettle>(mother);

        Assert.Equal(new object[] { kettle }, cook.Touched);
    }

    [Fact]
    public void DestroyWithdrawsTheNameAndTheNextRequestIsAFreshPlaceholder()
    {
        var d = ObjectDelegate.RegisterObject("Oven", new Oven());

        d.Destroy();

        Assert.Null(ObjectDelegate.Get<Oven>("Oven"));
        Assert.NotSame(d, ObjectDelegate.Get("Oven"));
    }

    [Fact]
    public void AReloadOfTheSceneEmptiesTheDelegatesAndTheNextSceneFillsTheHeldOnes()
    {
        using var host = new HeadlessHost();
        host.App.Scenes.LoadObjects("Rules", new[] { new SceneObject("Oven") });
        var held = ObjectDelegate.RegisterObject("Oven", host.Scene.Find("Oven")!);
        held.RegisterGetter<int>("Heat", () => 1);
        var heat = held.GetValue<int>("Heat");
        var bakes = 0;
        held.RegisterMethod<int>("Bake", _ => bakes++);
        // Fetched with pending before the reload, so this one delegate has to lose the old method,
        // queue a call while none is registered, and deliver it to the method of the next scene.
        var bake = held.Method<int>("Bake", pending: true);
        held.AddEventHandler("Ding", () => bakes += 10);
        Action? ding = null;
        held.RegisterEvent("Ding", ref ding);

        host.App.Scenes.Reload();
        host.Step();
        bake(1);
        // The local still holds the combined trigger, but the reload removed the handler attached
        // by name; had it survived, bakes would be 10.
        ding!();

        Assert.Equal(0, bakes);
        Assert.Equal(0, heat());
        Assert.Null(held.GetComponent<SceneObject>());
        var next = host.Scene.Find("Oven")!;
        Assert.Same(held, ObjectDelegate.RegisterObject("Oven", next));
        held.RegisterGetter<int>("Heat", () => 2);
        // Registering replays the queued bake(1), which brings bakes to 1. The getter above binds
        // again in the same way, without the duplicate error that a leftover registration would
        // cause.
        held.RegisterMethod<int>("Bake", b => bakes += b);
        Assert.Equal(2, heat());
        Assert.Equal(1, bakes);
        Assert.Same(next, held.GetComponent<SceneObject>());
        Assert.Empty(log.Messages(LogLevel.Error));
    }
}
