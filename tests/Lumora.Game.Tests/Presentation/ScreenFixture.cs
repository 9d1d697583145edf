using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Input;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Tests.Presentation;

/// <summary>A headless 1280×720 screen with an event system, an overlay canvas that takes pointer hits, and helpers to build UI elements.</summary>
public sealed class ScreenFixture : IDisposable
{
    public ScreenFixture(int width = 1280, int height = 720)
    {
        Host = new HeadlessHost(new ApplicationOptions { ScreenWidth = width, ScreenHeight = height });
        Injector = new InputInjector(Host);
        Scene.CreateObject("EventSystem").AddComponent<EventSystem>();
        var canvasObject = Scene.CreateObject("Canvas");
        Canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();
    }

    public HeadlessHost Host { get; }

    public InputInjector Injector { get; }

    public Scene Scene => Host.Scene;

    public InputState Input => Host.Input;

    public Canvas Canvas { get; }

    /// <summary>An element anchored at the lower-left corner of its parent with its pivot there: its rectangle is (x, y, w, h) in parent units.</summary>
    public RectTransform Element(string name, float x, float y, float w, float h, SceneObject? parent = null)
    {
        var o = Scene.CreateObject(name, parent ?? Canvas.SceneObject);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    /// <summary>An element with an image that takes pointer hits.</summary>
    public SceneObject Panel(string name, float x, float y, float w, float h, SceneObject? parent = null)
    {
        var rt = Element(name, x, y, w, h, parent);
        rt.SceneObject.AddComponent<Image>();
        return rt.SceneObject;
    }

    public void Dispose() => Host.Dispose();
}
