using Lumora.Engine.Rendering;

namespace Lumora.Game.Needs;

/// <summary>An apple: its two pictures can be switched from authored reactions (a dirty or a clean apple).</summary>
public class Apple : Food
{
    /// <summary>The apple's icon in the hands display.</summary>
    public void SetIcon(Sprite? sprite) => icon = sprite;

    /// <summary>The apple's picture in the mother's hand.</summary>
    public void SetInHandIcon(Sprite? sprite) => inHandIcon = sprite;
}
