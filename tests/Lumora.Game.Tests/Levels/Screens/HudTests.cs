/*
 * Checks the level HUD, from its pure helpers for time and fill up to its behaviour in the running
 * game. Most game tests begin with StartedGame, which steps until the first GameStarted, so later
 * counts are compared with that one already made. They then send bus signals, press Escape or tap
 * the screen, and step the host so that the HUD can react. RoadInFixture records signal names and
 * times, from which delays are worked out.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Input;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Characters;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Levels.Goals;
using Lumora.Game.Levels.Screens;

namespace Lumora.Game.Tests.Levels.Screens;

/// <summary>The level HUD: its time and progress read-outs, the icons flying in before the level clock starts, the pause and drop buttons.</summary>
public sealed class HudTests
{
    [Theory]
    [InlineData(605, "10:05")]
    [InlineData(600, "10:00")]
    [InlineData(75, "1:15")]
    [InlineData(59, "0:59")]
    [InlineData(9, "0:09")]
    [InlineData(0, "0:00")]
    [InlineData(-4, "0:00")]
    public void TheTimeReadsMinutesAndTwoDigitSecondsAndNeverANegativeTime(int seconds, string shown)
    {
        // 605 seconds are 10 * 60 + 5 and read 10:05, with the seconds padded to two digits but
        // not the minutes. Anything below zero reads as 0:00.
        Assert.Equal(shown, GameplayPanelControl.FormatTime(seconds));
    }

    [Theory]
    [InlineData(50, 100, 0.5f)]
    [InlineData(150, 100, 1f)]
    [InlineData(5, 0, 0f)]
    [InlineData(5, -3, 0f)]
    [InlineData(0, 40, 0f)]
    public void TheGoalFillIsScoreOverTargetAndEmptyForATargetOfZeroOrLess(int score, int target, float fill)
    {
        // The result is held between 0 and 1: 150 of 100 fills to 1, and a target of 0 or -3 gives
        // 0 rather than a division by it. Compared to four decimals.
        Assert.Equal(fill, GameplayPanelControl.Fill(score, target), 4);
    }

    /// <summary>
    /// Returns a game whose level clock has just started, with GameStarted counted once. The caller
    /// owns it and must dispose it.
    /// </summary>
    private static RoadInFixture StartedGame()
    {
        var game = new RoadInFixture();
        Assert.True(game.Host.StepUntil(() => game.Count(GameActions.GameStarted) == 1, 900), "the level never started");
        return game;
    }

    [Fact]
    public void TheFirstLevelReachesItsHudAndItsClockStartsAQuarterAndASecondAfterTheIconsFly()
    {
        using var game = StartedGame();
        var hud = game.Find<GameplayPanelControl>();

        Assert.True(hud.IsShown);
        // Measures from the last flight of icons to the start of the clock, with room for a few
        // frames of delay.
        Assert.InRange(game.At(GameActions.GameStarted) - game.Signals.Last(s => s.name == TargetsFly.FlySignal).at,
            GameplayPanelControl.GameStartDelay - 0.01f, GameplayPanelControl.GameStartDelay + 0.05f);
        game.Host.StepSeconds(2);
        // The time left is cut to whole seconds before formatting, so 74.9 seconds must read 1:14
        // and not 1:15.
        Assert.Equal(GameplayPanelControl.FormatTime((int)Lumora.Game.Core.Levels.LevelController.Instance.TimeLeft()), hud.lblTimer!.Value);
        Assert.True(hud.arrowForTimer!.ActiveSelf);
        Assert.Empty(game.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void AnExtraGoalIconLandsInItsSlotAtNinetyFiveHundredthsOfASecondBeforeTheClockStarts()
    {
        using var game = StartedGame();
        var hud = game.Find<GameplayPanelControl>();
        var slot = hud.extraTargets[0]!;
        slot.SceneObject.Parent!.SetActive(true);
        // The slot's box is switched on but its picture is off, so the picture becoming enabled
        // marks the moment the icon lands.
        slot.Enabled = false;
        var icon = game.Host.Scene.CreateObject("Flying", hud.SceneObject);
        icon.AddComponent<RectTransform>();
        // The level has already started once, so the flight sent below is expected to add one to
        // this count.
        var started = game.Count(GameActions.GameStarted);

        var sent = game.Host.App.Time.Time;
        // Repeats the fly signal with one extra icon, passed as name and value pairs. The HUD
        // treats it like the first flight and starts the clock again after its delay.
        game.Bus.Signal(TargetsFly.FlySignal, new DataBox("NumExtraTargets", 1, "ExtraTargetIcon0", icon));
        Assert.True(game.Host.StepUntil(() => slot.Enabled, 90), "the icon never landed");
        var landed = game.Host.App.Time.Time - sent;
        Assert.True(game.Host.StepUntil(() => game.Count(GameActions.GameStarted) == started + 1, 90));
        var clock = game.At(GameActions.GameStarted) - sent;

        Assert.InRange(landed, 0.95f - 0.05f, 0.95f + 0.1f);
        Assert.InRange(clock, GameplayPanelControl.GameStartDelay - 0.01f, GameplayPanelControl.GameStartDelay + 0.05f);
        Assert.True(landed < clock);
        // The flying object is gone after landing; from then on the slot's own picture stands for
        // the goal.
        Assert.False(icon.IsAlive());
    }

    [Fact]
    public void AnExtraGoalsBoxIsNeverDrawnEmptyWhileItsIconFliesIn()
    {
        // Level 12 and its extra goal, from the main menu by taps on Play and Start.
        using var game = new RoadInFixture(before: s => s.SetInt("CurrentLevel_1", 11));
        var mouse = new Lumora.Engine.Input.InputInjector(game.Host);
        MainMenu? menu = null;
        Assert.True(game.Host.StepUntil(() => (menu = game.Host.Scene.FindFirst<MainMenu>()) is { IsShown: true }, 900), "no main menu");
        game.Host.StepSeconds(1);
        // Taps the middle of the button as drawn, so the press travels through the pointer and not
        // through a direct call. The second waited before lets the menu come to rest.
        mouse.Tap(DrawnRects.Of(menu!.playBtn!).Center);
        var start = game.Find<StartGamePanelControl>();
        Assert.True(game.Host.StepUntil(() => start.IsOpen, 60), "Play did not open the start panel");
        game.Host.StepSeconds(1);
        mouse.Tap(DrawnRects.Of(start.startGamePanel!.Find("Card/Start")!).Center);

        var hud = game.Find<GameplayPanelControl>();
        var slot = hud.extraTargets[0]!;
        var frame = slot.SceneObject.Parent!.GetComponent<Image>()!;
        var emptyFrames = 0;
        // Looks at single frames up to the start of the level, since an empty box might be visible
        // for just one of them. The 900 frames are a limit; the check after the loop fails if the
        // level had not started by then.
        for (var i = 0; i < 900 && game.Count(GameActions.GameStarted) == 0; i++)
        {
            game.Host.Step();
            // What the player sees: the box's round frame drawn, its icon not (yet).
            if (hud.IsShown && frame.SceneObject.ActiveInHierarchy && frame.Enabled && !slot.Enabled) emptyFrames++;
        }
        Assert.Equal(1, game.Count(GameActions.GameStarted));
        // Guards against passing for the wrong reason: a box that never appears would also have no
        // empty frames.
        Assert.True(slot.Enabled && frame.Enabled && frame.SceneObject.ActiveInHierarchy, "the extra goal's box is not shown once the level runs");
        Assert.Equal(0, emptyFrames);
    }

    [Fact]
    public void AFinishWhileTheIconsFlyKeepsTheClockFromStarting()
    {
        using var game = StartedGame();
        var started = game.Count(GameActions.GameStarted);
        game.Bus.Signal(TargetsFly.FlySignal, new DataBox("NumExtraTargets", 0));
        game.Host.StepSeconds(0.5f);
        // Ends the level half a second into the flight, before the clock is due.
        game.Bus.Signal(GameActions.Finish);
        var finishedAt = game.Host.App.Time.Time;
        game.Host.StepSeconds(1.5f);

        // Looks at the second after the finish by time and not by count, because a finish also
        // leads to a new play that sends a GameStarted of its own later.
        Assert.DoesNotContain(game.Signals, s => s.name == nameof(GameActions.GameStarted) && s.at >= finishedAt && s.at < finishedAt + 1f);
        Assert.True(game.Count(GameActions.GameStarted) >= started);
    }

    [Fact]
    public void EscapePressesThePauseButtonOnceItIsShownAndNotWhileTheGameIsPaused()
    {
        using var game = StartedGame();
        // Holds the key for one frame and releases it for one, so that the next call is a new
        // press and not the same one held on.
        void Escape()
        {
            game.Host.Input.SetKey(KeyCode.Escape, true);
            game.Host.Step();
            game.Host.Input.SetKey(KeyCode.Escape, false);
            game.Host.Step();
        }

        // The first level starts without its pause button.
        Escape();
        Assert.Equal(0, game.Count(GameActions.BtnPausePressed));

        game.Bus.Signal(MainMenu.ShowPauseSignal);
        Escape();
        Assert.Equal(1, game.Count(GameActions.BtnPausePressed));

        // With the game paused the press must leave the count at 1.
        game.Bus.Signal(GameActions.GamePaused);
        Escape();
        Assert.Equal(1, game.Count(GameActions.BtnPausePressed));
        game.Bus.Signal(GameActions.GameUnpaused);
        // That Escape was the open pause panel's own: it closes; once it is gone Escape pauses again.
        game.Host.StepSeconds(0.5f);
        Escape();
        Assert.Equal(2, game.Count(GameActions.BtnPausePressed));
    }

    [Theory]
    [InlineData("shop")]
    [InlineData("so close")]
    public void EscapeOverAnOpenPanelIsThePanelsAndDoesNotPauseTheLevelBehindIt(string panel)
    {
        using var game = StartedGame();
        game.Bus.Signal(MainMenu.ShowPauseSignal);
        game.Host.Step();
        Lumora.Game.Core.Menus.IMenu opened;
        if (panel == "shop")
        {
            game.Bus.Signal(GameActions.BtnShopPressed);
            opened = game.Find<Lumora.Game.Economy.Shop.ShopPanel>();
        }
        else
        {
            game.Bus.Signal(GameActions.Fail, new DataBox("Reason", 0, "Level", 1));
            opened = game.Find<SecondChancePanelControl>();
        }
        // Reads IsOpen through the panel's own type. Anything but the shop is taken for the second
        // chance panel, so a further case needs a branch here.
        bool Open() => opened is Lumora.Game.Economy.Shop.ShopPanel shop ? shop.IsOpen : ((SecondChancePanelControl)opened).IsOpen;
        Assert.True(game.Host.StepUntil(Open, 300), panel + " never opened");
        game.Host.StepSeconds(0.5f);

        // A single press has to do two things: close the panel on top and leave the pause button
        // behind it untouched.
        game.Host.Input.SetKey(KeyCode.Escape, true);
        game.Host.Step();
        game.Host.Input.SetKey(KeyCode.Escape, false);
        game.Host.StepSeconds(1);

        Assert.Equal(0, game.Count(GameActions.BtnPausePressed));
        Assert.False(game.Find<PausePanelControl>().IsOpen);
        Assert.False(Open());
    }

    [Fact]
    public void TheDropButtonsTriggerTheirNamedEventsAndBoostersWaitFromGameOverUntilContinue()
    {
        using var game = StartedGame();
        var hud = game.Find<GameplayPanelControl>();
        var heard = new List<string>();
        Action<string, IDataProvider?> listen = (name, _) => heard.Add(name);
        // The drop buttons report through named events and not through the bus, so they need
        // listeners of their own.
        EventDelegate.GetEvent(Player.DropLeftEventName).AddListener(listen);
        EventDelegate.GetEvent(Player.DropRightEventName).AddListener(listen);

        hud.DropLeft();
        hud.DropRight();
        Assert.Equal(new[] { "BtnPressedDropLeft", "BtnPressedDropRight" }, heard);

        // The HUD reacts within the signal itself: flag and blocker are read with no step in
        // between. They change together, and Continue puts both back.
        game.Bus.Signal(GameActions.GameOver);
        Assert.False(hud.canUseBoosters);
        Assert.True(hud.blocker!.ActiveSelf);
        game.Bus.Signal(GameActions.Continue);
        Assert.True(hud.canUseBoosters);
        Assert.False(hud.blocker.ActiveSelf);
    }
}
