using System.Numerics;
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Input;
using Lumora.Engine.Physics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Characters.Places;
using Lumora.Game.Characters.Widgets;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Startup;
using Lumora.Game.Economy.Lives;
using Lumora.Game.Economy.Wallets;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Presentation.Input;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Tests.Core.Startup;
using Lumora.Game.Testing.Tutorials;
using Lumora.Game.Testing.Story;

namespace Lumora.Game.Tests.Levels.Flow;

/// <summary>
/// The shipped first level played roughly: seeded random taps on everything in the house, in
/// bursts and one by one, carrying the baby and full hands, through lost levels given a second
/// chance and soft resets, while the things a player relies on are checked after every frame.
/// </summary>
public sealed class RoughPlayTests : IDisposable
{
    // The plays of the level, one after another through soft resets, and the game time of each.
    private const int Plays = 3;
    private const int FramesPerPlay = 30 * 90;

    // However long the mother's longest errand of a full queue takes, it is far less than this.
    private const int DrainFrames = 30 * 90;

    private readonly LogCapture log = new();
    private readonly HeadlessHost host = new(new ApplicationOptions { Settings = WatchedStory.Seen(new MemoryStoredSettings()) });
    private readonly List<string> signals = new();
    private readonly List<string> faults = new();
    private readonly List<SceneObject> markersSeen = new();
    private Random random = new(0);
    private int frame;
    // From the end of a play until the next begins the house is being put back, behind the loading screen.
    private bool resetting;

    // The test ends the level itself and leaves the result panels alone.
    private bool endingByHand;
    private int needsPlaced, needsEnded, needsServed;
    private int framesCarryingTheBaby, framesWithBothHandsFull, framesWithAFullQueue, framesBabyWalking, taps;

    private readonly Xunit.Abstractions.ITestOutputHelper output;
    private readonly HouseDice dice = new();

    public RoughPlayTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        this.output = output;
        AssemblerFixture.ResetProcessState();
        dice.Seed(0);
        ContentServices.Attach(host.App, ContentRoot.FindInRepository()!);
        host.App.Scenes.LoadNow("Scenes/Main");
        // Not about the levels' tutorials: play starts as it does once they are over.
        LevelTutorials.Drop(host.App);
        var bus = host.Scene.FindFirst<Assembler>()!.dataBus;
        foreach (var action in new[] { GameActions.StartingGame, GameActions.GameStarted })
            bus.OnSignal(action, (a, _) => signals.Add(a.ToString()));
        // The level also ends by itself (its needs all done, or its time up), and the screens end
        // it with the soft reset; the rough play replays the first level, so what a won play
        // stores is put back, and the house is being put back until the next play begins.
        bus.OnSignal(GameActions.Finish, (_, _) =>
        {
            LevelController.Instance.SetCurrentLevel(1, 0);
            resetting = true;
        });
        bus.OnSignal(GameActions.GameStarted, (_, _) => resetting = false);
        // From the end of a level the mother cheers or is sad until the level goes on or starts again.
        bus.OnSignal(GameActions.Win, (_, _) => resetting = true);
        bus.OnSignal(GameActions.Fail, (_, _) => resetting = true);
        bus.OnSignal(GameActions.Continue, (_, _) => resetting = false);
        Bus = bus;
    }

    private IDataBus Bus { get; }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
        dice.Dispose();
        AssemblerFixture.ResetProcessState();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    [InlineData(99)]
    public void RandomTapsOnEverythingNeverBreakWhatThePlayerReliesOn(int seed)
    {
        random = new Random(seed);
        dice.Seed(seed);
        // The cast and the tap chain come with the level's modules, before the level starts.
        Assert.True(host.StepUntil(() => host.Scene.FindFirst<PlayerMovement>() is not null && host.Scene.FindFirst<Lumora.Game.Characters.Characters>() is not null, 600), "the level's modules did not come");
        Assert.DoesNotContain("GameStarted", signals);
        host.Scene.FindFirst<PlayerMovement>()!.random = new Random(seed + 3);
        host.Scene.FindFirst<Lumora.Game.Characters.Characters>()!.Random = new Random(seed + 4);
        Assert.True(host.StepUntil(() => signals.Contains("GameStarted"), 600), "the level did not start");
        for (var play = 0; play < Plays && faults.Count == 0; play++)
        {
            if (play > 0) SoftResetMidPlay();
            Play();
        }

        Assert.True(faults.Count == 0, "seed " + seed + ":\n" + string.Join("\n", faults.Take(10)));
        Assert.Empty(log.Messages(LogLevel.Error));
        // The play reached the situations it is meant to shake.
        output.WriteLine($"seed {seed}: {frame} frames, {taps} taps, baby carried {framesCarryingTheBaby}, both hands full {framesWithBothHandsFull}, queue full {framesWithAFullQueue}, baby walking {framesBabyWalking}, needs ended {needsEnded} of {needsPlaced}, served {needsServed}");
        Assert.InRange(framesCarryingTheBaby, 1, int.MaxValue);
        Assert.InRange(framesWithBothHandsFull, 1, int.MaxValue);
        Assert.InRange(framesWithAFullQueue, 1, int.MaxValue);
    }

    // The level ends in the middle of things (a full queue, a take or a walk under way), the
    // player keeps tapping while the house resets, and the next play begins with nothing left over.
    private void SoftResetMidPlay()
    {
        var targets = Targets();
        for (var i = 0; i < 6; i++) Tap(targets);
        Step(random.Next(1, 60));
        resetting = true;
        endingByHand = true;
        var ending = random.Next(3);
        if (ending > 0)
        {
            // The level ends as the level flow ends it: the queue thinned, the end announced (the
            // winner or second-chance panel makes the mother cheer or sad), a few seconds of the
            // end panel, while the player still taps.
            EventDelegate.GetEvent(ImplementCommandBuffer.ClearEventName).Trigger(null);
            Bus.Signal(ending == 1 ? GameActions.Win : GameActions.Fail);
            var until = frame + random.Next(30, 150);
            while (frame < until && faults.Count == 0) Tap(targets);
        }
        signals.Clear();
        Bus.Signal(GameActions.Finish);
        while (!signals.Contains("GameStarted") && faults.Count == 0)
        {
            if (frame > 100_000) faults.Add(At("the level did not start again after the reset"));
            else Tap(targets);
        }
        resetting = false;
        endingByHand = false;
        Check("after the reset");
        var steps = host.Scene.FindFirst<ImplementCommandsStepsUI>()!;
        if (CommandBuffer.Instance!.NumCommands() > 0 || steps.activeUIs.Count > 0)
            faults.Add(At("the new play begins with " + CommandBuffer.Instance.NumCommands() + " commands and " + steps.activeUIs.Count + " markers left over"));
    }

    private void Play()
    {
        var targets = Targets();
        var end = frame + FramesPerPlay;
        while (frame < end && faults.Count == 0)
        {
            var roll = random.Next(10);
            if (roll < 3)
            {
                // A burst: taps far faster than the mother can walk.
                var count = 2 + random.Next(8);
                for (var i = 0; i < count; i++) Tap(targets);
            }
            else if (roll < 8)
            {
                Tap(targets);
                Step(random.Next(1, 90));
            }
            else if (roll < 9)
            {
                // The HUD's drop buttons, as the player presses them: the baby put down crawls away.
                AutoplayScreens.PressDrop(host.Scene, random.Next(2) == 0, ScreenTaps.Of(host));
                Step(random.Next(1, 30));
            }
            else if (random.Next(4) == 0)
            {
                // A lost level given a second chance: play stops, the mother is sad (the second-chance
                // panel makes her so), and she takes up where she was.
                EventDelegate.GetEvent(ImplementCommandBuffer.ClearEventName).Trigger(null);
                endingByHand = true;
                Bus.Signal(GameActions.Fail);
                var until = frame + random.Next(10, 90);
                while (frame < until && faults.Count == 0) Tap(targets);
                Bus.Signal(GameActions.Continue);
                endingByHand = false;
                Player.instance!.Continue();
            }
            else
            {
                Quiet();
            }
        }
        Quiet();
        var tasks = host.Scene.FindFirst<Assembler>()!.ActiveModules.OfType<TasksModule>().Single();
        needsPlaced += tasks.PlacedNeeds.Count;
        needsEnded += tasks.PlacedNeeds.Count(n => !n.IsAlive() || n.done);
        needsServed += tasks.PlacedNeeds.Count(n => n.satisfied);
    }

    // Taps stop: the queue must drain, and then the mother, her hands and the markers must rest.
    private void Quiet()
    {
        var drained = 0;
        while (CommandBuffer.Instance!.NumCommands() > 0 && drained < DrainFrames)
        {
            Step(1);
            drained++;
        }
        if (CommandBuffer.Instance.NumCommands() > 0)
        {
            faults.Add(At("the queue never drained: " + string.Join(", ", ((ImplementCommandBuffer)CommandBuffer.Instance).buffer.Select(c => c.info))));
            return;
        }
        Step(45);
        // The level may have ended by itself meanwhile (its needs all done, or its time up): the
        // house is put back and the mother walks to a place while the next goals show, which is
        // an errand. She is judged once the next play has begun and she has had as long to settle.
        if (resetting)
        {
            var waited = 0;
            while (resetting && waited < DrainFrames && faults.Count == 0)
            {
                Step(1);
                waited++;
            }
            if (resetting) faults.Add(At("the level did not start again after it ended by itself"));
            if (faults.Count > 0) return;
            Step(45);
        }
        var mother = Player.instance!;
        if (mother.currentAnimation is not null || mother.anim!.busy) faults.Add(At("the mother is still mid-animation: " + mother.anim!.currSettings?.Name));
        var visualizer = mother.takeVisualizer!;
        foreach (var hand in new[] { TakeItemVisualizer.Hand.Left, TakeItemVisualizer.Hand.Right, TakeItemVisualizer.Hand.Both })
            if (visualizer.GetHand(hand) is { } slot && !slot.Enabled) faults.Add(At("the mother's " + hand + " hand slot is left hidden"));
        if (mother.currentAnimation is null)
        {
            var two = mother.leftHand is { twohand: true } ? mother.leftHand : null;
            Slot(visualizer, TakeItemVisualizer.Hand.Left, two is null ? mother.leftHand : null);
            Slot(visualizer, TakeItemVisualizer.Hand.Right, two is null ? mother.rightHand : null);
            Slot(visualizer, TakeItemVisualizer.Hand.Both, two);
        }
        if (mother.agent!.state != Lumora.Game.Characters.Navigation.Agent.State.Idle) faults.Add(At("the mother still walks with nothing to do"));
        if (mother.taking) faults.Add(At("the mother still waits for a take"));
        var steps = host.Scene.FindFirst<ImplementCommandsStepsUI>()!;
        if (steps.activeUIs.Count > 0) faults.Add(At("step markers remain with no command: " + string.Join(", ", steps.activeTexts.Select(t => t?.text))));
        foreach (var marker in markersSeen)
            if (marker.IsAlive() && marker.ActiveInHierarchy) faults.Add(At("a step marker outlived its command"));
        markersSeen.Clear();
        foreach (var need in host.Scene.FindAll<Need>())
            if (need.started && !need.done && need.timer is { paused: true }) faults.Add(At("the need " + need.GetType().Name + " of " + need.Character + " stays paused"));
    }

    private void Tap(IReadOnlyList<Func<Vector3>> targets)
    {
        taps++;
        var world = targets[random.Next(targets.Count)]();
        var screen = host.Scene.MainCamera!.WorldToScreenPoint(new Vector2(world.X, world.Y));
        var input = new InputInjector(host);
        input.Press(screen);
        AfterFrame();
        input.Release();
        AfterFrame();
    }

    // A level the taps happen to win or lose ends as a player ends it: the winner panel collected,
    // the second chance declined, the lose panel left.
    private void LeaveTheResultPanels()
    {
        var tap = ScreenTaps.Of(host);
        if (host.Scene.FindFirst<WinnerPanelControl>() is { IsOpen: true, closing: false } winner) AutoplayScreens.Press(host.Scene, winner, nameof(WinnerPanelControl.ContinueButtonClick), tap);
        if (host.Scene.FindFirst<SecondChancePanelControl>() is { IsOpen: true } secondChance) AutoplayScreens.Press(host.Scene, secondChance, nameof(SecondChancePanelControl.ExitButtonClick), tap);
        if (host.Scene.FindFirst<LosePanel>() is { IsOpen: true } lose) AutoplayScreens.Press(host.Scene, lose, nameof(LosePanel.EndGameBtnClick), tap);
        if (!resetting) return;
        // Every lost play costs a life; this player has waited for one to come back.
        if (!Lifes.CanStartLevel) Wallet.GetWallet(Wallet.CurrencyType.lifes).Add(1);
        AutoplayScreens.PressPlay(host.Scene, ScreenTaps.Of(host));
    }

    private void Step(int frames)
    {
        for (var i = 0; i < frames && faults.Count == 0; i++)
        {
            host.Step();
            AfterFrame();
        }
    }

    private void AfterFrame()
    {
        frame++;
        if (!endingByHand) LeaveTheResultPanels();
        Check("frame " + frame);
    }

    // Everything a tap can reach, as a point to tap: every clickable's collider, the baby and the
    // characters where they stand now, and bare wall.
    private List<Func<Vector3>> Targets()
    {
        var targets = new List<Func<Vector3>>();
        foreach (var collider in host.Scene.FindAll<Collider2D>())
        {
            // A tap area switched off for the level (the kitchen before its day) or in a closed menu reaches nothing.
            if (!collider.IsActiveAndEnabled || collider.SceneObject.GetComponentInChildren<IClickable>() is null) continue;
            var c = collider;
            targets.Add(() => new Vector3(c.Bounds.Center, 0));
            // Anywhere on it, where it may overlap its neighbours.
            targets.Add(() => new Vector3(c.Bounds.X + (float)random.NextDouble() * c.Bounds.Width, c.Bounds.Y + (float)random.NextDouble() * c.Bounds.Height, 0));
        }
        foreach (var character in CharactersManager.Instance.All())
        {
            var c = character;
            targets.Add(() => c.Transform.Position + new Vector3(0, 0.3f, 0));
        }
        var chair = ItemsManager.Instance.Get<BabyChair>(BabyChair.RegistryName)!;
        var table = ItemsManager.Instance.Get<BabyTable>(BabyTable.RegistryName)!;
        targets.Add(() => chair.Transform.Position + new Vector3(0, 0.5f, 0));
        targets.Add(() => table.Transform.Position + new Vector3(0, 0.5f, 0));
        targets.Add(() => new Vector3(1.5f, 3.2f, 0));
        targets.Add(() => new Vector3(-6f + (float)random.NextDouble() * 12f, (float)random.NextDouble() * 7f, 0));
        return targets;
    }

    private void Check(string when)
    {
        if (faults.Count > 0) return;
        var mother = Player.instance;
        if (!mother.IsAlive())
        {
            faults.Add(when + ": no mother");
            return;
        }

        var display = host.Scene.FindFirst<DisplayPlayerHands>()!;
        CheckHand("left", mother.leftHand, display.itemLeft, when);
        CheckHand("right", mother.rightHand, display.itemRight, when);
        if (mother.leftHand is { twohand: true } && !ReferenceEquals(mother.leftHand, mother.rightHand))
            faults.Add(when + ": a two-handed item is in one hand only");

        var baby = (Baby)CharactersManager.Instance.Get("Baby")!;
        var chair = ItemsManager.Instance.Get<BabyChair>(BabyChair.RegistryName)!;
        var table = ItemsManager.Instance.Get<BabyTable>(BabyTable.RegistryName)!;
        var item = baby.Item;
        var places = new (string name, bool holds)[]
        {
            ("the mother's hands", ReferenceEquals(mother.leftHand, item) || ReferenceEquals(mother.rightHand, item)),
            ("the chair", ReferenceEquals(chair.babyItem, item)),
            ("the table", ReferenceEquals(table.babyItem, item)),
        };
        var expected = baby.state switch
        {
            Baby.State.OnHands => "the mother's hands",
            Baby.State.OnChair => "the chair",
            Baby.State.OnTable => "the table",
            _ => null,
        };
        foreach (var (name, holds) in resetting ? Array.Empty<(string, bool)>() : places)
            if (holds != (name == expected)) faults.Add(when + ": the baby is " + baby.state + " but " + (holds ? "" : "not ") + "held by " + name);
        if (!resetting && ReferenceEquals(mother.rightHand, item)) faults.Add(when + ": the baby is in the right hand");
        if (baby.state != Baby.State.OnHands && !BabyVisible(baby)) faults.Add(when + ": the baby is " + baby.state + " but hidden");

        if (baby.state == Baby.State.OnHands) framesCarryingTheBaby++;
        if (mother.IsHandsFull) framesWithBothHandsFull++;
        if (baby.state == Baby.State.Walking) framesBabyWalking++;
        if (CommandBuffer.Instance!.NumCommands() >= PlayerMovement.QueueLimit) framesWithAFullQueue++;

        if (!resetting) CheckWhereTheBabyIs(baby, mother, chair, table, when);
        if (!resetting)
            foreach (var need in host.Scene.FindAll<Need>())
                if (need.started && !need.done && need.timerUI is { } dial && !dial.SceneObject.ActiveInHierarchy)
                    faults.Add(when + ": the running need " + need.Name + " of " + need.Character + " shows no dial");

        var steps = host.Scene.FindFirst<ImplementCommandsStepsUI>()!;
        foreach (var marker in steps.activeUIs)
            if (!markersSeen.Contains(marker)) markersSeen.Add(marker);
        var numbers = steps.stepsNums.Sum(n => n.Count);
        if (numbers > CommandBuffer.Instance!.NumCommands()) faults.Add(when + ": " + numbers + " marker steps for " + CommandBuffer.Instance.NumCommands() + " commands");
        // The markers count the waiting interactions 1, 2, 3… with no number missing or twice.
        var shown = steps.stepsNums.SelectMany(n => n).Order().ToList();
        if (!shown.SequenceEqual(Enumerable.Range(1, shown.Count)))
            faults.Add(when + ": the markers read " + string.Join(" ", steps.activeTexts.Select(t => t?.text)));
    }

    // She sits or lies where the furniture seats her, and her dial goes with her.
    private void CheckWhereTheBabyIs(Baby baby, Player mother, BabyChair chair, BabyTable table, string when)
    {
        var seat = baby.state switch
        {
            Baby.State.OnChair => chair.sitPoint,
            Baby.State.OnTable => table.sitPoint,
            _ => null,
        };
        if (seat is not null && Vector2.Distance(Flat(seat.Transform.Position), Flat(baby.Transform.Position)) > 0.01f)
            faults.Add(when + ": the baby is " + baby.state + " but away from her seat");
        if (baby.needTimer is not { } dial) return;
        var withMother = IsUnder(dial.SceneObject, mother.SceneObject);
        if (withMother != (baby.state == Baby.State.OnHands))
            faults.Add(when + ": the baby is " + baby.state + " but her dial is " + (withMother ? "" : "not ") + "with the mother");
    }

    private static bool IsUnder(SceneObject? child, SceneObject parent)
    {
        for (var o = child; o is not null; o = o.Parent)
            if (ReferenceEquals(o, parent)) return true;
        return false;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    // The sprite drawn in a hand slot is the held item's, or the empty one.
    private void Slot(TakeItemVisualizer visualizer, TakeItemVisualizer.Hand hand, Item? held)
    {
        if (visualizer.GetHand(hand) is not { } slot) return;
        var expected = held?.inHandIcon ?? visualizer.empty;
        if (!ReferenceEquals(slot.Sprite, expected))
            faults.Add(At("the mother's " + hand + " hand slot draws " + (slot.Sprite?.Name ?? "nothing") + " for " + (held?.Name ?? "an empty hand")));
    }

    private void CheckHand(string name, Item? held, Lumora.Engine.UI.Image? shown, string when)
    {
        if (shown is null) return;
        if (held is null && shown.Enabled) faults.Add(when + ": the " + name + " hand is empty but the display shows " + shown.Sprite?.Name);
        if (held is not null && (!shown.Enabled || !ReferenceEquals(shown.Sprite, held.icon)))
            faults.Add(when + ": the " + name + " hand holds " + held.Name + " but the display does not show it");
    }

    private static bool BabyVisible(Baby baby)
    {
        var skeleton = baby.animator?.skeletonAnimation;
        if (skeleton is null) return true;
        var renderers = new List<Renderer>();
        skeleton.SceneObject.GetComponentsInChildren(renderers, true);
        return renderers.Count == 0 || renderers.Any(r => r.Enabled);
    }

    private string At(string what) => "frame " + frame + ": " + what;
}
