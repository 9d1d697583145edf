/*
 * Pins down how the typed data containers store, find and refuse values. A value is found by its
 * name together with the type it was stored under, so the facts store through one type and read
 * through the same or another. DataContainer keeps values, while DataContainer2 answers through
 * getter and setter callbacks. The facts share no state, as each makes its own container.
 */
using Lumora.Game.Core.Data;

namespace Lumora.Game.Tests.Core.Data;

public class DataContainerTests
{
    private interface IClickable
    {
    }

    private sealed class Chair : IClickable
    {
    }

    [Fact]
    public void ValuesLiveUnderTheTypeTheyWereStoredWith()
    {
        var c = new DataContainer();
        // The int 2 replaces the int 1 under "A", while the string "x" lives beside them under the
        // same name.
        c.Set("A", 1);
        c.Set<string>("A", "x");
        c.Set("A", 2);
        Assert.Equal(2, c.Get<int>("A"));
        Assert.Equal("x", c.Get<string>("A"));

        var chair = new Chair();
        c.Set<IClickable>("Object", chair);
        Assert.Same(chair, c.Get<IClickable>("Object"));
        // The lookup goes by the stored type, IClickable, and not by the object's class, so asking
        // for Chair fails.
        Assert.StartsWith("No such type Chair ", Assert.Throws<KeyNotFoundException>(() => c.Get<Chair>("Object")).Message);
    }

    [Fact]
    public void ReadingWhatWasNeverStoredThrowsAndHasAnswersFalse()
    {
        var c = new DataContainer();
        Assert.Equal("No such type Int32 0", Assert.Throws<KeyNotFoundException>(() => c.Get<int>("A")).Message);
        c.Set<string>("B", "b");
        Assert.Throws<KeyNotFoundException>(() => c.Get<string>("A"));

        // A miss leaves the caller's variable alone, so a default set beforehand survives.
        var kept = 5;
        Assert.False(c.Has("A", ref kept));
        Assert.Equal(5, kept);
    }

    [Fact]
    public void AStoredNullIsClearedIntoTheCallersVariableAndAnswersFalse()
    {
        var c = new DataContainer();
        c.Set<string?>("Need", null);
        var value = "kept";
        Assert.False(c.Has("Need", ref value));
        Assert.Null(value);
        Assert.Null(c.Get<string?>("Need"));
    }

    [Fact]
    public void TheUntypedStoreUsesTheValuesOwnClassAndRefusesNull()
    {
        var c = new DataContainer();
        // Declared as object, so the class can come only from the value at run time.
        object chair = new Chair();
        c.Set("Object", chair);
        Assert.Same(chair, c.Get<Chair>("Object"));
        Assert.Throws<ArgumentNullException>(() => c.Set("Object", null!));
    }

    [Fact]
    public void AccessorPairsNeverThrowOnAMissingHalf()
    {
        var c = new DataContainer2();
        var stored = 0;
        c.AddGetter<int>("Level", () => 7);
        c.Set("Level", 3);
        // "Level" has no setter, so the 3 is dropped without an error and the getter still gives
        // 7.
        Assert.Equal(0, stored);
        Assert.Equal(7, c.Get<int>("Level"));

        c.AddSetter<int>("Score", v => stored = v);
        c.Set("Score", 9);
        Assert.Equal(9, stored);
        Assert.Equal(0, c.Get<int>("Score"));
        var kept = 4;
        Assert.False(c.Has("Score", ref kept));
        Assert.Equal(4, kept);
    }
}
