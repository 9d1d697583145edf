using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Presentation.Effects;

/// <summary>A cross-fade of two UI images driven by one animated value: <see cref="im1"/> shows at <see cref="val"/>, <see cref="im2"/> at 1 − <see cref="val"/>.</summary>
public sealed class Flashbacker : Component
{
    public Image? im1;

    public Image? im2;

    public float val;

    protected override void Update()
    {
        if (im1.IsAlive()) im1.Color = im1.Color.WithAlpha(val);
        if (im2.IsAlive()) im2.Color = im2.Color.WithAlpha(1f - val);
    }
}
