/*
 * Drives the second level's tutorial through a headless host whose stored settings the tests can
 * seed and read back. The constructor only builds the host, so a test may still write keys until
 * it calls Start, which loads the main scene, records the bus's signals and waits for the
 * tutorial's first hint. From there a test either calls the menu and journal methods itself or
 * taps the screen, and steps frames until the overlay's hint or finger reaches the expected state.
 * PlayTheLevelLesson then hands the level half to the follower and checks that the tutorial's
 * holds and refusals are gone.
 */
using Lumora.Game.Testing.Story;
using System.Numerics;
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Input;
using Lumora.Engine.Storage;
using Lumora.Engine.UI;
using Lumora.Game.Characters.Items;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Startup;
using Lumora.Game.Economy.Workshop;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Tests.Core.Startup;
using Lumora.Game.Tutorials;
using Lumora.Game.Tutorials.Levels;

namespace Lumora.Game.Tests.Tutorials.Levels;

/// <summary>The shipped second level after the first was won, headless: the journal lesson on the main menu and the pacifier lesson in the level.</summary>
public sealed class PacifiersTutorial2Tests : IDisposable
{
    /// <summary>
    /// Set up ahead of the host, so that it is already listening when the constructor builds one.
    /// </summary>
    private readonly LogCapture log = new();
    /// <summary>
    /// Shared with the host, so a key set here is seen by the game and a key the tutorial writes
    /// can be read back without a reload.
    /// </summary>
    private readonly MemoryStoredSettings stored = WatchedStory.Seen(new MemoryStoredSettings());
    private readonly HeadlessHost host;
    private readonly List<GameActions> signals = new();
    private readonly TutorialFollower follower;

    public PacifiersTutorial2Tests()
    {
        // Runs before the host is built and again after it is disposed, since the game keeps
        // process-wide instances such as LevelController.Instance that would otherwise carry over
        // between tests.
        AssemblerFixture.ResetProcessState();
        stored.SetInt("CurrentLevel_1", 1);
        host = new HeadlessHost(new ApplicationOptions { Settings = stored });
        follower = new TutorialFollower(Tap, TapAnywhere);
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
        AssemblerFixture.ResetProcessState();
    }

    /// <summary>
    /// Searched for in the scene at each use. Until the tutorial exists this gives null in spite of
    /// the "!", which Start's property pattern takes as "not yet".
    /// </summary>
    private PacifiersTutorial2 Tutorial => host.Scene.FindFirst<PacifiersTutorial2>()!;

    private JournalPanelControl Journal => host.Scene.FindFirst<JournalPanelControl>()!;

    private MainMenu Menu => host.Scene.FindFirst<MainMenu>()!;

    private TutorialManager Overlay => host.Scene.FindFirst<TutorialManager>()!;

    /// <summary>
    /// Drops the Z of the world point and lets the main camera turn the rest into the screen
    /// position that the input needs.
    /// </summary>
    private void Tap(Vector3 world) => new InputInjector(host).Tap(host.Scene.MainCamera!.WorldToScreenPoint(new Vector2(world.X, world.Y)));

    /// <summary>
    /// Taps at half the width and 12 from the zero edge of the height, a spot that depends on no
    /// object; the tests use it to close a hint.
    /// </summary>
    private void TapAnywhere() => new InputInjector(host).Tap(new Vector2(host.App.ScreenWidth / 2f, 12f));

    private void Start()
    {
        ContentServices.Attach(host.App, ContentRoot.FindInRepository()!);
        host.App.Scenes.LoadNow("Scenes/Main");
        var bus = host.Scene.FindFirst<Assembler>()!.dataBus;
        // Listens to each GameActions value, so that later checks can count signals or look for
        // one; the list grows for the whole test and is not cleared between steps.
        foreach (var action in Enum.GetValues<GameActions>())
            bus.OnSignal(action, (a, _) => signals.Add(a));
        // The pattern is tested first, so the overlay is asked for only once the tutorial is there
        // and at step 0. The wait gives up after 900 frames.
        Assert.True(host.StepUntil(() => Tutorial is { CurrentStep: 0 } && Overlay.IsHintShown, 900), "the journal lesson never began");
    }

    /// <summary>
    /// Steps frames until the condition holds and tells whether it did within the limit, so each
    /// caller asserts the result with its own message.
    /// </summary>
    private bool Until(Func<bool> done, int frames = 600) => host.StepUntil(done, frames);

    private void PlayIsRefused()
    {
        // Compares counts instead of looking for the signal's absence, so the check can be
        // repeated at several points of one test. No frame is stepped between the two counts: the
        // press must signal within Play itself to be noticed.
        var before = signals.Count(s => s == GameActions.BtnPlayPressed);
        Menu.Play();
        Assert.Equal(before, signals.Count(s => s == GameActions.BtnPlayPressed));
    }

    // The level half, played through the taps its hints ask for, ends the tutorial and frees the level.
    private void PlayTheLevelLesson()
    {
        Menu.Play();
        Assert.True(Until(() => signals.Contains(GameActions.GameStarted)), "the level did not start");
        // Allows 30 * 120 = 3600 frames. Each frame is stepped before the follower thinks, so it
        // acts on the state that frame produced.
        for (var frame = 0; frame < 30 * 120 && !Tutorial.tutorialFinished; frame++)
        {
            host.Step();
            follower.Think(host.Scene);
        }
        Assert.True(Tutorial.tutorialFinished, "the level lesson never ended: " + string.Join(", ", follower.Journal));
        Assert.False(TasksModule.instance!.paused);
        Assert.False(LevelController.Instance.levelTimer.paused);
        var chair = ItemsManager.Instance.Get("BabyChair")!;
        // Asks about a real item, because the click permission is judged with the object in its
        // data box.
        Assert.True(Permissions.IsActionAllowed(TutorialBase.ClickAction, new DataBox("Object", chair)));
        Assert.True(Permissions.IsActionAllowed(TutorialBase.DropAction, new DataBox()));
        foreach (var action in new[] { "ClosePanel", "PlayGame", "SelectJournalTab", "ClaimDelivery" })
            Assert.True(Permissions.IsActionAllowed(action, new DataBox()), action + " is still refused");
        // The one refusal expected to outlast the tutorial: the journal may not open by itself,
        // though the player may use panels again.
        Assert.False(Permissions.IsActionAllowed("AutoOpenPanel", new DataBox("Panel", JournalPanelControl.PanelName)));
    }

    /// <summary>
    /// Goes through the order and the claim by calling the panel's methods, so the stored keys can
    /// be checked between one press and the next. Play is tried before the order, after it and
    /// after the claim, and must be refused all three times.
    /// </summary>
    [Fact]
    public void TheJournalLessonOrdersAndClaimsTheFirstUpgradeWithPlayRefusedUntilItsEndThenThePacifierLessonFreesTheLevel()
    {
        Start();
        PlayIsRefused();
        Menu.Journal();
        Assert.True(Until(() => Journal.IsOpen && Tutorial.waitForHintClose && Overlay.IsHintShown), "the journal's first hint did not come");
        // Opening the journal does not yet count as having done the lesson; the key turns to 1
        // only with a real order.
        Assert.Equal(0, stored.GetInt(PacifiersTutorial2.SkipKey, 0));
        TapAnywhere();
        Assert.True(Until(() => Overlay.IsFingerShown()), "the finger never went to the upgrade button");

        // The delivery box's press, with no order placed, is no order: nothing is stored yet.
        host.Scene.FindFirst<Assembler>()!.dataBus.Signal(GameActions.BtnUpgradePressed, new DataBox());
        // A few frames pass first, so a reaction that comes later than the signal would also be
        // caught.
        host.Step(3);
        Assert.Equal(0, stored.GetInt(PacifiersTutorial2.SkipKey, 0));
        Assert.Equal(0, stored.GetInt(PacifiersTutorial2.ClaimKey, 0));
        // Shows the buy buttons' parent by hand, so the later check that it is hidden can only
        // pass if placing the order hides it.
        Journal.btnUpgrade!.SceneObject.Parent!.SetActive(true);

        Journal.UpgradeItemButtonClick();
        host.Step();
        Assert.Single(Journal.orders);
        // Both keys change with the order: one marks the journal lesson as done, the other says
        // that a claim is still owed.
        Assert.Equal(1, stored.GetInt(PacifiersTutorial2.SkipKey, 0));
        Assert.Equal(1, stored.GetInt(PacifiersTutorial2.ClaimKey, 0));
        Assert.True(Journal.btnUpgrade!.SceneObject.Parent!.ActiveSelf == false, "the buy buttons show under the timer's hint");
        PlayIsRefused();

        // Asks for ActiveInHierarchy, so the button counts as back only when its parent is on
        // again as well.
        Assert.True(Until(() => Journal.btnUpgrade!.SceneObject.ActiveInHierarchy, 30 * 5), "the upgrade button never came back");
        // The same button now leads to the delivery, because an order is already in the journal.
        Journal.UpgradeItemButtonClick();
        var popup = Journal.deliveryPanel!;
        // Waits for the finger to go away as well. Otherwise the next wait could be met at once by
        // the finger still resting on the upgrade button.
        Assert.True(Until(() => popup.IsShown && !Overlay.IsFingerShown()), "the delivery popup did not open");
        Assert.True(Until(() => Overlay.IsFingerShown(), 30 * 5), "the delivery popup's claim was not pointed at");
        // The first claim only opens the box; the second one, further down, takes the delivery and
        // lets the popup close.
        popup.Claim();
        // Again the finger must vanish before it is awaited, so that the two claim prompts are
        // told apart.
        Assert.True(Until(() => !Overlay.IsFingerShown()), "the claim prompt stayed after the box was opened");
        Assert.True(Until(() => Overlay.IsFingerShown(), 30 * 5), "taking the delivery was not pointed at");
        popup.Claim();
        Assert.True(Until(() => !popup.IsShown && !Journal.claiming, 300), $"the delivery popup did not close: shown {popup.IsShown} claiming {Journal.claiming} orders {Journal.orders.Count} step {Tutorial.CurrentStep} closed {popup.isClosed} claim allowed {Permissions.IsActionAllowed("ClaimDelivery", new DataBox())} finish {signals.Count(a => a == GameActions.Finish)} " + string.Join(",", signals.Where(a => a is GameActions.BtnClaimPressed or GameActions.PanelClosing or GameActions.PanelClosed)));
        // Taking the delivery settles the claim, so a later run has nothing to resume.
        Assert.Equal(0, stored.GetInt(PacifiersTutorial2.ClaimKey, 0));
        PlayIsRefused();

        Assert.True(Until(() => Overlay.IsFingerShown(), 300), "the finger never went to the journal's close button");
        Journal.ClosePanel();
        Assert.True(Until(() => !Journal.IsOpen && Overlay.IsFingerShown(), 300), "the Play hint did not follow the journal's close");
        PlayTheLevelLesson();
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    // The claim's prompt is read and its finger followed while the delivery popup is open: the
    // popup's dim must not lie over the hint card, nor its card over the finger.
    [Fact]
    public void TheClaimPromptIsDrawnAboveTheDeliveryPopup()
    {
        Start();
        Menu.Journal();
        Assert.True(Until(() => Journal.IsOpen && Tutorial.waitForHintClose && Overlay.IsHintShown), "the journal's first hint did not come");
        TapAnywhere();
        Assert.True(Until(() => Overlay.IsFingerShown()), "the finger never went to the upgrade button");
        // Real taps are used here, since this test is about what is drawn and reachable on the
        // screen.
        Assert.True(ScreenTaps.Tap(host.Scene, Journal.btnUpgrade!, Tap), "the upgrade button is not drawn");
        Assert.True(Until(() => Journal.btnUpgrade!.SceneObject.ActiveInHierarchy && Overlay.IsFingerShown(), 30 * 5), "the upgrade button never came back");
        Assert.True(ScreenTaps.Tap(host.Scene, Journal.btnUpgrade!, Tap), "the upgrade button is not drawn the second time");
        var popup = Journal.deliveryPanel!;
        Assert.True(Until(() => popup.IsShown && !Overlay.IsFingerShown()), "the delivery popup did not open");
        Assert.True(Until(() => Overlay.IsFingerShown() && Overlay.IsHintShown, 30 * 5), "the delivery popup's claim was not pointed at");
        host.Step(30);

        // The card takes taps, so the pointer's raycast says what is drawn on top of it.
        var hits = new List<UIRaycastHit>();
        Span<Vector3> corners = stackalloc Vector3[4];
        // Corners 0 and 2 are opposite ones, so half their sum is the card's centre: (100, 200)
        // and (500, 400) give (300, 300).
        Overlay.hintPanel!.GetWorldCorners(corners);
        var centre = new Vector2(corners[0].X + corners[2].X, corners[0].Y + corners[2].Y) / 2f;
        UISystem.For(host.Scene).RaycastAll(centre, hits);
        Assert.NotEmpty(hits);
        // The first hit is the topmost one. Comparing root canvases lets any part of the overlay
        // count, not just the card itself.
        Assert.True(hits[0].Canvas.RootCanvas == Overlay.myCanvas, $"the hint card at {centre} lies under {hits[0].SceneObject.Name} (order {hits[0].SortingOrder})");
        // The finger takes no taps (the claim under it must): its canvas sorts above the popup's.
        var finger = Overlay.fingerUI!.SceneObject.GetComponentInParent<Canvas>(includeInactive: true)!;
        var box = popup.SceneObject.GetComponentInParent<Canvas>(includeInactive: true)!;
        // Strictly greater, because equal sorting orders would not settle which of the two is
        // drawn on top.
        Assert.True(finger.SortingOrder > box.SortingOrder, $"the finger (order {finger.SortingOrder}) is drawn under the delivery popup (order {box.SortingOrder})");
    }

    [Fact]
    public void AClaimLeftFromAnEarlierRunWithoutItsOrderIsNotResumedAndNeverLocksTheMenu()
    {
        // Both keys are written before Start, so the tutorial finds them when the scene loads:
        // lesson done and claim pending, but no order stored to go with them.
        stored.SetInt(PacifiersTutorial2.SkipKey, 1);
        stored.SetInt(PacifiersTutorial2.ClaimKey, 1);
        Start();
        Assert.Empty(Journal.orders);
        // Straight to the Play hint: no journal lesson, no claim to wait for.
        Assert.True(Tutorial.waiting && Overlay.IsFingerShown(), "the Play hint did not come at once");
        Assert.False(Journal.IsOpen);
        // The stale claim is cleared at the start, without any popup or tap.
        Assert.Equal(0, stored.GetInt(PacifiersTutorial2.ClaimKey, 0));
        PlayTheLevelLesson();
    }
}
