/*
 * Checks the components that tie scene objects to the by-name registries: delegators for actions
 * and objects, and an implementator that shows its object once an entity is declared. Each test
 * builds its components through Add, steps the headless host so that they start, and then looks at
 * the registry, the object or the list of calls seen. The registries are static and outlive a
 * test, so ClearAll runs both before the scene is loaded and after the host is gone.
 */
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Rules.Common;
using RulesEngine = Lumora.Game.Rules.Common.Rules;

namespace Lumora.Game.Tests.Rules.Common;

public sealed class SceneAdaptersTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> seen = new();

    public SceneAdaptersTests()
    {
        ClearAll();
        host.App.Scenes.LoadObjects("Rules", Array.Empty<SceneObject>());
    }

    public void Dispose()
    {
        // The host goes first, so that anything its components still write to the registries while
        // shutting down is wiped by the clear after it.
        host.Dispose();
        ClearAll();
    }

    private static void ClearAll()
    {
        RulesEngine.Clear();
        ActionDelegate.Clear();
        ObjectDelegate.Clear();
    }

    private T Add<T>(string objectName, Action<T> set) where T : Component, new()
    {
        // The fields are set once the component is attached but before the test steps the host, so
        // a name given in the callback is in place by the first step.
        var component = host.Scene.CreateObject(objectName).AddComponent<T>();
        set(component);
        return component;
    }

    private static void CallEveryForm(ActionDelegator delegator, SceneObject o)
    {
        delegator.Action();
        delegator.Action(1);
        delegator.Action("two");
        delegator.Action(3.5f);
        delegator.Action(true);
        delegator.Action(o);
    }

    private void RegisterEveryForm(string name)
    {
        // One name can hold an entry per argument type, because each closed ActionDelegate type is
        // asked separately; the texts differ so that a call landing in the wrong one shows.
        ActionDelegate.RegisterAction(name, () => seen.Add("void"));
        ActionDelegate<int>.RegisterAction(name, i => seen.Add("int " + i));
        ActionDelegate<string>.RegisterAction(name, s => seen.Add("text " + s));
        ActionDelegate<float>.RegisterAction(name, f => seen.Add("float " + f.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        ActionDelegate<bool>.RegisterAction(name, b => seen.Add("bool " + b));
        ActionDelegate<SceneObject>.RegisterAction(name, o => seen.Add("object " + o.Name));
    }

    [Fact]
    public void AnActionDelegatorRunsTheEntryOfEachArgumentTypeRegisteredEvenAfterItStarted()
    {
        var delegator = Add<ActionDelegator>("Button", d => d.actionName = "Press");
        host.Step();

        // Registered only after the step: the delegator has to find entries made after it started.
        RegisterEveryForm("Press");
        CallEveryForm(delegator, delegator.SceneObject);

        Assert.Equal(new[] { "void", "int 1", "text two", "float 3.5", "bool True", "object Button" }, seen);
    }

    [Fact]
    public void AnActionDelegatorWithoutANameDoesNothing()
    {
        var delegator = Add<ActionDelegator>("Button", d => d.actionName = string.Empty);
        host.Step();
        // The entries do exist under Press, so an empty list proves that the nameless delegator
        // calls none of them.
        RegisterEveryForm("Press");

        CallEveryForm(delegator, delegator.SceneObject);

        Assert.Empty(seen);
    }

    [Fact]
    public void TwoObjectDelegatorsUnderOneNameShareTheFirstsDelegate()
    {
        var first = Add<ObjectDelegator>("Chair", d => d.objectName = "Chair");
        var second = Add<ObjectDelegator>("OtherChair", d => d.objectName = "Chair");
        host.Step();

        var d = ObjectDelegate.Get("Chair");
        // The name stays with whoever took it first; the second delegator keeps its objectName
        // unchanged instead of getting a suffix.
        Assert.Same(first, d.GetComponent<ObjectDelegator>());
        Assert.Same(first.SceneObject, d.GetComponent<SceneObject>());
        Assert.Equal("Chair", second.objectName);
    }

    /// <summary>
    /// Either makeUnique or an empty name brings in the instance number: with an InstanceId of 12,
    /// Chair would become Chair12 and the empty name 12.
    /// </summary>
    [Theory]
    [InlineData("Chair", true)]
    [InlineData("", false)]
    public void UniqueObjectDelegatorsRegisterUnderTheirInstanceNumber(string name, bool makeUnique)
    {
        var first = Add<ObjectDelegator>("Chair", d => (d.objectName, d.makeUnique) = (name, makeUnique));
        var second = Add<ObjectDelegator>("Chair", d => (d.objectName, d.makeUnique) = (name, makeUnique));
        host.Step();

        foreach (var delegator in new[] { first, second })
        {
            Assert.Equal(name + delegator.InstanceId.ToString(System.Globalization.CultureInfo.InvariantCulture), delegator.objectName);
            Assert.Same(delegator.SceneObject, ObjectDelegate.Get<SceneObject>(delegator.objectName));
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void AnImplementatorShowsItsObjectOnlyWhenItsEntityIsDeclared(bool declared, bool shown)
    {
        // Declared before the component is added; without the declaration the object has to be
        // inactive after five steps.
        if (declared) RulesEngine.ThereIsA("NewLamp");
        var implementator = Add<Implementator>("Lamp", i => i.entityName = "NewLamp");

        host.Step(5);

        Assert.Equal(shown, implementator.SceneObject.ActiveSelf);
    }
}
