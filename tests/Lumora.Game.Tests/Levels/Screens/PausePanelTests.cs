/*
 * Checks that pausing stops the level and that the ways out of the pause send their signals once
 * and in order. The constructor starts a level and lets it run for a second, so the timer is
 * moving before a test pauses it. Tests open the panel by signal or with Escape, press its
 * buttons, and step the host while panels close. Many note the length of the recorded signal list
 * as a mark and pass it to Since, which returns only the pause-related signals sent afterwards.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Input;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Menus;
using Lumora.Game.Economy.Lives;
using Lumora.Game.Levels.Screens;

namespace Lumora.Game.Tests.Levels.Screens;

/// <summary>The pause panel on the shipped scene: it freezes the level, its toggles are stored, and Exit asks first and ends the level.</summary>
public sealed class PausePanelTests : IDisposable
{
    private readonly ScreensFixture f = new();

    public PausePanelTests()
    {
        f.Play();
        f.Host.StepSeconds(1);
    }

    public void Dispose() => f.Dispose();

    private PausePanelControl Panel => f.Panel<PausePanelControl>();

    /// <summary>
    /// Skips the signals before the index and keeps four kinds in sending order, so unrelated
    /// signals in between do not upset the exact comparisons.
    /// </summary>
    private List<GameActions> Since(int index) => f.Signals.Skip(index).Select(s => s.action)
        .Where(a => a is GameActions.GamePaused or GameActions.GameUnpaused or GameActions.Finish or GameActions.PanelClosed).ToList();

    [Fact]
    public void ThePauseFreezesTheLevelTimerUntilPlayGoesOn()
    {
        f.Bus.Signal(GameActions.BtnPausePressed);
        Assert.True(Panel.IsOpen);
        // Exact equality is intended: three seconds of host time must not take anything off a
        // paused level.
        var left = LevelController.Instance.TimeLeft();
        f.Host.StepSeconds(3);
        Assert.Equal(left, LevelController.Instance.TimeLeft());

        var mark = f.Signals.Count;
        Panel.ContinueBtnClick();
        // The second click lands while the panel is still closing and must not add another
        // PanelClosed or GameUnpaused.
        Panel.ContinueBtnClick();
        Assert.True(f.Host.StepUntil(() => !Panel.IsOpen, 60));
        f.Host.StepSeconds(1);

        Assert.Equal(new[] { GameActions.PanelClosed, GameActions.GameUnpaused }, Since(mark));
        Assert.True(LevelController.Instance.TimeLeft() < left);
    }

    [Fact]
    public void ExitAsksFirstAndTheConfirmationEndsTheLevelBeforeItUnpauses()
    {
        f.Bus.Signal(GameActions.BtnPausePressed);
        Panel.ExitButtonClick();
        f.Host.StepSeconds(0.5f);
        // The question takes the place of the pause menu, and Finish is not sent until it is
        // confirmed.
        Assert.True(Panel.confirmPanel!.ActiveSelf);
        Assert.False(Panel.pausePanel!.ActiveSelf);
        Assert.Equal(0, f.Count(GameActions.Finish));

        var mark = f.Signals.Count;
        Panel.ConfirmExit();
        Panel.ConfirmExit();
        Assert.True(f.Host.StepUntil(() => f.Count(GameActions.Finish) == 1, 60));
        // The extra time would let a second Finish from the double confirmation show up before the
        // count is checked.
        f.Host.StepSeconds(0.5f);

        // Finish has to come before GameUnpaused, or the level would run on for a moment. Take(2)
        // leaves signals that follow these two out of the comparison.
        Assert.Equal(new[] { GameActions.Finish, GameActions.GameUnpaused }, Since(mark).Take(2));
        Assert.Equal(1, f.Count(GameActions.Finish));
        Assert.Empty(f.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void WithInfiniteLivesExitLeavesAtOnce()
    {
        // The infinite lives must be granted before the exit click, which then skips the question
        // and leaves.
        Lifes.AddInfLifes(600);
        f.Bus.Signal(GameActions.BtnPausePressed);
        var mark = f.Signals.Count;

        Panel.ExitButtonClick();
        Assert.True(f.Host.StepUntil(() => f.Count(GameActions.Finish) == 1, 60));

        Assert.False(Panel.confirmPanel!.ActiveSelf);
        Assert.Equal(new[] { GameActions.Finish, GameActions.GameUnpaused }, Since(mark).Take(2));
    }

    [Fact]
    public void ClosingTheConfirmationGoesBackToThePauseMenuStillPaused()
    {
        f.Bus.Signal(GameActions.BtnPausePressed);
        Panel.ExitButtonClick();
        f.Host.StepSeconds(0.5f);
        var mark = f.Signals.Count;

        Panel.CloseBtnClick();
        f.Host.StepSeconds(0.5f);

        Assert.True(Panel.pausePanel!.ActiveSelf);
        Assert.False(Panel.confirmPanel!.ActiveSelf);
        // Neither GameUnpaused nor PanelClosed may appear: closing the question is only a step
        // back inside a pause that goes on.
        Assert.Empty(Since(mark));
    }

    [Fact]
    public void TheTogglesAreStoredAndAnnouncedAndAMissingValueCountsAsOn()
    {
        var changed = 0;
        f.Bus.OnSignal("ButtonStateChanged", (_, _) => changed++);
        // Nothing is stored yet, so a missing value has to read as on.
        Assert.All(Panel.buttons, b => Assert.True(b.state));

        Panel.ChangeMusicStatusBtnClick();
        // The fallback -1 tells a stored 0, meaning off, from a key that was not written.
        Assert.Equal(0, f.Stored.GetInt("MusicOn", -1));
        Panel.ChangeMusicStatusBtnClick();
        // No button has index 7, so the call neither stores nor announces anything, and the
        // counter stays at 2 from the two music clicks. SFXOn stays absent because only the
        // toggled setting is written.
        Panel.ChangeButtonState(7);

        Assert.Equal(1, f.Stored.GetInt("MusicOn", -1));
        Assert.False(f.Stored.HasKey("SFXOn"));
        Assert.Equal(2, changed);
    }

    [Fact]
    public void EscapeOpensThePauseAndItStaysUntilTheNextEscape()
    {
        f.Bus.Signal(MainMenu.ShowPauseSignal);
        var mark = f.Signals.Count;
        // One step with the key down and one with it up make a single press, so the next call
        // counts as a new one.
        void Escape()
        {
            f.Host.Input.SetKey(KeyCode.Escape, true);
            f.Host.Step();
            f.Host.Input.SetKey(KeyCode.Escape, false);
            f.Host.Step();
        }

        Escape();
        // The wait shows that the press which opened the panel does not also close it.
        f.Host.StepSeconds(1);
        Assert.True(Panel.IsOpen);
        Assert.Equal(new[] { GameActions.GamePaused }, Since(mark));

        Escape();
        Assert.True(f.Host.StepUntil(() => !Panel.IsOpen, 60));
        f.Host.StepSeconds(0.5f);
        // The mark is still the one from before the first press, so the earlier GamePaused is in
        // the list too.
        Assert.Equal(new[] { GameActions.GamePaused, GameActions.PanelClosed, GameActions.GameUnpaused }, Since(mark));
    }

    [Fact]
    public void TheBoosterTilesStandClearOfTheSoundAndMusicToggles()
    {
        f.Bus.Signal(GameActions.BtnPausePressed);
        f.Host.StepSeconds(1);
        var body = Panel.pausePanel!;
        var toggles = DrawnRects.Under(body.Find("Sound")!).Concat(DrawnRects.Under(body.Find("Music")!)).ToList();
        var boosters = DrawnRects.Under(body.Find("Boosters")!);

        // These two checks prove that both lists hold the expected parts; with an empty list the
        // overlap check below would pass without testing anything. A booster shows Use or Lock
        // depending on its state, so either will do.
        Assert.Contains(toggles, t => t.path.EndsWith("Sound/Label", StringComparison.Ordinal));
        Assert.Contains(boosters, b => b.path.EndsWith("Speed/Use", StringComparison.Ordinal) || b.path.EndsWith("Speed/Lock", StringComparison.Ordinal));
        // A few pixels of card between them, at the window's 1280 x 720 too.
        Assert.Empty(DrawnRects.Meeting(boosters, toggles, gap: 12f));
    }
}
