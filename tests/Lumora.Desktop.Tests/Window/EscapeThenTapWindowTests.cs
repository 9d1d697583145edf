using System.Numerics;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Testing.Autoplay;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// Level 15 paused and resumed with the X server's Escape key, then tapped with its mouse while the
/// pause panel still shrinks away: play is back the moment the panel starts to close, so the tap
/// reaches the house instead of dying on the fading panel.
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class EscapeThenTapWindowTests : IDisposable
{
    private readonly FrameFolder folder = new();

    public void Dispose() => folder.Dispose();

    [SkippableFact]
    public void ATapJustAfterEscapeClosedThePauseReachesTheHouse()
    {
        TestDisplay.Require();
        using var session = new FirstLevelSession(folder, beforePlay: s => s.Window.App.Settings.SetInt("CurrentLevel_1", 14), untilPlay: false);
        Assert.True(session.StepUntil(() =>
        {
            if (session.PlayStarted) return true;
            AutoplayScreens.PressPlay(session.Scene, session.Click);
            return false;
        }, 40 * 30), "level 15 never started");
        for (var f = 0; f < 30; f++) session.Step();
        var pause = session.Scene.FindFirst<PausePanelControl>()!;
        // Each tap that gets past the UI to the house, and whether the pause was still closing then.
        var taps = new List<bool>();
        void Heard(string name, IDataProvider? data) => taps.Add(pause.closing);
        var tapEvent = EventDelegate.GetEvent(PlayerMovement.TapEventName);
        tapEvent.AddListener(Heard);
        try
        {
            session.Window.FeedsWindowInput = true;
            session.Step();
            var x = XEvents.ForThisProcess();
            x.Key("Escape");
            Assert.True(session.StepUntil(() => pause.IsOpen, 30), "Escape did not pause the level");
            for (var f = 0; f < 45; f++) session.Step();

            x.Key("Escape");
            Assert.True(session.StepUntil(() => pause.closing, 30), "the second Escape did not close the pause");
            // As a player taps the house while the panel shrinks (a quarter of a second), a spot clear
            // of the HUD; the window reads the click two frames after it was sent.
            for (var f = 0; f < 4; f++) session.Step();
            x.Click(new Vector2(960, 600));
            Assert.True(session.StepUntil(() => taps.Count > 0, 30), "the tap never reached the house");
            Assert.True(taps[0], "the tap came only once the pause had closed: it does not try the panel's closing");
            Assert.True(session.StepUntil(() => !pause.IsOpen, 60), "the pause never closed");
        }
        finally
        {
            tapEvent.RemoveListener(Heard);
        }
    }
}
