using System.Globalization;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Data;
using Lumora.Game.Core.Library.Attributes;
using Lumora.Game.Core.States;
using Lumora.Game.Core.Values;

namespace Lumora.Game.Devtools.Testing;

/// <summary>
/// Tries out the core's observable values, data container and action permissions from editor
/// buttons; while it runs, the left mouse button drives a condition (pressed: true, released: false).
/// </summary>
public sealed class Tester : Component
{
    public IDataProvider? dataProvider;

    public Condition? condition;

    protected override void Update()
    {
        condition ??= CreateCondition(_ => { });
        if (Application?.Input is not { } input) return;
        if (input.GetMouseButtonDown(0)) condition.Value = true;
        if (input.GetMouseButtonUp(0)) condition.Value = false;
    }

    /// <summary>
    /// A stored observable read back through the container is the stored object itself (both read 4);
    /// a read-only view follows its observable (both read 6).
    /// </summary>
    [EditorButton]
    public void Test()
    {
        var container = new DataContainer();
        var speed = new SharedData<float> { Value = 5 };
        container.Set("speed", speed);
        dataProvider = container;
        var read = dataProvider.Get<SharedData<float>>("speed");
        read.Value = 4;
        Log.Info(Text(speed.Value) + " " + Text(read.Value));

        var value = new SharedData<float> { Value = 5 };
        var view = new ProtectedData<float>(value);
        InitData(value);
        Log.Info(Text(value.Value) + " " + Text(view.Value));
    }

    /// <summary>Logs the answers for "Kill" as forbidders and an allower come and go.</summary>
    [EditorButton]
    public void Test2()
    {
        const string action = "Kill";
        var data = new DataBox("Killer", null, "Victim", null);
        var answers = new List<bool> { Permissions.IsActionAllowed(action, data) };
        var first = new AllowanceChecker(null, false);
        var second = new AllowanceChecker(null, false);
        var allower = new AllowanceChecker(null, true);
        Permissions.AddForbider(action, first);
        Permissions.AddForbider(action, second);
        answers.Add(Permissions.IsActionAllowed(action, data));
        Permissions.RemoveForbider(action, first);
        answers.Add(Permissions.IsActionAllowed(action, data));
        Permissions.AddAllower(action, allower);
        answers.Add(Permissions.IsActionAllowed(action, data));
        Permissions.RemoveAllower(action, allower);
        answers.Add(Permissions.IsActionAllowed(action, data));
        Permissions.RemoveForbider(action, second);
        answers.Add(Permissions.IsActionAllowed(action, data));
        Log.Info(string.Join(" ", answers.Select(a => a ? "True" : "False")));
    }

    /// <summary>Sets a condition false, true, true, false: only the two real changes are logged.</summary>
    [EditorButton]
    public void Test3()
    {
        var c = CreateCondition(v => Log.Info("Condition changed to " + (v ? "True" : "False")));
        c.Value = false;
        c.Value = true;
        c.Value = true;
        c.Value = false;
    }

    private static void InitData(IDataSetter<float> setter) => setter.Value = 6;

    private static Condition CreateCondition(Action<bool> listener)
    {
        var c = new Condition();
        c.OnChanged += listener;
        return c;
    }

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}
