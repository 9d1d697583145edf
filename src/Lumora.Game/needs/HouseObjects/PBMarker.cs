using System.Globalization;
using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>A marker riding the end of a progress bar's fill; hidden while the bar is empty or full.</summary>
public sealed class PBMarker : Component
{
    public Image? progressbar;

    public RectTransform? marker;

    private RectTransform? rect;
    private float lastFill, lastWidth, lastX;
    private Image? markerImage;

    /// <summary>The last placement, for the developer's eye: fill, bar width and the marker's x.</summary>
    public string info => lastFill.ToString(CultureInfo.InvariantCulture) + " " + lastWidth.ToString(CultureInfo.InvariantCulture) + " -> " + lastX.ToString(CultureInfo.InvariantCulture);

    protected override void Start() => markerImage = marker.IsAlive() ? marker.GetComponent<Image>() : null;

    protected override void LateUpdate()
    {
        if (!progressbar.IsAlive() || !marker.IsAlive()) return;
        rect ??= marker.ParentRect;
        if (rect is null) return;
        var fill = progressbar.FillAmount;
        var width = rect.Rect.Width;
        var x = fill * width;
        (lastFill, lastWidth, lastX) = (fill, width, x);
        if (markerImage.IsAlive())
        {
            if (markerImage.Enabled && (fill >= 1f || fill <= 0f)) markerImage.Enabled = false;
            else if (!markerImage.Enabled && fill > 0f && fill < 1f) markerImage.Enabled = true;
        }
        marker.AnchoredPosition = new Vector2(x, 0f);
    }
}
