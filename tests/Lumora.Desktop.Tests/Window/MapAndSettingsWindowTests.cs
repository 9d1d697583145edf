using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Timing;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Startup;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Presentation.Localization;
using Lumora.Game.Testing.Tutorials;
using static Lumora.Desktop.Tests.Window.WindowFixtures;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// The map and the settings in the real window, by mouse clicks, the wheel, a drag and typing only:
/// the map opens from the main menu, the wheel brings house 2, whose closed card refuses Play, and a
/// drag brings house 1 back; the settings switch the game to Russian; a name typed on the keyboard
/// and the on-screen keys is still there after a restart. The house has no level left, so the main
/// menu stays up between the screens.
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class MapAndSettingsWindowTests : IDisposable
{
    private const float FrameTime = 1f / 30f;

    // Centres in reference-screen units (1920 × 1080, y up), from the panels' layouts.
    private static readonly Vector2 MapButton = new(1710, 465);
    private static readonly Vector2 SettingsButton = new(1710, 315);
    private static readonly Vector2 CentredCard = new(960, 560);
    private static readonly Vector2 InfoOk = new(960, 380);
    private static readonly Vector2 MapClose = new(1830, 990);
    private static readonly Vector2 LanguageButton = new(1160, 480);
    private static readonly Vector2 RussianButton = new(960, 530);
    private static readonly Vector2 NameButton = new(1160, 350);
    private static readonly Vector2 NameOk = new(1150, 180);
    private static readonly Vector2 SevenKey = new(1080, 620);

    private readonly FrameFolder folder = new();

    public MapAndSettingsWindowTests() => ResetGameProcessState();

    public void Dispose()
    {
        ResetGameProcessState();
        folder.Dispose();
    }

    [SkippableFact]
    public void TheMapRefusesHouseTwoTheSettingsSpeakRussianAndATypedNameOutlivesARestart()
    {
        TestDisplay.Require();
        using var log = new LogCapture();
        var mapShot = folder["map.png"];
        var lockedShot = folder["locked.png"];
        var russianShot = folder["russian.png"];
        var nameShot = folder["name.png"];
        var settingsShot = folder["settings.png"];

        using (var game = new Session(folder))
        {
            game.Click(MapButton);
            var map = game.Find<MapPanelControl>();
            Assert.True(map.IsOpen, "the map did not open");
            game.Wait(20);
            game.Step(mapShot);
            // A closed chapter's words stay clear of the season arrows drawn over the cards at the sides.
            var rects = map.SceneObject.GetComponentsInChildren<RectTransform>(includeInactive: false);
            var arrows = rects.Where(r => r.SceneObject.Name is "Left" or "Right").Select(r => r.GetCanvasRect()).ToList();
            var closedTexts = rects.Where(r => r.SceneObject.Name == "Text" && r.SceneObject.Parent?.Name == "Closed").ToList();
            Assert.NotEmpty(arrows);
            Assert.NotEmpty(closedTexts);
            foreach (var text in closedTexts)
                Assert.DoesNotContain(arrows, arrow => arrow.Overlaps(text.GetCanvasRect()));

            game.Wheel(CentredCard, -1);
            game.Wait(30);
            var list = map.customCircularScrollingList!;
            Assert.Equal(list.listBank!.FindHouse(2)!.IdCard, list.CenteredIndex);
            game.Click(CentredCard);
            Assert.True(map.IsInfoOpen, "house 2's closed card did not say it is locked");
            Assert.Equal("Chapter 2 is locked", map.titleText!.Value);
            game.Wait(5);
            game.Step(lockedShot);
            game.Click(InfoOk);
            Assert.False(map.IsInfoOpen);
            // A drag of one card's width to the right brings house 1 back to the middle.
            game.Drag(CentredCard, CentredCard + new Vector2(600, 0));
            game.Wait(30);
            Assert.Equal(list.listBank.FindHouse(1)!.IdCard, list.CenteredIndex);
            Assert.False(map.IsInfoOpen, "the drag was taken for a click on the closed card");
            game.Click(MapClose);
            game.Wait(10);
            Assert.False(map.IsOpen, "the map did not close");
            Assert.DoesNotContain(GameActions.RestarScene, game.Signals);
            Assert.Equal(1, LevelController.Instance.currentHouseInd);

            game.Click(SettingsButton);
            game.Wait(20);
            game.Step(settingsShot);
            game.Click(LanguageButton);
            game.Click(RussianButton);
            // The scene reloads with a bus of its own: the new main menu shows once its dialogues are over.
            Assert.True(game.StepUntil(() => Localizer.Language() == "Russian" && game.Find<MainMenu>() is { IsShown: true }, 900), "the game did not come back in Russian");
            game.Wait(10);
            game.Step(russianShot);
            var menu = game.Find<MainMenu>();
            Assert.True(menu.IsShown);
            var mapLabel = menu.panel!.GetComponentsInChildren<LocalizeText>(includeInactive: true).First(t => t.key == "main_menu_map");
            Assert.Equal("Карта", mapLabel.SceneObject.GetComponent<Text>()!.Value);

            game.Click(SettingsButton);
            game.Wait(20);
            game.Click(NameButton);
            var entry = game.Find<FirstInputNameCanvas>();
            Assert.True(entry.IsOpen, "the name entry did not open");
            entry.inputFieldMotherName!.Value = string.Empty;
            game.Type("Вера !");
            game.Click(SevenKey);
            game.Wait(10);
            game.Step(nameShot);
            Assert.Equal("Вера7", entry.inputFieldMotherName.Value);
            game.Click(NameOk);
            game.Wait(20);
            Assert.Equal("Вера7", game.Find<OptionsPanelControl>().inputFieldMotherName!.Value);
        }

        ResetGameProcessState();
        using (var again = new Session(folder))
        {
            again.Click(SettingsButton);
            again.Wait(20);
            Assert.Equal("Вера7", again.Find<OptionsPanelControl>().inputFieldMotherName!.Value);
        }
        // The stand-by level past the last is reached without asking for a level the content lacks.
        var errors = log.Messages(LogLevel.Error);
        Assert.True(errors.Count == 0, string.Join(" | ", errors));
        PanelShot.AssertPanelWithText(lockedShot);
        PanelShot.AssertPanelWithText(settingsShot);
        PanelShot.AssertPanelWithText(nameShot);
    }

    /// <summary>The game in the window, on a manual clock and the folder's data, past the level's dialogues with the main menu up.</summary>
    private sealed class Session : IDisposable
    {
        private readonly ManualClock clock = new();
        private readonly GameWindow window;

        public Session(FrameFolder folder)
        {
            var options = new DesktopOptions { DataDirectory = folder["data"], WindowWidth = 1280, WindowHeight = 720, Clock = clock };
            window = GameWindow.Open(options, out var error) ?? throw new InvalidOperationException(error);
            window.FeedsWindowInput = false;
            // House 1's level 12 is next, whose lesson waits for play: the main menu stays up, even
            // after the reload in another language.
            window.App.Settings.SetInt("CurrentLevel_1", 11);
            window.App.Scenes.LoadNow("Scenes/Main");
            LevelTutorials.Drop(window.App);
            window.App.Scene.FindFirst<Assembler>()!.dataBus.OnSignal<GameActions>((a, _) => Signals.Add(a));
            if (!StepUntil(() => Signals.Contains(GameActions.DialogsFinished), 900)) throw new InvalidOperationException("the dialogues never finished");
            Wait(5);
        }

        public List<GameActions> Signals { get; } = new();

        public T Find<T>() where T : Lumora.Engine.Scenes.Component => window.App.Scene.FindFirst<T>()!;

        public void Step(string? shot = null)
        {
            clock.Advance(FrameTime);
            window.Step(shot);
        }

        public void Wait(int frames)
        {
            for (var i = 0; i < frames; i++) Step();
        }

        public bool StepUntil(Func<bool> done, int frames)
        {
            for (var i = 0; i < frames && !done(); i++) Step();
            return done();
        }

        public void Click(Vector2 at)
        {
            window.App.Input.SetPointer(true, at);
            Step();
            window.App.Input.SetPointer(false, at);
            Step();
        }

        public void Drag(Vector2 from, Vector2 to)
        {
            for (var i = 0; i <= 10; i++)
            {
                window.App.Input.SetPointer(true, Vector2.Lerp(from, to, i / 10f));
                Step();
            }
            window.App.Input.SetPointer(false, to);
            Step();
        }

        public void Wheel(Vector2 at, float notches)
        {
            window.App.Input.SetPointer(false, at);
            window.App.Input.AddMouseWheel(notches);
            Step();
        }

        public void Type(string text)
        {
            foreach (var c in text)
            {
                window.App.Input.AddTypedCharacter(c);
                Step();
            }
        }

        public void Dispose() => window.Dispose();
    }
}
