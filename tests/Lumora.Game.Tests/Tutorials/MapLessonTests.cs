/*
 * Plays the map lesson on a headless host, going on from each tap only once StepUntil has seen its
 * result. The constructor stores the progress and loads the scene through Started; a test then
 * waits for MenuHint, taps the map button and follows the lesson onto the map. The settings
 * outlive a host, so calling Started again stands for the next launch with whatever the lesson has
 * stored. The fixes counter tells how often the FixMapTutor event was raised, and the captured log
 * must hold no errors at the end.
 */
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Input;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Startup;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Presentation.Localization;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Testing.Story;
using Lumora.Game.Tests.Core.Startup;
using Lumora.Game.Tutorials;

namespace Lumora.Game.Tests.Tutorials;

/// <summary>
/// The shipped scene, headless at 1280x720, with house 1 won to its end: the menu has no Play,
/// and the lesson leads the player through the map button and the second chapter's card to house
/// 2, with taps on the screen alone. It runs once.
/// </summary>
public sealed class MapLessonTests : IDisposable
{
    /// <summary>
    /// Still 0 while the finger is on the menu's map button, and 1 once the map shows its card
    /// hint: opening the map marks the lesson seen, not the first hint.
    /// </summary>
    private const string SeenFlag = "MapLessonSeen";

    private readonly LogCapture log = new();
    private readonly MemoryStoredSettings settings = WatchedStory.Seen(new MemoryStoredSettings());
    private HeadlessHost host;
    private int fixes;
    /// <summary>
    /// Kept in a field because removing a listener takes the same delegate that was added; a second
    /// lambda with the same body would not match.
    /// </summary>
    private readonly Action<string, IDataProvider?> countFix;

    public MapLessonTests()
    {
        countFix = (_, _) => fixes++;
        // Must be stored before Started, which loads the scene at once. With this progress the
        // menu comes up with emptyLevel true and its play button inactive.
        settings.SetInt("CurrentLevel_1", 26);
        host = Started();
    }

    public void Dispose()
    {
        EventDelegate.GetEvent(FixMapTutor.EventName).RemoveListener(countFix);
        host.Dispose();
        log.Dispose();
        AssemblerFixture.ResetProcessState();
    }

    private HeadlessHost Started()
    {
        AssemblerFixture.ResetProcessState();
        var started = new HeadlessHost(new ApplicationOptions { Settings = settings, ScreenWidth = 1280, ScreenHeight = 720 });
        ContentServices.Attach(started.App, ContentRoot.FindInRepository()!);
        started.App.Scenes.LoadNow("Scenes/Main");
        EventDelegate.GetEvent(FixMapTutor.EventName).AddListener(countFix);
        return started;
    }

    /// <summary>
    /// Looked up on each use, since a test may replace the host and a kept reference would belong
    /// to the disposed scene.
    /// </summary>
    private TutorialManager Overlay => host.Scene.FindFirst<TutorialManager>()!;

    private MainMenu Menu => host.Scene.FindFirst<MainMenu>()!;

    private static string Text(string key) => Localizer.GetString(key, key) ?? key;

    private Button MapButton()
    {
        Assert.True(TutorialManager.GetElement2("ButtonMap", out var element), "the menu's map button is no lesson element");
        return element!.SceneObject.GetComponent<Button>()!;
    }

    /// <summary>
    /// Fails if something covers the button, then taps through the screen rather than calling the
    /// handler, so an overlay that swallows input breaks the test.
    /// </summary>
    private void Tap(Button button)
    {
        Assert.Null(ScreenTaps.Covered(host.Scene, button));
        Assert.True(ScreenTaps.Tap(host.Scene, button, ScreenTaps.Of(host)));
    }

    /// <summary>
    /// Polled while the scene is still coming up, so a missing menu or overlay counts as false
    /// instead of throwing.
    /// </summary>
    private bool MenuHint() => host.Scene.FindFirst<MainMenu>() is { IsShown: true } && host.Scene.FindFirst<TutorialManager>() is { IsHintShown: true } overlay
        && overlay.IsFingerShown() && overlay.hintText?.Value == Text("tutorial_map_hint");

    [Fact]
    public void TheMenuPointsAtTheMapAndTheMapAtTheSecondChapterWhosePlayMovesToHouse2()
    {
        Assert.True(host.StepUntil(MenuHint, 900), "the menu shows no lesson: hint \"" + host.Scene.FindFirst<TutorialManager>()?.hintText?.Value + "\"");
        Assert.True(Menu.emptyLevel);
        Assert.False(Menu.playBtn!.ActiveSelf);
        var map = MapButton();
        Assert.Same(map.SceneObject.Transform, Overlay.fingerTarget);
        // Text falls back to the key, so an untranslated hint would satisfy MenuHint as well; this
        // rules that out.
        Assert.NotEqual("tutorial_map_hint", Overlay.hintText!.Value);
        Assert.Equal(0, settings.GetInt(SeenFlag, 0));
        Assert.Equal(0, fixes);

        Tap(map);
        var panel = host.Scene.FindFirst<MapPanelControl>()!;
        Assert.True(host.StepUntil(() => panel.IsOpen && Overlay.hintText?.Value == Text("tutorial_map_card_hint") && Overlay.IsFingerShown(), 300),
            "the map did not open on its lesson: hint \"" + Overlay.hintText?.Value + "\"");
        Assert.True(TutorialManager.GetElement2(FixMapTutor.CardElement, out var element));
        var card = element!.SceneObject.GetComponent<HouseCard>()!;
        Assert.Equal(2, card.Level);
        Assert.Same(card.SceneObject.Transform, Overlay.fingerTarget);
        // Lifted above the darkening: a canvas of its own, sorted over the overlay.
        Assert.True(Overlay.IsHighlighting);
        Assert.True(card.SceneObject.GetComponent<Canvas>() is { OverrideSorting: true, SortingOrder: TutorialManager.LiftedSortingOrder });
        Assert.Equal(1, fixes);
        Assert.Equal(1, settings.GetInt(SeenFlag, 0));

        // Play comes second: the card has to report itself selected before its LoadLevel button is
        // tapped.
        Tap(ScreenTaps.Wired(host.Scene, card, nameof(HouseCard.SelectCard))!);
        Assert.True(host.StepUntil(() => card.isSelectedCard, 60), "the tap did not pick the second chapter");
        Tap(ScreenTaps.Wired(host.Scene, card, nameof(HouseCard.LoadLevel))!);
        Assert.True(host.StepUntil(() => House.instance.IsAlive() && House.instance.Name == "House2" && LevelController.Instance.loadedLevel?.levelNumber == 1, 900),
            "the card's Play did not bring house 2");
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void ClosingTheMapEndsTheLessonAndTheNextLoadRunsItNoMore()
    {
        Assert.True(host.StepUntil(MenuHint, 900), "the menu shows no lesson");
        Tap(MapButton());
        var panel = host.Scene.FindFirst<MapPanelControl>()!;
        Assert.True(host.StepUntil(() => panel.IsOpen && fixes == 1, 300), "the map did not open on its lesson");
        // Taken while the lesson is running, so that its tutorialFinished can be read after
        // Escape.
        var lesson = host.Scene.FindFirst<TutorialSettings>()!;

        new InputInjector(host).TapKey(KeyCode.Escape);
        Assert.True(host.StepUntil(() => !panel.IsOpen && lesson.tutorialFinished, 120), "Escape left the map or the lesson up");
        Assert.False(Overlay.IsHintShown);
        Assert.False(Overlay.IsFingerShown());
        // The darkening may take some frames to fade, so it gets up to 60 steps instead of being
        // checked at once.
        Assert.True(host.StepUntil(() => !Overlay.IsHighlighting && Overlay.darknessFactor == 0f, 60));
        Assert.Equal("House1", House.instance!.Name);
        // The menu is free again: the map opens on a tap with no lesson over it.
        Tap(MapButton());
        Assert.True(host.StepUntil(() => panel.IsOpen, 120));
        Assert.False(Overlay.IsHintShown);

        host.Dispose();
        // Zeroed so that the count below belongs to the second load alone; the first one already
        // raised the event once.
        fixes = 0;
        host = Started();
        Assert.True(host.StepUntil(() => host.Scene.FindFirst<MainMenu>() is { IsShown: true, emptyLevel: true }, 900), "the menu did not come back");
        // An absence cannot be waited for, so a hint gets 90 more steps to turn up before the
        // checks deny it.
        host.Step(90);
        Assert.False(Overlay.IsHintShown);
        Assert.False(Overlay.IsFingerShown());
        Assert.Equal(0, fixes);
        Assert.Empty(log.Messages(LogLevel.Error));
    }
}
