/*
 * Checks that parameter views and parameter components work directly on the element list they are
 * given, rather than on a private copy. Values are stored as text, so the tests look both at typed
 * reads and at the raw elements.
 */
using Lumora.Engine.Scenes;
using Lumora.Game.Core.ParameterLists;

namespace Lumora.Game.Tests.Core.ParameterLists;

public class ParameterViewTests
{
    [Fact]
    public void WritingThroughTheViewChangesTheListItWasBuiltOn()
    {
        var owned = new List<ParametersContainer<string>.Element>();
        new ParametersContainer(owned).Add("Delay", 1.5f);

        // A second view on the same list finds the value, which shows that the first one kept
        // nothing to itself.
        var again = new ParametersContainer(owned);
        Assert.Equal(1.5f, again.Get<float>("Delay"));
        Assert.Single(owned);
    }

    [Fact]
    public void HasIsTrueForAnExistingKeyEvenWhenItsTextCannotBeRead()
    {
        // "many" is no integer: the key is found, so the result is true and the 5 becomes 0. With
        // a missing key the variable keeps its 5.
        var view = new ParametersContainer(new List<ParametersContainer<string>.Element> { new() { parameter = "Count", value = "many" } });
        var count = 5;
        Assert.True(view.Has("Count", ref count));
        Assert.Equal(0, count);

        var kept = 5;
        Assert.False(view.Has("Other", ref kept));
        Assert.Equal(5, kept);
        Assert.Equal(0, view.Get<int>("Other"));
    }

    [Fact]
    public void TheComponentsReadAndWriteTheirAuthoredList()
    {
        var parameters = new SceneObject("Oven").AddComponent<Parameters>();
        parameters.elements.Add(new() { parameter = Parameter.PrepareTime, value = "4" });
        Assert.Equal(4f, parameters.GetParameterValue(Parameter.PrepareTime, 0f));

        // Swapping the whole list must take effect, so a view cached on the old list would still
        // answer 4 here.
        parameters.elements = new() { new() { parameter = Parameter.PrepareTime, value = "6" } };
        Assert.Equal(6f, parameters.GetParameterValue(Parameter.PrepareTime, 0f));
        // WaitTime is absent, so it is appended after PrepareTime at index 1, with the integer
        // stored as "3".
        parameters.SetParameter(Parameter.WaitTime, 3);
        Assert.Equal("3", parameters.elements[1].value);

        var named = new SceneObject("Place").AddComponent<StringParameters>();
        named.SetParameter("Mark", "Sofa");
        Assert.Equal("Sofa", named.GetParameterValue("Mark", ""));
        Assert.Equal("Mark", named.GetParameterName(0));
    }
}
