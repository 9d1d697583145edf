/*
 * Drives a real game window through one press and release of the pointer and checks the outcome
 * twice: by a click counter while the window is open, and by pixels of two saved frames once it is
 * closed. The helper scene holds a button and a separate indicator, and the click handler
 * recolours the indicator, so a new colour there shows that the input reached the button. The
 * frames lie in the test's own folder, so they have to be read before it is disposed.
 */
using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

using static Lumora.Desktop.Tests.Window.WindowFixtures;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// A click injected as input reaches a UI button in the real window, and what the button does
/// shows up in the drawn frame, over world sprites and with text drawn.
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class ButtonClickTests : IDisposable
{
    private static readonly Color Idle = Color.FromBytes(40, 90, 200);
    private static readonly Color Done = Color.FromBytes(40, 180, 80);
    private readonly FrameFolder folder = new();


    public void Dispose() => folder.Dispose();

    [SkippableFact]
    public void AnInjectedClickChangesTheButtonsIndicatorInTheDrawnFrame()
    {
        TestDisplay.Require();
        var options = new DesktopOptions { DataDirectory = folder["data"], WindowWidth = 1280, WindowHeight = 720 };
        var window = GameWindow.Open(options, out var error);
        Assert.True(window is not null, error);
        var before = folder["before.png"];
        var after = folder["after.png"];
        using (window)
        {
            // Switched off before the first step, so that the pointer state set by the test is
            // what decides the click.
            window.FeedsWindowInput = false;
            var (button, indicator) = BuildScene(window);
            var clicks = 0;
            button.Clicked += () =>
            {
                clicks++;
                indicator.Color = Done;
            };
            window.Step();
            window.Step(before);

            // The button's centre in screen pixels (origin bottom left): 300 + 200, 400 + 60.
            var centre = new Vector2(500, 460);
            // Press and release each get a step of their own. Set both before a single step and
            // that frame would see only the released pointer, with no press to make a click of.
            window.App.Input.SetPointer(true, centre);
            window.Step();
            window.App.Input.SetPointer(false, centre);
            window.Step();
            window.Step(after);
            Assert.Equal(1, clicks);
        }

        var mapping = ScreenMapping.Fit(ScreenMapping.ReferenceResolution, new Vector2(1280, 720));
        // The middle of the indicator, 1000 + 100 and 400 + 60. At a scale of 2/3 with y turned
        // over it is window pixel (733, 413).
        var indicatorAt = mapping.ScreenToWindow(new Vector2(1100, 460));
        Assert.True(Near(Idle, Pixel(before, indicatorAt)), "the indicator before the click");
        Assert.True(Near(Done, Pixel(after, indicatorAt)), "the indicator after the click");

        // The label's letters are drawn in white over the button.
        var labelTopLeft = mapping.ScreenToWindow(new Vector2(300, 520));
        var frame = TextureLoader.LoadFile(after);
        // Red and blue must both pass 200: white letters do, while the button's own (90, 60, 120)
        // fails on both, so only the text is counted.
        var ink = 0;
        for (var x = (int)labelTopLeft.X; x < labelTopLeft.X + 400 * mapping.Scale; x++)
        for (var y = (int)labelTopLeft.Y; y < labelTopLeft.Y + 120 * mapping.Scale; y++)
            if (frame.GetPixel(x, y).R8 > 200 && frame.GetPixel(x, y).B8 > 200) ink++;
        Assert.True(ink > 50, $"the label drew {ink} bright pixels");
    }

    private static (Button Button, Image Indicator) BuildScene(GameWindow window)
    {
        var scene = window.App.Scene;
        scene.CreateObject("EventSystem").AddComponent<EventSystem>();
        var canvasObject = scene.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();

        var button = Element(scene, canvasObject, "Button", 300, 400, 400, 120);
        button.SceneObject.AddComponent<Image>().Color = Color.FromBytes(90, 60, 120);
        var clickable = button.SceneObject.AddComponent<Button>();
        // A child of the button placed at 0, 0 with the same size, so the label covers it fully.
        var label = Element(scene, button.SceneObject, "Label", 0, 0, 400, 120).SceneObject.AddComponent<Text>();
        label.Value = "Готово · Done";
        label.FontSize = 48;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.White;
        // The label lies over the whole button, so it must not be a raycast target of its own or
        // it could take the press.
        label.RaycastTarget = false;

        var indicator = Element(scene, canvasObject, "Indicator", 1000, 400, 200, 120).SceneObject.AddComponent<Image>();
        indicator.Color = Idle;
        indicator.RaycastTarget = false;
        return (clickable, indicator);
    }

    private static Color Pixel(string png, Vector2 at) => TextureLoader.LoadFile(png).GetPixel((int)at.X, (int)at.Y);

}
