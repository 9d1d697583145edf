using System.Globalization;
using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Presentation.Widgets;

/// <summary>
/// Keeps a wide element, whose aspect-ratio fitter makes its width follow its height, within its
/// parent's width: when the element plus <see cref="addWidth"/> would be wider than the parent's
/// aspect allows, it is made lower so that it fits; otherwise its size delta is (0, 0). Runs at
/// start, when enabled and every frame; only when <see cref="fitter"/> is set and in the
/// height-controls-width mode.
/// </summary>
public sealed class FitAnchors : Component
{
    public AspectRatioFitter? fitter;

    /// <summary>The element's rectangle; its own by default.</summary>
    public RectTransform? rt;

    public float addWidth;

    /// <summary>Writes the five values of each fit to the log.</summary>
    public bool log;

    /// <summary>The canvas rebuilt after a change; the parent canvas by default.</summary>
    public Canvas? canvas;

    protected override void Start() => Fit();

    protected override void OnEnable() => Fit();

    protected override void Update() => Fit();

    internal void Fit()
    {
        if (!fitter.IsAlive() || fitter.Mode != AspectRatioFitter.AspectMode.HeightControlsWidth) return;
        if (!rt.IsAlive()) rt = GetComponent<RectTransform>();
        if (!rt.IsAlive()) return;
        if (!canvas.IsAlive()) canvas = SceneObject.GetComponentInParent<Canvas>(includeInactive: true);
        var rect = rt.Rect;
        var delta = rt.SizeDelta;
        var pw = rect.Width - delta.X;
        var ph = rect.Height - delta.Y;
        if (ph <= 0 || rect.Height <= 0) return;
        var pa = pw / ph;
        var ea = (rect.Width + addWidth) / rect.Height;
        var ratio = fitter.AspectRatio > 0 ? fitter.AspectRatio : 0.001f;
        var wanted = ea > pa ? new Vector2(0, (pw - addWidth) / ratio - ph) : Vector2.Zero;
        if (log)
            Log.Info(string.Join(' ', new[] { pw, ph, pa, ea, wanted.Y }.Select(v => v.ToString(CultureInfo.InvariantCulture))));
        // The width is the fitter's to set; only a change of height needs a new layout.
        if (wanted.Y == delta.Y) return;
        rt.SizeDelta = wanted;
        if (canvas.IsAlive()) LayoutRebuilder.ForceRebuild(canvas.RootCanvas.RectTransform);
        else LayoutRebuilder.ForceRebuild(rt);
    }
}
