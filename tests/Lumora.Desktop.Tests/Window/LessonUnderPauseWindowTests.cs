/*
 * Plays house 1 up to a lesson hint, pauses there, and checks the pause panel and its leave
 * question in two ways: by whether taps reach them and by the colour of the pixels drawn. While
 * the session lives, the test saves one frame of each panel and notes the panel's screen
 * rectangle. The pixels are counted only after the session is disposed, so the frame folder has to
 * outlive it and is released in Dispose.
 */
using Lumora.Engine.Rendering;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Tutorials;
using Lumora.Game.Tutorials.Levels;

using static Lumora.Desktop.Tests.Window.WindowFixtures;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// Level 20's extra-goal lesson holds the level on its hint with the rest of the screen darkened;
/// the pause opened then (Escape) and its "Leave the level?" stand above that darkening, read
/// undimmed and take their taps.
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class LessonUnderPauseWindowTests : IDisposable
{
    private static readonly Color PanelCream = Color.FromBytes(0xF3, 0xE3, 0xC7);

    private readonly FrameFolder folder = new();

    public void Dispose() => folder.Dispose();

    [SkippableFact]
    public void ThePausePanelAndItsLeaveQuestionStandAboveTheLessonsDarkening()
    {
        TestDisplay.Require();
        string paused = folder["lesson-paused.png"], leave = folder["lesson-leave.png"];
        RectF body, confirm;
        // The setting counts levels already won, so 19 makes level 20 the next one played.
        using (var session = new FirstLevelSession(folder, levelTutorials: true, beforePlay: s => s.Window.App.Settings.SetInt("CurrentLevel_1", 19), untilPlay: false))
        {
            // Play is pressed again on each check until the hint shows, because more than one
            // screen can stand before the level.
            Assert.True(session.StepUntil(() =>
            {
                if (session.Scene.FindFirst<TutorialManager>() is { IsHintShown: true }) return true;
                AutoplayScreens.PressPlay(session.Scene, session.Click);
                return false;
            }, 30 * 60), "the lesson's hint never showed");
            Assert.NotNull(session.Scene.FindFirst<Tutorial20>());
            var pause = session.Scene.FindFirst<PausePanelControl>()!;
            // What Escape does in play: the HUD's pause.
            session.Assembler.dataBus.Signal(GameActions.BtnPausePressed);
            // The panel gets 45 frames to settle before its picture and rectangle are taken, so
            // the two agree.
            for (var f = 0; f < 45; f++) session.Step();
            session.Step(paused);
            body = ScreenRect(RectTransform.Of(pause.pausePanel!));

            session.ClickScreen(ScreenRect(RectTransform.Of(pause.pausePanel!.Children.First(c => c.Name == "Exit"))).Center);
            for (var f = 0; f < 45; f++) session.Step();
            Assert.True(pause.confirmPanel!.ActiveInHierarchy, "the tap on Exit did not reach the pause panel");
            session.Step(leave);
            confirm = ScreenRect(RectTransform.Of(pause.confirmPanel));

            session.ClickScreen(ScreenRect(RectTransform.Of(pause.confirmPanel.Children.First(c => c.Name == "Stay"))).Center);
            for (var f = 0; f < 45; f++) session.Step();
            Assert.False(pause.confirmPanel.ActiveInHierarchy, "the tap on Stay did not reach the question");
            // Stay must close only the question, leaving the pause panel open beneath it.
            Assert.True(pause.pausePanel.ActiveInHierarchy, "Stay leads back to the pause menu");
        }

        var mapping = FirstLevelSession.Mapping;
        foreach (var (png, rect) in new[] { (paused, body), (leave, confirm) })
        {
            var inner = new RectF(rect.X + 40, rect.Y + 40, rect.Width - 80, rect.Height - 80);
            // Screen units become window pixels through the scale squared: a 600 by 400 panel
            // leaves 520 by 320 inside, which at scale 0.5 is 41600 pixels, so more than 12480
            // must be cream. Cream dimmed beyond Near's tolerance is not counted.
            var area = inner.Width * inner.Height * mapping.Scale * mapping.Scale;
            Assert.True(CountPixels(TextureLoader.LoadFile(png), mapping, inner, c => Near(c, PanelCream)) > area * 0.3f,
                $"{Path.GetFileName(png)}: the panel {rect} shows too little of its cream");
        }
    }
}
