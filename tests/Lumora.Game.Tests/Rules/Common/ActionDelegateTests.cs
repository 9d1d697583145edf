/*
 * Pins down the registries that map a name to an action, for ActionDelegate and its typed forms.
 * Asking for a name hands out an entry at once, and a later registration fills that same entry, so
 * a caller may hold it before the action exists. Missing actions, duplicates and absent names end
 * in log messages instead of exceptions, which the tests read from a LogCapture. Clear and a scene
 * reload both empty the entries.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Rules.Common;

namespace Lumora.Game.Tests.Rules.Common;

public sealed class ActionDelegateTests : IDisposable
{
    private readonly LogCapture log = new();

    /// <summary>
    /// The registries are static and outlive a test, so a name left by another test would make a
    /// registration here count as a duplicate. Clearing on both sides keeps the order of tests
    /// irrelevant.
    /// </summary>
    public ActionDelegateTests() => ActionDelegate.Clear();

    public void Dispose()
    {
        ActionDelegate.Clear();
        log.Dispose();
    }

    [Fact]
    public void AnEntryAskedForBeforeItsRegistrationRunsTheActionRegisteredLater()
    {
        var early = ActionDelegate.GetAction("OpenDoor");
        // The conversion from string goes through the same registry as GetAction, hence the same
        // instance below.
        ActionDelegate early2 = "OpenDoor";
        var runs = 0;

        var registered = ActionDelegate.RegisterAction("OpenDoor", () => runs++);
        early.Execute();

        Assert.Same(early, registered);
        Assert.Same(early, early2);
        Assert.False(early.IsEmpty());
        Assert.Equal(1, runs);
        Assert.Empty(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void TheTypedFormsBindLateTooEachInARegistryOfItsOwn()
    {
        var ints = ActionDelegate<int>.GetAction("Count");
        var pairs = ActionDelegate<int, string>.GetAction("Count");
        var seen = new List<string>();

        ActionDelegate<int>.RegisterAction("Count", i => seen.Add("int " + i));
        // Adding a lambda with + registers it on the entry just as RegisterAction does; the result
        // is discarded because pairs already holds that entry.
        _ = ActionDelegate<int, string>.GetAction("Count") + ((i, s) => seen.Add(s + i));
        ints.Execute(3);
        pairs.Execute(4, "pair ");
        // Argument types are part of the key: Count exists for int and for int with string, yet
        // the string form and the untyped form are still empty. Each logs its own warning, and
        // only the typed one names its type in brackets.
        ActionDelegate<string>.GetAction("Count").Execute("lost");
        ActionDelegate.GetAction("Count").Execute();

        Assert.Equal(new[] { "int 3", "pair 4" }, seen);
        Assert.True(ActionDelegate<string>.GetAction("Count").IsEmpty());
        Assert.Equal(
            new[] { "There is no action Count(String) registered", "There is no action Count registered" },
            log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void ASecondRegistrationIsRefusedWithOneErrorAndTheFirstActionStays()
    {
        var seen = new List<string>();
        var first = ActionDelegate.RegisterAction("Bell", () => seen.Add("f"));
        // The refused call still returns the existing entry, so a caller can chain on it without
        // checking, but the lambda is dropped.
        var second = ActionDelegate.RegisterAction("Bell", () => seen.Add("g"));
        ActionDelegate<int>.RegisterAction("Bell", i => seen.Add("f" + i));
        ActionDelegate<int>.RegisterAction("Bell", i => seen.Add("g" + i));

        first.Execute();
        ActionDelegate<int>.GetAction("Bell").Execute(1);

        Assert.Same(first, second);
        Assert.Equal(new[] { "f", "f1" }, seen);
        Assert.Equal(new[] { "Action Bell already registered", "Action Bell already registered" }, log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void AnAbsentNameGivesTheSharedNamelessEntryOnWhichNothingRegisters(string? name)
    {
        var entry = ActionDelegate.GetAction(name);
        var ran = false;

        // Both ways of registering are tried on the nameless entry, since an action accepted there
        // would run for every caller that passes an absent name.
        _ = entry + (() => ran = true);
        ActionDelegate.RegisterAction(name, () => ran = true);
        entry.Execute();

        Assert.Same(ActionDelegate.GetAction(null), entry);
        // A null action leads to the nameless entry too, even though the name Free is valid.
        Assert.Same(entry, ActionDelegate.RegisterAction("Free", null));
        Assert.True(entry.IsEmpty());
        Assert.False(ran);
        Assert.Equal(string.Empty, (string)entry);
        Assert.Contains("There is no action  registered", log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void AnEntryThatNeverRegistersWarnsOnceHoweverOftenItRunsInAFrameLoop()
    {
        var entry = ActionDelegate.GetAction("Never");
        var typed = ActionDelegate<float>.GetAction("Never");

        // Sixty calls leave two warnings, one per entry, so a missing action in per-frame code
        // does not flood the log.
        for (var frame = 0; frame < 30; frame++)
        {
            entry.Execute();
            typed.Execute(frame);
        }

        Assert.Equal(new[] { "There is no action Never registered", "There is no action Never(Single) registered" }, log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void AfterClearNoOldActionRunsAndTheNextRegistrationReachesEarlierHolders()
    {
        var seen = new List<string>();
        var held = ActionDelegate.RegisterAction("Wave", () => seen.Add("old"));
        var heldText = ActionDelegate<string>.GetAction("Wave");
        ActionDelegate<string>.RegisterAction("Wave", s => seen.Add("old " + s));

        // One Clear on the untyped class also empties ActionDelegate<string>. The entries
        // themselves stay in the registry, which is why held and heldText, fetched before it, run
        // the new actions afterwards without being fetched again.
        ActionDelegate.Clear();
        held.Execute();
        heldText.Execute("x");
        Assert.True(ActionDelegate.GetAction("Wave").IsEmpty());
        ActionDelegate.RegisterAction("Wave", () => seen.Add("new"));
        ActionDelegate<string>.RegisterAction("Wave", s => seen.Add("new " + s));
        held.Execute();
        heldText.Execute("y");

        Assert.Equal(new[] { "new", "new y" }, seen);
        // No error shows that Clear freed the names: otherwise the second registration of Wave
        // would be refused as a duplicate.
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void AReloadOfTheSceneUnbindsWhatItsObjectsRegistered()
    {
        using var host = new HeadlessHost();
        host.App.Scenes.LoadObjects("Rules", new[] { new SceneObject("Door") });
        var door = host.Scene.Find("Door")!;
        var runs = 0;
        var entry = ActionDelegate.RegisterAction("Knock", () => runs++);
        ActionDelegate<SceneObject>.RegisterAction("Knock", _ => runs++);

        host.App.Scenes.Reload();
        host.Step();
        entry.Execute();
        // The old door serves only as an argument; runs stays 0 because the reload unbound the
        // typed action as well as the untyped one.
        ActionDelegate<SceneObject>.GetAction("Knock").Execute(door);

        Assert.Equal(0, runs);
        Assert.True(entry.IsEmpty());
    }
}
