/*
 * Checks the scripts that run beside a level by raising their named events through EventDelegate
 * and watching what happens over stepped time. The lamp event of Level19 hands the lamp to the
 * registered daughter and husband and ends the baby's crying; the event of Level26 makes Ember
 * run; LevelResetter seats the baby. Scripts find characters and house objects by name in static
 * managers, so a test registers them before it raises an event, and the classes clear those
 * registries when they end. NotingNeed records times so that delays can be measured.
 */
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Navigation;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Characters.Widgets;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Levels.Scripts;
using Lumora.Game.Needs;
using Lumora.Game.Tests.Characters.Abilities;

namespace Lumora.Game.Tests.Levels.Scripts;

/// <summary>A need that notes when it is handed an item and when it is finalized.</summary>
public class NotingNeed : Need
{
    /// <summary>
    /// Entries stand in the order they happened, with the game time of each, so a test can check
    /// both sequence and delay.
    /// </summary>
    public readonly List<(string what, float at)> journal = new();

    /// <summary>
    /// The entry is written before the base method runs, so it is there whether or not the item is
    /// accepted. A lamp gives "apply Lollipop".
    /// </summary>
    public override bool OnApply(Item item, Action<bool>? onFinish)
    {
        journal.Add(("apply " + item.GetType().Name, Time.Time));
        return base.OnApply(item, onFinish);
    }

    /// <summary>
    /// The listener is added when the need starts, so a frame has to pass before an ending can be
    /// noted. A served need writes "finalized True", as C# prints a bool.
    /// </summary>
    protected override void OnStart() => OnFinalized += satisfied => journal.Add(("finalized " + satisfied, Time.Time));
}

/// <summary>The per-level scripts: the lamp and the crying baby of one level, Ember's run of another.</summary>
public sealed class LevelScriptsTests : IDisposable
{
    private readonly AbilitiesFixture f = new();
    private readonly DataBus bus = new();

    /// <summary>
    /// Listeners live in a static registry; starting from an empty one keeps the listener counts
    /// below exact.
    /// </summary>
    public LevelScriptsTests() => EventDelegate.Clear();

    public void Dispose()
    {
        CharactersManager.Instance.Clear();
        EventDelegate.Clear();
        f.Dispose();
    }

    /// <summary>
    /// Registers the character under the given name, which is how the script reaches it, and puts
    /// the recording need on the same object.
    /// </summary>
    private NotingNeed NeedOn(string name)
    {
        var character = f.Scene.CreateObject(name).AddComponent<Character>();
        character.Name = name;
        CharactersManager.Instance.Add(name, character);
        return character.SceneObject.AddComponent<NotingNeed>();
    }

    /// <summary>
    /// Implement must report true exactly once, and before it returns, since the list is checked
    /// straight away.
    /// </summary>
    private Level19 Level19()
    {
        var script = f.Scene.CreateObject("Level19").AddComponent<Level19>();
        var reports = new List<bool>();
        script.Implement(bus, reports.Add);
        Assert.Equal(new[] { true }, reports);
        return script;
    }

    [Fact]
    public void TheLampInTheRightHandPlaysThereIsDroppedAndBothNeedsGetItTwoAndAHalfSecondsLaterThenEnd()
    {
        var daughter = NeedOn("Daughter");
        var husband = NeedOn("Husband");
        var slot = f.Scene.CreateObject("RightSlot").AddComponent<SpriteRenderer>();
        var hands = f.Mother.SceneObject.AddComponent<TakeItemVisualizer>();
        hands.hands.Add(new TakeItemVisualizer.HandSettings { hand = TakeItemVisualizer.Hand.Right, sr = slot });
        f.Mother.takeVisualizer = hands;
        // The cup in the other hand shows that only the lamp is dropped.
        var cup = f.NewItem("Cup");
        f.Mother.leftHand = cup;
        var lamp = f.Scene.CreateObject("Lollipop").AddComponent<Lollipop>();
        lamp.useAnimation.Add(new Sprite("lamp1", new Texture("lamp", 4, 4)));
        f.Mother.rightHand = lamp;
        // Shows the lamp in the right slot first, as when the mother has really taken it; its
        // frames then play on that same slot.
        hands.TakeItem(new Sprite("lollipop", new Texture("lollipop", 4, 4)), TakeItemVisualizer.Hand.Right);
        Level19();
        // One frame lets the needs start and add their listeners before the event comes.
        f.Host.Step();
        var start = f.Host.App.Time.Time;

        EventDelegate.GetEvent(Level19Event.UseLamp).Trigger(null);
        f.Host.Step();
        // The frame animation exists only while the lamp plays, so its presence now and absence
        // half a second later mark the start and the end.
        Assert.NotNull(slot.SceneObject.GetComponent<Lumora.Game.Presentation.Animation.FrameAnimation>());
        f.Host.StepSeconds(0.5f);

        // The lamp played on the right hand's slot and was dropped; the cup stays.
        Assert.Null(slot.SceneObject.GetComponent<Lumora.Game.Presentation.Animation.FrameAnimation>());
        Assert.Null(f.Mother.rightHand);
        Assert.Same(cup, f.Mother.leftHand);

        // Six seconds in all since the event, enough for 2.5 s until the lamp is applied and 2.75
        // s until the need ends, 5.25 s together.
        f.Host.StepSeconds(5.5f);
        foreach (var need in new[] { daughter, husband })
        {
            var (what, at) = need.journal[0];
            Assert.Equal("apply Lollipop", what);
            // Allows 2.45 to 2.6 s, since events fall on whole frames.
            Assert.InRange(at - start, 2.5f - 0.05f, 2.5f + 0.1f);
            // Ended as a need ends, 2.75 s later, served.
            Assert.Equal("finalized True", need.journal[1].what);
            // Measured from this need's own apply entry, not from the event.
            Assert.InRange(need.journal[1].at - at, 2.75f - 0.05f, 2.75f + 0.1f);
            Assert.True(need.done);
        }
    }

    [Fact]
    public void WithoutALampTheEventDoesNothingAndAfterDisposeOrResetTheScriptHearsItOnceOrNotAtAll()
    {
        var husband = NeedOn("Husband");
        var script = Level19();
        // The mother holds nothing yet, so the six seconds that follow must leave the husband's
        // need untouched.
        EventDelegate.GetEvent(Level19Event.UseLamp).Trigger(null);
        f.Host.StepSeconds(6);
        Assert.Empty(husband.journal);

        // From here she holds a lamp, so silence after Dispose can only come from the removed
        // listener and not from empty hands.
        var lamp = f.Scene.CreateObject("Lollipop").AddComponent<Lollipop>();
        f.Mother.leftHand = lamp;
        var reports = new List<bool>();
        // Resetting twice must leave one listener; two would work the lamp twice for a single
        // event.
        script.Reset(reports.Add);
        script.Reset(reports.Add);
        Assert.Equal(new[] { true, true }, reports);
        Assert.Equal(1, EventDelegate.GetEvent(Level19Event.UseLamp).ListenerCount);

        script.Dispose();
        Assert.Equal(0, EventDelegate.GetEvent(Level19Event.UseLamp).ListenerCount);
        Assert.Equal(0, EventDelegate.GetEvent(Level19Event.BabyCry).ListenerCount);
        EventDelegate.GetEvent(Level19Event.UseLamp).Trigger(null);
        f.Host.StepSeconds(6);
        Assert.Empty(husband.journal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EmberRunsAtSpeedSevenWithHerRunClipAndWithoutHerNothingHappens(bool present)
    {
        Character? ember = null;
        if (present)
        {
            ember = f.Scene.CreateObject("Ember").AddComponent<Character>();
            ember.agent = ember.SceneObject.AddComponent<Agent>();
            // Starts at a speed other than the run's, so the check below proves that the event
            // changed it.
            ember.agent.speed = 2;
            CharactersManager.Instance.Add("Ember", ember);
        }
        var script = f.Scene.CreateObject("Level26").AddComponent<Level26>();
        script.Implement(bus, _ => { });

        EventDelegate.GetEvent(Level26.EmberRunEvent).Trigger(null);

        // Without Ember the test asks only that the event passes without an exception.
        if (ember is null) return;
        Assert.Equal(Level26.RunSpeed, ember.agent!.speed);
        Assert.Equal("run", ember.walkAnimation);
        script.Dispose();
        Assert.Equal(0, EventDelegate.GetEvent(Level26.EmberRunEvent).ListenerCount);
    }

    /// <summary>
    /// Inside LevelScriptsTests the simple name Level19 in an expression means the helper method,
    /// so the constants are reached here by their full type name.
    /// </summary>
    private static class Level19Event
    {
        public const string UseLamp = Lumora.Game.Levels.Scripts.Level19.UseLampEvent;
        public const string BabyCry = Lumora.Game.Levels.Scripts.Level19.BabyCryEvent;
    }
}

/// <summary>The resetter that begins each play of a level with the baby on her high chair.</summary>
public sealed class LevelResetterTests : IDisposable
{
    private readonly Lumora.Game.Tests.Characters.BabyFixture f = new();

    public void Dispose()
    {
        CharactersManager.Instance.Clear();
        ItemsManager.Instance.Clear();
        f.Dispose();
    }

    [Theory]
    // The baby left on the changing table: the table lets go of her and she sits on her chair.
    [InlineData(true)]
    // No changing table in the house: only the seating, from the mother's arms.
    [InlineData(false)]
    public void EachPlayBeginsWithTheBabyOnHerChair(bool withTable)
    {
        CharactersManager.Instance.Add("Baby", f.Baby);
        ItemsManager.Instance.Add(Lumora.Game.Needs.HouseObjects.BabyChair.RegistryName, f.Chair);
        if (withTable)
        {
            ItemsManager.Instance.Add(Lumora.Game.Needs.HouseObjects.BabyTable.RegistryName, f.Table);
            // Applying the baby's item lays her on the table, so the resetter has to free the
            // table as well as fill the chair.
            Assert.True(f.Table.Apply(f.Item, _ => { }));
            Assert.Equal(Baby.State.OnTable, f.Baby.state);
        }
        else
        {
            // The fixture still has its table object; removing the registration is what makes the
            // house one without a table.
            ItemsManager.Instance.Remove(Lumora.Game.Needs.HouseObjects.BabyTable.RegistryName);
            f.Take();
            Assert.Equal(Baby.State.OnHands, f.Baby.state);
        }
        var resetter = f.Scene.CreateObject("Resetter").AddComponent<LevelResetter>();
        var reports = new List<bool>();

        resetter.Implement(new DataBus(), reports.Add);

        Assert.Equal(Baby.State.OnChair, f.Baby.state);
        // The chair holds the very item that was on the table or in the mother's arms, not a copy.
        Assert.Same(f.Item, f.Chair.babyItem);
        Assert.Null(f.Table.babyItem);
        // It reports nothing: whoever runs it waits for nothing.
        Assert.Empty(reports);
    }
}

/// <summary>The crying baby of the lamp's level.</summary>
public sealed class CryingBabyTests : IDisposable
{
    private readonly Lumora.Game.Tests.Characters.CharacterFixture f = new();

    public CryingBabyTests() => EventDelegate.Clear();

    public void Dispose()
    {
        CharactersManager.Instance.Clear();
        EventDelegate.Clear();
        f.Dispose();
    }

    [Fact]
    public void TheLampEndsTheBabysCryingTwoAndAHalfSecondsLaterAndSheTurnsHappy()
    {
        var baby = f.Character("Baby", 0);
        CharactersManager.Instance.Add("Baby", baby);
        var mother = f.Nav.Scene.CreateObject("Mother").AddComponent<TestPlayer>();
        // The characters get a frame to start before the script uses them.
        f.Step();
        mother.leftHand = f.Nav.Scene.CreateObject("Lollipop").AddComponent<Lollipop>();
        var script = f.Nav.Scene.CreateObject("Level19").AddComponent<Level19>();
        script.cryAnim = f.Sequence(baby, "fail");
        // The cry loops, so it lasts until the lamp replaces it and cannot run out by itself
        // within the test.
        script.cryAnim.loop = true;
        script.happyAnim = f.Sequence(baby, "win");
        script.Implement(new DataBus(), _ => { });

        EventDelegate.GetEvent(Level19.BabyCryEvent).Trigger(null);
        // Kept to show at the end that the happy animation is a new run and not the cry's run with
        // other settings.
        var crying = script.currAnim;
        Assert.NotNull(crying);
        Assert.Same(script.cryAnim, baby.animator!.currSettings);
        EventDelegate.GetEvent(Level19.UseLampEvent).Trigger(null);
        // 2.4 s is just short of the 2.5 s delay, and the next 0.3 s reaches 2.7 s, so the change
        // must fall between them.
        f.StepSeconds(2.4f);
        Assert.Same(script.cryAnim, baby.animator.currSettings);

        f.StepSeconds(0.3f);
        Assert.Same(script.happyAnim, baby.animator.currSettings);
        Assert.NotSame(crying, script.currAnim);
    }
}
