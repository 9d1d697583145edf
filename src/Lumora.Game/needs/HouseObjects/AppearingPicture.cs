using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// The appearance of a house object that is only pictures (scenery a house brings in at a later
/// level): hidden, its pictures are off; it comes in through the transition over its first
/// picture, every picture switching on at the glow's peak. It takes no modifiers.
/// </summary>
public sealed class AppearingPicture : Component, IAppearable
{
    public List<SpriteRenderer> images = new();

    public void Show() => SetShown(true);

    public void Hide() => SetShown(false);

    public void ShowVFX(Action? onMiddle, Action? onFinish)
    {
        var first = images.Count > 0 ? images[0] : null;
        UpgradeTransition.Run(first, first?.Sprite, true, onMiddle, onFinish);
    }

    private void SetShown(bool shown)
    {
        foreach (var image in images)
            if (image.IsAlive()) image.Enabled = shown;
    }
}
