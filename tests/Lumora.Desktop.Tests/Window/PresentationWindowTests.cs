/*
 * Builds a small scene by hand in the game's window, with two localized texts, a panel with a
 * button, a counter and a sprite transition, and captures them in one screenshot. The language is
 * switched between the two texts, so their order and the frames stepped between them matter. The
 * screenshot is taken once the transition reports that it has begun. After the window is closed,
 * the picture is sampled at places worked out from the same layout numbers that positioned the
 * elements, so a change to one needs a change to the other.
 */
using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Presentation.Localization;
using Lumora.Game.Presentation.Transitions;

using static Lumora.Desktop.Tests.Window.WindowFixtures;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// The presentation layer in the real window: texts localized in English and Russian from the
/// game's tables, a sprite transition's glow over a world sprite, and UI widgets, all in one frame.
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class PresentationWindowTests : IDisposable
{
    private readonly FrameFolder folder = new();

    public void Dispose() => folder.Dispose();

    [SkippableFact]
    public void LocalizedTextsATransitionGlowAndWidgetsAreDrawn()
    {
        TestDisplay.Require();
        var options = new DesktopOptions { DataDirectory = folder["data"], WindowWidth = 1280, WindowHeight = 720 };
        var window = GameWindow.Open(options, out var error);
        Assert.True(window is not null, error);
        var shot = folder["presentation.png"];
        Text english, russian;
        using (window)
        {
            window.FeedsWindowInput = false;
            var scene = window.App.Scene;
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<GraphicRaycaster>();
            scene.CreateObject("EventSystem").AddComponent<EventSystem>();

            Localizer.Initialize("English");
            english = LocalizedText(scene, canvas, "English", 100);
            // This frame runs while English is still the current language, so the first text takes
            // its words before the switch. It is expected to keep them afterwards.
            window.Step();
            Localizer.Initialize("Russian");
            russian = LocalizedText(scene, canvas, "Russian", 250);
            window.Step();

            var panel = Element(scene, canvas, "Panel", 1200, 100, 500, 300).SceneObject.AddComponent<Image>();
            panel.Color = Color.FromBytes(230, 120, 40);
            // The button's offset counts from the panel's corner: 1200 + 50 and 100 + 50 put it at
            // (1250, 150), and its 200 by 80 size puts its centre at (1350, 190), the point
            // sampled below.
            var button = Element(scene, panel.SceneObject, "Button", 50, 50, 200, 80).SceneObject;
            button.AddComponent<Image>().Color = Color.FromBytes(40, 90, 200);
            button.AddComponent<Button>();
            // The widget kit's text seam, as counters write their numbers.
            var counter = Element(scene, canvas, "Counter", 100, 400, 500, 100).SceneObject;
            var counterText = counter.AddComponent<Text>();
            counterText.FontSize = 64;
            counterText.Color = Color.White;
            // The widget is given its Text before a number is written through it, so that the
            // number has somewhere to appear.
            counter.AddComponent<Lumora.Game.Presentation.Widgets.UI_Text>()._text = counterText;
            counter.GetComponent<Lumora.Game.Presentation.Widgets.UI_Text>()!.text = "12345";

            // A table in the world, changing its look behind the transition's glow.
            var table = window.Sprites.Get("Table");
            var lamp = scene.CreateObject("Lamp").AddComponent<SpriteRenderer>();
            lamp.Sprite = table;
            var transition = BuildTransition(scene);
            var began = false;
            // The listener is added before Begin, so the signal can't be missed even if it comes
            // at once.
            transition.onBegin.AddListener(() => began = true);
            // Both ends name the same renderer, so one object changes from the table's sprite to
            // the wall's.
            transition.Begin(new Transition.Info(lamp, table), new Transition.Info(lamp, window.Sprites.Get("Wall")));
            // The glows take some frames to get ready, so the wait follows the signal and gives up
            // after 300 frames.
            for (var i = 0; i < 300 && !began; i++) window.Step();
            Assert.True(began, "the transition's glows were never ready");
            window.Step(shot);
            Assert.Equal("English", english.Value);
            Assert.Equal("Русский", russian.Value);
        }

        var frame = TextureLoader.LoadFile(shot);
        var mapping = ScreenMapping.Fit(ScreenMapping.ReferenceResolution, new Vector2(1280, 720));
        Assert.True(BrightPixels(frame, mapping, new RectF(100, 100, 500, 100)) > 50, "the English text");
        Assert.True(BrightPixels(frame, mapping, new RectF(100, 250, 500, 100)) > 50, "the Russian text");
        Assert.True(BrightPixels(frame, mapping, new RectF(100, 400, 500, 100)) > 50, "the counter written through the widget kit");
        // This point is inside the panel, 50 units from its far edges and clear of the button.
        // With a scale of 2/3, x = 1650 becomes window pixel 1100.
        var panelAt = mapping.ScreenToWindow(new Vector2(1650, 350));
        var buttonAt = mapping.ScreenToWindow(new Vector2(1350, 190));
        Assert.Equal((230, 120, 40), Rgb(frame.GetPixel((int)panelAt.X, (int)panelAt.Y)));
        Assert.Equal((40, 90, 200), Rgb(frame.GetPixel((int)buttonAt.X, (int)buttonAt.Y)));
        // The glow is a blurred white silhouette over the table: the table's middle turns pale.
        var view = new WorldView(Vector2.Zero, 5.4f, ScreenMapping.ReferenceResolution);
        // The lamp was given no position, so its table is looked for at the world's origin.
        var tableAt = mapping.ScreenToWindow(view.WorldToScreen(Vector2.Zero));
        var centre = frame.GetPixel((int)tableAt.X, (int)tableAt.Y);
        // The three channels together must pass 450, an average of 150, so one channel may be
        // lower: 160, 150 and 145 make 455 and pass.
        Assert.True(centre.R8 + centre.G8 + centre.B8 > 3 * 150, $"the glow over the table: {centre.ToHex()}");
    }

    /// <summary>
    /// The key names the language itself, so the same key gives a different word in each language.
    /// The box is 500 by 100 at x = 100, the area later searched for bright pixels.
    /// </summary>
    private static Text LocalizedText(Scene scene, SceneObject canvas, string name, float y)
    {
        var o = Element(scene, canvas, name, 100, y, 500, 100).SceneObject;
        var text = o.AddComponent<Text>();
        text.FontSize = 64;
        text.Color = Color.White;
        o.AddComponent<LocalizeText>().key = "languageName";
        return text;
    }

    /// <summary>
    /// Both overlays must be in place before the transition is begun, one for the look it leaves
    /// and one for the look it brings.
    /// </summary>
    private static Transition BuildTransition(Scene scene)
    {
        var root = scene.CreateObject("Transition");
        var transition = root.AddComponent<Transition>();
        transition.sourceConclearer = Overlay(scene, root, "Source");
        transition.resultConcealer = Overlay(scene, root, "Result");
        return transition;
    }

    /// <summary>
    /// Each overlay draws with a renderer on its own child object, apart from the sprite that is
    /// changing.
    /// </summary>
    private static Conclearer Overlay(Scene scene, SceneObject parent, string name)
    {
        var o = scene.CreateObject(name, parent);
        var renderer = o.AddComponent<SpriteRenderer>();
        var overlay = o.AddComponent<Conclearer>();
        overlay.renderer = renderer;
        return overlay;
    }

    /// <summary>
    /// Channels are compared as whole bytes, which lets the panel and button colours be matched
    /// exactly.
    /// </summary>
    private static (int, int, int) Rgb(Color c) => (c.R8, c.G8, c.B8);
}
