/*
 * Pins how a DataBox turns constructor arguments into named values and how Get and Has read them
 * back. Get gives the type's default for a missing name and otherwise casts the stored object,
 * while Has writes to the caller's variable only when a value other than null is stored.
 */
using Lumora.Game.Core.Bus;

namespace Lumora.Game.Tests.Core.Bus;

public class DataBoxTests
{
    [Fact]
    public void PairsAreTakenFromTheStartAndTheFirstOfARepeatedNameWins()
    {
        // "B" has no value after it, so it is dropped and only one pair counts.
        var trailing = new DataBox("A", 1, "B");
        Assert.Equal(1, trailing.Count);
        Assert.Equal(1, trailing.Get<int>("A"));

        var repeated = new DataBox("A", 1, "A", 2);
        Assert.Equal(1, repeated.Get<int>("A"));

        // A key that is not a string loses its whole pair, and reading goes on with the next pair.
        var badKey = new DataBox(3, "x", "B", true);
        Assert.Equal(1, badKey.Count);
        Assert.True(badKey.Get<bool>("B"));

        Assert.Equal(0, new DataBox().Count);
    }

    [Fact]
    public void MissingNamesReadAsTheDefaultAndHasLeavesTheVariable()
    {
        var box = new DataBox();
        Assert.Equal(0, box.Get<int>("x"));
        Assert.False(box.Get<bool>("x"));
        Assert.Null(box.Get<string>("x"));
        Assert.Equal(default, box.Get<DateTime>("x"));

        var kept = 42;
        Assert.False(box.Has("x", ref kept));
        Assert.Equal(42, kept);
    }

    [Fact]
    public void AStoredNullIsAbsentForHasAndNullForObjectTypes()
    {
        var box = new DataBox("Need", null);
        var kept = "kept";
        Assert.False(box.Has("Need", ref kept));
        Assert.Equal("kept", kept);
        Assert.Null(box.Get<string>("Need"));
        // The name is present, so there is no fallback to the default: the stored null is cast,
        // which int cannot take but int? can.
        Assert.Throws<InvalidCastException>(() => box.Get<int>("Need"));
        Assert.Null(box.Get<int?>("Need"));
    }

    [Fact]
    public void AValueOfAnotherTypeIsTheReadersMistakeButEnumsAndIntegersMix()
    {
        var box = new DataBox("Count", 3, "Action", GameActions.Win);
        Assert.Throws<InvalidCastException>(() => box.Get<string>("Count"));
        var text = "";
        Assert.Throws<InvalidCastException>(() => box.Has("Count", ref text));

        // A boxed int can be unboxed as an enumeration based on int and the other way round: 3
        // reads as Fail, and Win reads as 2. Unboxing does not widen, so long fails.
        Assert.Equal(GameActions.Fail, box.Get<GameActions>("Count"));
        Assert.Equal(2, box.Get<int>("Action"));
        Assert.Throws<InvalidCastException>(() => box.Get<long>("Count"));
    }

    [Fact]
    public void SetReplacesAndTheTextMapIsCopied()
    {
        var source = new Dictionary<string, string> { ["Panel"] = "Shop" };
        var box = new DataBox(source);
        source["Panel"] = "Map";
        Assert.Equal("Shop", box.Get<string>("Panel"));

        box.Set("Panel", "Journal");
        var read = "";
        Assert.True(box.Has("Panel", ref read));
        Assert.Equal("Journal", read);
    }
}
