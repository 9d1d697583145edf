using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>A clock hand that follows a fill image: a full image points up, and the hand turns clockwise as it empties.</summary>
public sealed class HourHand : Component
{
    public Image? watch;

    public RectTransform? arrow;

    protected override void LateUpdate()
    {
        if (!watch.IsAlive() || !arrow.IsAlive()) return;
        arrow.Transform.LocalRotation = (1f - watch.FillAmount) * -360f;
    }
}
