/*
 * Divides the corners of the safe area by the screen size to get fractional anchors, checking
 * every frame but writing only when the area differs from the last one applied.
 */
using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Presentation.Widgets;

/// <summary>Anchors its panel to the screen's safe area (<see cref="DeviceDisplay.SafeArea"/>), on creation and whenever the area changes.</summary>
public sealed class SafeArea : Component
{
    [NonSerialized] public RectTransform? _panel;
    [NonSerialized] public RectF _lastSafeArea;

    protected override void Awake()
    {
        _panel = RectTransform.Of(SceneObject);
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var area = DeviceDisplay.SafeArea(Application);
        if (area == _lastSafeArea || !_panel.IsAlive() || Application is not { } app) return;
        if (app.ScreenWidth <= 0 || app.ScreenHeight <= 0) return;
        // Stored only after the guards pass, so an area seen before the panel or screen size is
        // ready is tried again next frame.
        _lastSafeArea = area;
        var screen = new Vector2(app.ScreenWidth, app.ScreenHeight);
        _panel.AnchorMin = area.Min / screen;
        _panel.AnchorMax = area.Max / screen;
    }
}
