using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Events;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Presentation.Localization;
using Lumora.Game.Story.Cutscenes;
using Lumora.Game.Story.Variables;
using Lumora.Game.Testing.Autoplay;

using static Lumora.Desktop.Tests.Window.WindowFixtures;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// A fresh save's intro tapped through in the screen's middle with the X server's mouse: the name
/// prompt comes up with a key of its on-screen keyboard under the pointer while the last tap is on
/// its way. That tap was made on the intro and types no letter; a tap beside the keys leaves the
/// caret in the field, which takes the keys the player types next.
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class PromptUnderPointerWindowTests : IDisposable
{
    // Where the prompt's "g" key comes up, a little below the middle, and the gap beside it.
    private static readonly Vector2 KeyG = new(960, 461), BesideG = new(999, 461);

    private readonly FrameFolder folder = new();

    public void Dispose()
    {
        GlobalVariables.instance?.Unregister();
        folder.Dispose();
    }

    // The frames in which the pointer went down.
    private sealed class PressLog : Component
    {
        public readonly List<int> Frames = new();

        protected override void Update()
        {
            if (Application is { } app && app.Input.PointerDown) Frames.Add(app.Time.FrameCount);
        }
    }

    [SkippableFact]
    public void TheTapOnItsWayAsTheNamePromptOpensTypesNothingAndTheKeysReachTheField()
    {
        TestDisplay.Require();
        var shot = folder["name-prompt.png"];
        using (var session = new FirstLevelSession(folder, untilPlay: false, story: true, levelTutorials: true, beforePlay: s => s.Window.FeedsWindowInput = true))
        {
            var time = session.Window.App.Time;
            float? asked = null;
            EventDelegate.GetEvent(FirstInputNameForMather.AskEvent).AddListener((_, _) => asked ??= time.Time);
            var presses = session.Scene.CreateObject("PressLog").AddComponent<PressLog>();
            session.Step();
            var x = XEvents.ForThisProcess();
            bool PromptOpen() => session.Scene.FindFirst<FirstInputNameCanvas>() is { IsOpen: true };

            // The intro, tapped through in the middle until it asks for the name.
            Assert.True(session.StepUntil(() => session.Scene.FindFirst<CutsceneCanvas>() is { typing: false, panel.Alpha: >= 1 }, 900), "the first caption never showed");
            for (var taps = 0; asked is null && taps < 60; taps++)
            {
                x.Click(KeyG);
                session.StepUntil(() => asked is not null, 8);
            }
            Assert.True(asked is not null, "the taps never carried the intro to the name prompt");
            Assert.False(PromptOpen());

            // One more tap, made while the intro still shows, that the window reads once the prompt is up.
            const float frame = 1f / 30f;
            Assert.True(session.StepUntil(() => time.Time - asked >= FirstInputNameForMather.OpenDelay - 1.5f * frame, 60));
            Assert.False(PromptOpen(), "the prompt came up before the last tap was made");
            var sentAfter = time.FrameCount;
            presses.Frames.Clear();
            x.Click(KeyG);
            var opened = 0;
            Assert.True(session.StepUntil(() =>
            {
                if (opened == 0 && PromptOpen()) opened = time.FrameCount;
                return presses.Frames.Count > 0;
            }, 30), "the last tap never arrived");
            var pressed = presses.Frames[0];
            Assert.True(opened > sentAfter && opened <= pressed, $"the tap (sent after frame {sentAfter}, read in {pressed}) did not meet the prompt opening (frame {opened})");
            var field = session.Scene.FindFirst<FirstInputNameCanvas>()!.inputFieldMotherName!;
            var key = session.Scene.FindFirst<NameKeyboard>()!.SceneObject.Find("Keyg")!;
            Assert.True(ScreenTaps.Reaches(session.Scene, KeyG, key), "the prompt's g key did not come up under the pointer: " + ScreenTaps.Under(session.Scene, KeyG));

            for (var f = 0; f < 30; f++) session.Step();
            var shown = field.Value;
            session.Step(shot);
            Assert.True(field.IsFocused, "the tap took the caret out of the name field");
            Assert.Equal(Localizer.GetString(OptionsPanelControl.DEFAULT_MOTHER_NAME_KEY, "Mom"), shown);

            // A tap the player makes on the prompt, between its keys, leaves the caret where it was.
            Assert.False(ScreenTaps.Reaches(session.Scene, BesideG, key), "the tap beside the key would press it");
            x.Click(BesideG);
            for (var f = 0; f < 5; f++) session.Step();
            Assert.Equal(shown, field.Value);
            Assert.True(field.IsFocused, "a tap on the prompt beside its keys took the caret out of the name field");

            // The player types over the name the prompt offers.
            x.Key("BackSpace", shown.Length + 1);
            Assert.True(session.StepUntil(() => field.Value.Length == 0, 30), "the name field was not emptied: " + field.Value);
            x.Type("Vera");
            Assert.True(session.StepUntil(() => field.Value == "Vera", 30), "the typed name reads " + field.Value);
        }

        // The prompt stands in the middle with the offered name, unchanged, in its field.
        var picture = Lumora.Engine.Rendering.TextureLoader.LoadFile(shot);
        Assert.True(DarkPixels(picture, FirstLevelSession.Mapping, new Lumora.Engine.Rendering.RectF(640, 715, 640, 110)) > 150, "the offered name is not drawn in the prompt's field");
    }
}
