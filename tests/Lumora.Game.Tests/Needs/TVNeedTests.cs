/*
 * Checks how a TV need, the set that plays the disks and the sofa that seats the watchers agree on
 * who is served and when. The constructor points the hooks of the shared HiddenObjectsManager at a
 * local list of required disks, Disk adds to that list, and AdultNeed returns a need that is
 * already seated and started. Tests that use disks create them before the needs, then apply one to
 * the set and step the scene. The manager and the upgrades system are shared beyond one test, so
 * Dispose clears both before it disposes of the scene fixture.
 */
using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Presentation.Animation;
using Lumora.Game.Tests.Characters;

namespace Lumora.Game.Tests.Needs;

/// <summary>The TV need with the TV set and the sofa, the disks handed out by a stand-in placement that knows them all.</summary>
public sealed class TVNeedTests : IDisposable
{
    private readonly BabyFixture b = new();
    private readonly List<HiddenObject> required = new();

    public TVNeedTests()
    {
        UpgradesSystem.Instance.Clear();
        var manager = HiddenObjectsManager.Instance;
        // An empty name matches any object of the category, so a need without a disk name gets the
        // first one in the list; null means that none is left.
        manager.RequireObject = (category, name) => required.Find(o => o.type == category && (name.Length == 0 || o.objectName == name));
        manager.IsRequiredObject = required.Contains;
        manager.ObjectFound = o => required.Remove(o!);
    }

    public void Dispose()
    {
        // The hooks hold on to this test's list, and a later test on the same manager would
        // otherwise be answered from it.
        var manager = HiddenObjectsManager.Instance;
        manager.RequireObject = null;
        manager.IsRequiredObject = null;
        manager.ObjectFound = null;
        UpgradesSystem.Instance.Clear();
        b.Dispose();
    }

    private CharacterFixture F => b.Characters;

    private Scene Scene => b.Scene;

    /// <summary>
    /// One string names the object, its sprite and its texture, and it is also what RequireObject
    /// compares with a requested name. The disk counts as required from here on.
    /// </summary>
    private Disk Disk(string name)
    {
        var disk = Scene.CreateObject(name).AddComponent<Disk>();
        disk.type = "Disk";
        disk.objectName = name;
        disk.sprites.Add(new Sprite(name, new Texture(name, 4, 4)));
        required.Add(disk);
        return disk;
    }

    /// <summary>
    /// The screen is a child object with its own animation and renderer, so a test can check which
    /// sprite it shows and whether it is active. The step at the end lets the new components start
    /// before a disk is applied.
    /// </summary>
    private TVSet Tv()
    {
        var tv = Scene.CreateObject("TVSet").AddComponent<TVSet>();
        var screen = Scene.CreateObject("Screen", tv.SceneObject);
        tv.anim = screen.AddComponent<FrameAnimation>();
        tv.anim.sr = screen.AddComponent<SpriteRenderer>();
        F.Step();
        return tv;
    }

    // A grown-up's TV need at a sofa place with a seat (its stand point).
    private TVNeed AdultNeed(string who, string disk, float watchTime = 1.5f)
    {
        var character = F.Character(who, 0f);
        var template = F.Template<TVNeed>(who + "Cartoons");
        template.settings.character = who;
        template.diskName = disk;
        template.watchTime = watchTime;
        // Init makes the need from the template, so the character, disk and watch time are filled
        // in before it.
        var need = (TVNeed)template.Init(character.SceneObject);
        F.Nav.Loop!.AddUpdatable(need);
        var place = Scene.CreateObject(who + "Seat").AddComponent<Parameters>();
        place.SetParameter(Parameter.StandPoint, Scene.CreateObject("Seat", place.SceneObject));
        // The seat is handed over before the start; this is what lets a grown-up count as sitting
        // without walking anywhere.
        need.ApplyTargetPointParameters(place);
        need.ShouldStart();
        F.Step(2);
        return need;
    }

    [Fact]
    public void ASeatedGrownUpWatchesHisOwnDiskWhileTheSetRefusesAnyOther()
    {
        var tv = Tv();
        var cartoon = Disk("Cartoon");
        var other = Disk("Nature");
        var husband = AdultNeed("Husband", "Cartoon");
        var daughter = AdultNeed("Daughter", "Nature");
        var finished = new List<bool>();

        Assert.Equal("HusbandCartoons", husband.PlaceMark);
        Assert.True(husband.sitting && husband.started);
        // The watcher does not take even his own disk by hand; it has to go into the set.
        Assert.False(husband.Apply(cartoon, null));
        Assert.True(tv.Apply(cartoon, finished.Add));

        // The need is satisfied as soon as the set accepts the disk, while the set itself stays
        // occupied for the watch time.
        Assert.True(husband.satisfied);
        Assert.False(daughter.done);
        Assert.True(tv.watching);
        Assert.Same(cartoon.sprites[0], tv.anim!.sr!.Sprite);
        // Nature is the very disk the seated daughter wants, so the refusal can only come from the
        // set being occupied.
        Assert.False(tv.Apply(other, _ => { }));
        Assert.Equal(new[] { true }, finished);

        // 1.5 s of the cartoon, then the set takes disks again.
        F.StepSeconds(1.3f);
        Assert.True(tv.watching);
        Assert.True(F.StepUntil(() => !tv.watching, 30));
        Assert.True(tv.Apply(other, _ => { }));
        Assert.True(daughter.satisfied);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACartoonLeftPlayingByAResetOrAGoneWatcherStopsSoTheSetNeverJams(bool resetTheSet)
    {
        var tv = Tv();
        var cartoon = Disk("Cartoon");
        var nature = Disk("Nature");
        var need = AdultNeed("Husband", "Cartoon");
        Assert.True(tv.Apply(cartoon, _ => { }));

        // The two ways in which a running cartoon loses its purpose: the set is reset, or the need
        // that was watching is removed.
        if (resetTheSet) tv.Reset();
        else need.Remove();
        F.Step();

        Assert.False(tv.watching);
        Assert.False(tv.anim!.SceneObject.ActiveSelf);
        // The second cartoon lasts 5 s and the first 1.5 s. After 2 s more only a timer left over
        // from the first could have stopped the set.
        var next = AdultNeed("Daughter", "Nature", watchTime: 5f);
        Assert.True(tv.Apply(nature, _ => { }));
        Assert.True(next.satisfied);
        // The first watcher's time runs out during the second cartoon, which plays on.
        F.StepSeconds(2f);
        Assert.True(tv.watching);
        Assert.Same(nature, tv.playingDisk);
    }

    [Fact]
    public void TheBabyWatchesOnlyWhileTheMotherHasPutHerOnTheSofa()
    {
        var tv = Tv();
        var cartoon = Disk("Cartoon");
        var seat = F.Place("SofaLeft", 2f, "BabyCartoons");
        var sofa = Scene.CreateObject("Sofa").AddComponent<Sofa>();
        sofa.sitPoints.Add(seat);
        F.Step();
        var need = b.Need<TVNeed>("BabyCartoons");
        F.Nav.Loop!.AddUpdatable(need);
        need.ShouldStart();
        F.Step(2);
        Assert.True(need.started);
        // A started need is not enough: until the baby sits on the sofa, the set refuses the disk.
        Assert.False(tv.Apply(cartoon, _ => { }));

        b.Take();
        Assert.True(sofa.Apply(b.Item, _ => { }));
        Assert.Equal(Baby.State.OnSofa, b.Baby.state);
        Assert.Same(b.Baby, seat.occupant);
        Assert.Equal(seat.Transform.Position.X, b.Baby.Transform.Position.X);

        // Picking her up frees the seat and ends the sitting but not the need, so seating her
        // again lets the same need be served.
        b.Take();
        Assert.False(need.sitting);
        Assert.False(seat.busy);
        Assert.False(tv.Apply(cartoon, _ => { }));

        Assert.True(sofa.Apply(b.Item, _ => { }));
        Assert.True(tv.Apply(cartoon, _ => { }));
        Assert.True(need.satisfied);
    }

    [Fact]
    public void ADroppedDiskFailsTheNeedAndGoesBackToThePlacement()
    {
        Tv();
        var cartoon = Disk("Cartoon");
        var need = AdultNeed("Husband", "Cartoon");

        // The need learns of the drop through the named event, which carries the disk under the
        // key "Item". It then ends as done but not satisfied.
        EventDelegate.GetEvent(HiddenObjectNeed.ItemDropedEventName).Trigger(new DataBox("Item", cartoon));

        Assert.True(need.done);
        Assert.False(need.satisfied);
        Assert.DoesNotContain(cartoon, required);
    }

    [Fact]
    public void WithoutADiskLeftTheNeedIsServedAtOnceAndEndsTwoSecondsLater()
    {
        // No disk was registered, so even the empty name, which would match any, finds nothing,
        // and the need is already satisfied when the helper returns.
        var need = AdultNeed("Husband", "");
        var finalized = new List<bool>();
        need.OnFinalized += finalized.Add;

        Assert.True(need.satisfied);
        // 1.8 s is just short of the two seconds, so the final event must still be missing here
        // and arrive within the next 20 frames.
        F.StepSeconds(1.8f);
        Assert.Empty(finalized);
        Assert.True(F.StepUntil(() => finalized.Count > 0, 20));
    }

    [Fact]
    public void ASofaUpgradeGivesEverySeatItsWaitTime()
    {
        var seat = F.Place("SofaLeft", 2f, "HusbandCartoons");
        // The parameters sit on the seat's own object, because that is where the sofa has to pass
        // the value on to.
        var seatParameters = seat.SceneObject.AddComponent<Parameters>();
        var sofa = Scene.CreateObject("Sofa").AddComponent<Sofa>();
        sofa.sitPoints.Add(seat);
        F.Step();
        var upgrade = new SceneObject("SofaUpgrade").AddComponent<Upgrade>();
        upgrade.target = Sofa.UpgradeName;
        upgrade.SetParameter(Parameter.WaitTime, 45f);

        // The target name leads the upgrade to the sofa, which copies 45 to its seat. A seat left
        // out would give the fallback of 0 below.
        UpgradesSystem.Instance.ApplyUpgrade(upgrade);

        Assert.Equal(45f, seatParameters.GetParameterValue(Parameter.WaitTime, 0f));
    }
}
