/*
 * Checks the store of named, typed variables and the variables themselves. Records holding a type
 * name and a JSON value become variables when Loaded runs; after that, GetVariable finds one by
 * name and type, or creates it from the given default. A name is unique across types, which is why
 * lookups, loading and renames all have to deal with clashes.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Game.Story.Variables;

namespace Lumora.Game.Tests.Story.Variables;

public sealed class GlobalVariablesTests
{
    private static GlobalVariables.GlobalVariable Stored(string name, string type, string value) => new() { name = name, type = type, value = value };

    [Fact]
    public void LoadingKeepsTheFirstOfTwoSameTypedNamesAndLogsAMismatchedOne()
    {
        // Six records leave three variables: Apples with 3, the integer Pears, and Garbled. The
        // second Apples is dropped, while the Single Pears and Odd are logged as errors.
        var store = new GlobalVariables { Name = "Vars" };
        store._listOfVariables.Add(Stored("Apples", "System.Int32", "{\"value\": 3}"));
        store._listOfVariables.Add(Stored("Apples", "System.Int32", "{\"value\": 9}"));
        store._listOfVariables.Add(Stored("Pears", "System.Int32", "{\"value\": 1}"));
        store._listOfVariables.Add(Stored("Pears", "System.Single", "{\"value\": 1.5}"));
        store._listOfVariables.Add(Stored("Odd", "System.IO.FileInfo", "{}"));
        store._listOfVariables.Add(Stored("Garbled", "System.Int32", "{\"value\": \"many\"}"));
        using var log = new LogCapture();
        store.Loaded();
        store.Unregister();
        Assert.Equal(3, store.GetVariablesCount());
        Assert.Equal(3, store.GetVariable("Apples", 0).Value);
        // The unreadable value still leaves a variable, holding the integer default 0, so the
        // fallback 5 is not used.
        Assert.Equal(0, store.GetVariable("Garbled", 5).Value);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("Type mismatch: variable Pears", StringComparison.Ordinal));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("'Odd'", StringComparison.Ordinal));
        // Three variables take the indexes 0 to 2, so 3 is the first past the end and gives null,
        // not an exception.
        Assert.Null(store.GetVariable(3));
    }

    [Fact]
    public void AskingForAnotherTypeOfAVariableIsAnError()
    {
        var store = new GlobalVariables();
        // This lookup creates Apples as an integer, which the float lookup then conflicts with.
        store.GetVariable("Apples", 3);
        var e = Assert.Throws<InvalidOperationException>(() => store.GetVariable("Apples", 1.5f));
        Assert.StartsWith("Type mismatch: variable Apples has type System.Int32 (", e.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentNullException>(() => store.GetVariable("", 1));
    }

    [Fact]
    public void ValuesAreStoredAsAWrapperObject()
    {
        var number = new GlobalVariable<int>("n", 3);
        var text = new GlobalVariable<string>("t", "Lily");
        Assert.Equal("{\"value\":3}", number.ToJson());
        Assert.Equal("{\"value\":\"Lily\"}", text.ToJson());
        // Text that cannot be parsed leaves the value as it was.
        number.FromJson("not json");
        Assert.Equal(3, number.Value);
        number.FromJson("{\"value\": 8}");
        Assert.Equal(8, number.Value);
    }

    [Fact]
    public void RenamesAreCheckedAcrossTypesAndANoChangeRaisesNothing()
    {
        var store = new GlobalVariables();
        store.GetVariable("Count", 1);
        var text = store.GetVariable("Title", "x");
        var notices = 0;
        text.onNameChanged += (_, _, _) => notices++;
        // Count belongs to the integer variable, so this rename is refused; the next one asks for
        // the name already held. Neither raises the event.
        text.ChangeName("Count");
        text.ChangeName("Title");
        Assert.Equal(0, notices);
        Assert.Equal("Title", text.name);
        text.ChangeName("Heading");
        Assert.Equal(1, notices);
        Assert.Same(text, store.GetVariable("Heading", ""));
    }

    [Fact]
    public void ANewVariableTakesTheFirstFreeNumber()
    {
        var store = new GlobalVariables();
        store.GetVariable("variable3", 0);
        store.GetVariable("Other", "");
        // variable1 and variable2 are free too, yet with two variables stored the new name follows
        // the taken variable3.
        Assert.Equal("variable4", store.AddVariable<int>().name);
    }

    [Fact]
    public void AnIntegerAndAFloatDoNotCompare()
    {
        // Differing types give -2 even for equal numbers, which sets them apart from the -1 of a
        // smaller value.
        Assert.Equal(-2, new GlobalVariable<int>("a", 3).CompareTo(new GlobalVariable<float>("b", 3f)));
        Assert.Equal(-1, new GlobalVariable<int>("a", 2).CompareTo(new GlobalVariable<int>("b", 3)));
    }
}
