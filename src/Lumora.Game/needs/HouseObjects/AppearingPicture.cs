using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// The appearance of a house object that is only a picture (scenery a house brings in at a later
/// level): hidden, its picture is off; it comes in through the transition, the picture switching
/// on at the glow's peak. It takes no modifiers.
/// </summary>
public sealed class AppearingPicture : Component, IAppearable
{
    public SpriteRenderer? image;

    public void Show()
    {
        if (image.IsAlive()) image.Enabled = true;
    }

    public void Hide()
    {
        if (image.IsAlive()) image.Enabled = false;
    }

    public void ShowVFX(Action? onMiddle, Action? onFinish) => UpgradeTransition.Run(image, image?.Sprite, true, onMiddle, onFinish);
}
