using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Engine.Tests.UI;

/// <summary>A headless 1920×1080 screen with one overlay canvas that takes pointer hits, and helpers to build elements and press the pointer.</summary>
internal sealed class UIFixture : IDisposable
{
    public UIFixture(int width = 1920, int height = 1080)
    {
        Host = new HeadlessHost(new ApplicationOptions { ScreenWidth = width, ScreenHeight = height });
        Canvas = CreateCanvas("Canvas", 0);
        Scene.CreateObject("EventSystem").AddComponent<EventSystem>();
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public UISystem UI => UISystem.For(Scene);

    public Canvas Canvas { get; }

    public Canvas CreateCanvas(string name, int sortingOrder, SceneObject? parent = null, bool raycaster = true)
    {
        var o = Scene.CreateObject(name, parent);
        var canvas = o.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        if (parent is not null)
        {
            canvas.OverrideSorting = true;
            var rt = RectTransform.Of(o);
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.SizeDelta = Vector2.Zero;
        }
        if (raycaster) o.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>An element anchored at the lower-left corner of its parent, pivot at its lower left: its rectangle is (x, y, w, h) in parent units.</summary>
    public RectTransform Element(string name, SceneObject? parent, float x, float y, float w, float h)
    {
        var o = Scene.CreateObject(name, parent ?? Canvas.SceneObject);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    public Image ImageAt(string name, SceneObject? parent, float x, float y, float w, float h) =>
        Element(name, parent, x, y, w, h).SceneObject.AddComponent<Image>();

    /// <summary>The red of each quad of <paramref name="list"/>, in drawing order: which element a test's colours say came when.</summary>
    public static float[] QuadReds(DrawList list)
    {
        var reds = new List<float>();
        var v = list.Vertices;
        for (var i = 0; i < v.Length; i += 6) reds.Add(v[i].Color.R);
        return reds.ToArray();
    }

    public void Press(Vector2 p)
    {
        Host.Input.SetPointer(true, p);
        Host.Step();
    }

    public void Move(Vector2 p)
    {
        Host.Input.SetPointer(true, p);
        Host.Step();
    }

    public void Release(Vector2 p)
    {
        Host.Input.SetPointer(false, p);
        Host.Step();
    }

    public void Tap(Vector2 p)
    {
        Press(p);
        Release(p);
    }

    public DrawList Draw()
    {
        var list = new DrawList();
        UI.Draw(list);
        return list;
    }

    public void Dispose() => Host.Dispose();
}
