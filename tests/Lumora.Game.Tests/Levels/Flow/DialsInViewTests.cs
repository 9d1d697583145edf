/*
 * Plays each level of both houses headless and checks that wish dials fall inside the camera's
 * view. xUnit builds a new instance per theory row, so each level gets its own host and settings.
 * The stored settings choose the level before the main scene loads, then the autoplayer plays
 * until every scheduled character has had a started need, the level ends or the step limit runs
 * out. Check measures each character's first dial, both where it is and at the other places with
 * the same mark, and gathers faults that are asserted together at the end.
 */
using System.Numerics;
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Input;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Core.Startup;
using Lumora.Game.Economy.Gifts;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Testing.Story;
using Lumora.Game.Testing.Tutorials;
using Lumora.Game.Tests.Core.Startup;

namespace Lumora.Game.Tests.Levels.Flow;

/// <summary>
/// Every level of both houses, headless and played by the autoplayer: each character the level
/// gives wishes has its dial where the level's camera shows it when its first wish starts, and so
/// would have at any other place that wish could have taken (an unseen wish that turns yellow can
/// fail the level's extra goal).
/// </summary>
public sealed class DialsInViewTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly MemoryStoredSettings settings = WatchedStory.Seen(new MemoryStoredSettings());
    private readonly HeadlessHost host;
    private readonly HouseDice dice = new();
    private readonly List<GameActions> signals = new();

    public DialsInViewTests()
    {
        AssemblerFixture.ResetProcessState();
        host = new HeadlessHost(new ApplicationOptions { Settings = settings });
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
        dice.Dispose();
        AssemblerFixture.ResetProcessState();
    }

    public static TheoryData<int, int> Levels()
    {
        var levels = new TheoryData<int, int>();
        for (var number = 1; number <= 26; number++) levels.Add(1, number);
        for (var number = 1; number <= 3; number++) levels.Add(2, number);
        return levels;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryWishingCharactersFirstDialIsInTheCamerasView(int house, int number)
    {
        // House 1 runs with this key unset; only a higher house is written.
        if (house > 1) settings.SetInt("CheatPanelHouse", house);
        // The stored level counts from zero and the row from one, so level 5 of house 1 is stored
        // as 4 under CurrentLevel_1. The levelNumber assertion below catches a mismatch.
        settings.SetInt("CurrentLevel_" + house, number - 1);
        for (var index = 0; index < 4; index++) settings.SetInt(GiftProgress.ClaimedKey(index, house), 1);
        ContentServices.Attach(host.App, ContentRoot.FindInRepository()!);
        host.App.Scenes.LoadNow("Scenes/Main");
        // The lessons' own camera moves are not the level's view.
        LevelTutorials.Drop(host.App);
        // The assembler lives in the loaded scene, so this can only come after LoadNow. The noted
        // signals later tell both when play starts and when it is over.
        host.Scene.FindFirst<Assembler>()!.dataBus.OnSignal<GameActions>((a, _) => signals.Add(a));
        dice.Seed(number);
        var bot = new Autoplayer(Tap, number);
        // Play is pressed again at each check until GameStarted arrives, for 1200 steps at most.
        Assert.True(host.StepUntil(() =>
        {
            AutoplayScreens.PressPlay(host.Scene, Tap);
            return signals.Contains(GameActions.GameStarted);
        }, 1200), "the level never started");

        var level = LevelController.Instance.loadedLevel!;
        Assert.Equal(number, level.levelNumber);
        // Schedules that are disabled or have no points are left out, since no wish could come
        // from them. The set holds a character with two schedules once.
        var waiting = level.settings.Where(s => s.enabled && s.points.Count > 0).Select(s => s.character).ToHashSet();
        var faults = new List<string>();
        var checkedAny = false;
        // A level time of 100 gives (100 + 10) * 30 = 3300 steps.
        var limit = (level.levelTime + 10) * 30;
        for (var frame = 0; frame < limit && waiting.Count > 0 && !signals.Contains(GameActions.Win) && !signals.Contains(GameActions.Fail); frame++)
        {
            host.Step();
            bot.Think();
            // Remove stands last in the condition, so a need that has not started does not use up
            // its character. It returns true once per character, which limits the check to the
            // first wish.
            foreach (var need in TasksModule.instance!.PlacedNeeds)
                if (need.IsAlive() && need.started && waiting.Remove(need.Character))
                {
                    Check(need, faults);
                    checkedAny = true;
                }
        }

        // A wish that never started before the level ended (a TV the daughter kept) showed no dial to miss.
        Assert.True(checkedAny, $"house {house} level {number}: no wish started");
        Assert.True(faults.Count == 0, $"house {house} level {number}: " + string.Join("; ", faults));
    }

    private void Check(Need need, List<string> faults)
    {
        var camera = host.Scene.MainCamera!;
        if (need.timerUI is not { } dial || !dial.IsAlive())
        {
            faults.Add($"{need.Character}'s {need.Name} has no dial");
            return;
        }
        // Half the sprite's world size, or half a unit each way when there is no sprite or it has
        // no bounds.
        var half = dial.GetComponentInChildren<SpriteRenderer>() is { } look && look.TryGetWorldBounds(out var bounds) ? bounds.Size / 2 : new Vector2(0.5f);
        void Within(string what, Vector3 at)
        {
            // Both corners are tested, not just the centre: a dial at (3, 2) with a half size of
            // 0.5 is checked at (2.5, 1.5) and (3.5, 2.5). The view runs from 0 to 1, and touching
            // an edge still passes.
            var low = camera.WorldToViewportPoint(new Vector3(new Vector2(at.X, at.Y) - half, 0));
            var high = camera.WorldToViewportPoint(new Vector3(new Vector2(at.X, at.Y) + half, 0));
            if (low.X < 0 || low.Y < 0 || high.X > 1 || high.Y > 1)
                faults.Add($"{need.Character}'s {need.Name} dial {what} at ({at.X:F1}, {at.Y:F1}) is outside the view");
        }
        Within("as placed", dial.Transform.Position);
        // The other places the wish could have chosen put the dial where their parameters say.
        foreach (var place in PointOfInterest.points)
        {
            if (!place.IsAlive() || !place.marks.Contains(need.PlaceMark)) continue;
            // The place itself is the anchor when it has no Parameters component or the parameter
            // gives null.
            var anchor = place.GetComponent<Parameters>()?.GetParameterValue<SceneObject?>(Parameter.WaitTimerPosition, place.SceneObject) ?? place.SceneObject;
            Within("at " + place.Name, anchor.Transform.Position);
        }
    }

    private void Tap(Vector3 world)
    {
        var screen = host.Scene.MainCamera!.WorldToScreenPoint(new Vector2(world.X, world.Y));
        new InputInjector(host).Tap(screen);
    }
}
