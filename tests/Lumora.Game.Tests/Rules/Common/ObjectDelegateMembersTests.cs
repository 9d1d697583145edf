/*
 * Pins down the members an ObjectDelegate offers by name: getters, setters, functions, methods and
 * events. They bind late, so a delegate fetched before registration finds the member once it is
 * registered, and until then it returns a default or does nothing. Names are combined with types,
 * so one name can serve several members. The tests share one delegate, Oven, which has no object
 * registered and needs none for its members.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Game.Rules.Common;

namespace Lumora.Game.Tests.Rules.Common;

public sealed class ObjectDelegateMembersTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly ObjectDelegate oven;

    public ObjectDelegateMembersTests()
    {
        // Clear has to come before Get, or Oven could still carry members that an earlier test
        // registered.
        ObjectDelegate.Clear();
        oven = ObjectDelegate.Get("Oven");
    }

    public void Dispose()
    {
        ObjectDelegate.Clear();
        log.Dispose();
    }

    private class Dish
    {
    }

    private sealed class Cake : Dish
    {
    }

    /// <summary>
    /// Holds triggers as plain delegate fields, not events, because RegisterEvent takes them by ref
    /// and C# lets only the declaring type pass an event that way.
    /// </summary>
    private sealed class Owner
    {
        public Action? Rang;
        public Action<int>? Counted;
    }

    [Fact]
    public void AGetterFetchedBeforeRegistrationAnswersNothingThenTheValue()
    {
        var heat = oven.GetValue<int>("Heat");
        // Before registration the untyped getter answers null where the typed one answers
        // default(int), 0, so a caller of the untyped form can tell a missing value from a zero.
        var untyped = oven.GetValue(typeof(int), "Heat");
        var label = oven.GetValue<string>("Heat");

        Assert.Equal(0, heat());
        Assert.Null(untyped());
        oven.RegisterGetter<int>("Heat", () => 180);
        oven.RegisterGetter<string>("Heat", () => "hot");

        Assert.Equal(180, heat());
        Assert.Equal(180, untyped());
        Assert.Equal("hot", label());
    }

    [Fact]
    public void ThreeKeptCallsRunInOrderAtTheRegistrationAndNeverAgainWhileDroppedOnesAreLost()
    {
        var seen = new List<string>();
        // With pending true, calls made too early are queued for the registration; without it they
        // are dropped. Both delegates are fetched before Bake exists to show the difference.
        var kept = oven.Method<string>("Bake", pending: true);
        var dropping = oven.Method<string>("Bake");
        kept("a");
        dropping("lost");
        kept("b");
        kept("c");

        // Registration itself replays the queue in call order, before any new call. From then on
        // both delegates go straight to the method, and the queue is not replayed again.
        oven.RegisterMethod<string>("Bake", seen.Add);
        Assert.Equal(new[] { "a", "b", "c" }, seen);
        dropping("d");
        kept("e");
        oven.Method<string>("Bake")("f");

        Assert.Equal(new[] { "a", "b", "c", "d", "e", "f" }, seen);
    }

    [Fact]
    public void AHandlerAttachedBeforeTheOwnerRegistersRunsOnItsNextRaiseAfterItsOwnCallbacks()
    {
        var seen = new List<string>();
        var owner = new Owner();
        owner.Rang += () => seen.Add("owner");
        owner.Counted += i => seen.Add("owner " + i);
        oven.AddEventHandler("Ring", () => seen.Add("by name"));
        Action<int> typed = i => seen.Add("typed " + i);
        oven.AddEventHandler<int>("Count", typed);
        oven.AddEventHandler<int>("Count", i => seen.Add("kept " + i));

        // The handlers waiting under the name are appended to the owner's field through the ref,
        // behind the owner's own callbacks. That is why the raises below read the field again
        // after registration.
        oven.RegisterEvent("Ring", ref owner.Rang);
        oven.RegisterEvent<int>("Count", ref owner.Counted);
        owner.Rang!();
        owner.Counted!(1);
        // Removal also reaches an event that is already registered: the second raise lacks typed
        // but still runs the other handler.
        oven.RemoveEventHandler<int>("Count", typed);
        owner.Counted(2);

        Assert.Equal(new[] { "owner", "by name", "owner 1", "typed 1", "kept 1", "owner 2", "kept 2" }, seen);
    }

    [Fact]
    public void AnotherOwnersEventUnderTheSameNameIsRefused()
    {
        var first = new Owner();
        var second = new Owner();
        second.Rang += () => { };
        // The trigger is still null here and is accepted without an error; the second message
        // below comes from the empty name.
        oven.RegisterEvent("Ring", ref first.Rang);

        oven.RegisterEvent("Ring", ref second.Rang);
        oven.RegisterEvent(string.Empty, ref first.Rang);

        Assert.Equal(new[] { "There is another event trigger for Ring", "Name or trigger can not be null" }, log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Rows hold the type the setter is registered for, the value, and whether the setter is found.
    /// The lookup uses the value's exact runtime type, so a Cake misses a setter for Dish, and null
    /// counts as object, which finds the fourth row's setter but not the fifth's.
    /// </summary>
    public static TheoryData<Type, object?, bool> Setters => new()
    {
        { typeof(Dish), new Dish(), true },
        { typeof(Dish), new Cake(), false },
        { typeof(Cake), new Cake(), true },
        { typeof(object), null, true },
        { typeof(Dish), null, false },
    };

    [Theory]
    [MemberData(nameof(Setters))]
    public void SetValueFindsTheSetterByTheValuesOwnType(Type registeredFor, object? value, bool found)
    {
        var set = false;
        if (registeredFor == typeof(Dish)) oven.RegisterSetter<Dish>("Dish", _ => set = true);
        else if (registeredFor == typeof(Cake)) oven.RegisterSetter<Cake>("Dish", _ => set = true);
        else oven.RegisterSetter<object?>("Dish", _ => set = true);

        // SetValue returns its own delegate whether or not a setter was found, so calls can be
        // chained.
        Assert.Same(oven, oven.SetValue("Dish", value));

        Assert.Equal(found, set);
    }

    [Fact]
    public void FirstRegistrationsStayAndTheSecondsAreLoggedAsErrors()
    {
        oven.RegisterGetter<int>("Heat", () => 1);
        oven.RegisterGetter<int>("Heat", () => 2);
        var set = new List<int>();
        oven.RegisterSetter<int>("Heat", set.Add);
        oven.RegisterSetter<int>("Heat", _ => set.Add(-1));
        oven.RegisterFunction<int, string>("Show", i => "#" + i);
        oven.RegisterFunction<int, string>("Show", _ => "?");
        var calls = 0;
        oven.RegisterMethod("Open", () => calls++);
        // A repeated method is ignored as well, since calls ends at 1, but unlike the other three
        // kinds it adds no entry to the errors below.
        oven.RegisterMethod("Open", () => calls += 10);

        oven.SetValue<int>("Heat")(5);
        oven.Method("Open")();

        Assert.Equal(1, oven.GetValue<int>("Heat")());
        Assert.Equal(new[] { 5 }, set);
        Assert.Equal("#3", oven.Function<int, string>("Show")(3));
        Assert.Equal(1, calls);
        Assert.Equal(
            new[]
            {
                "Getter (Int32)Heat already registered for Oven",
                "Setter Heat(Int32) already registered for Oven",
                "Function (Func<Int32, String>)Show already registered for Oven",
            },
            log.Messages(LogLevel.Error));
    }

    [Fact]
    public void MembersThatNeverRegisterAnswerHarmlessDefaults()
    {
        // A missing method or setter does nothing and logs no error, even with an empty name. A
        // missing function has a result to supply, so it returns the default of its type and logs
        // an error with its signature.
        oven.Method("Open")();
        oven.SetValue<int>("Heat")(1);
        oven.Method<int>(string.Empty)(1);

        Assert.Null(oven.Function<int, string>("Show")(1));
        Assert.Equal(0, oven.Function<int, int, int>("Add")(1, 2));
        Assert.Null(oven.GetValue(typeof(int), "")());
        Assert.Equal(
            new[]
            {
                "Function (Func<Int32, String>)Show for Oven not registered",
                "Function (Func<Int32, Int32, Int32>)Add for Oven not registered",
                "Value name can not be empty",
            },
            log.Messages(LogLevel.Error));
    }
}
