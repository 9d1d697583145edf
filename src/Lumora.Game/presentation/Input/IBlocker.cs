namespace Lumora.Game.Presentation.Input;

/// <summary>A UI element that can block the touch controls (camera pan and zoom, swipe axes) while it is pressed.</summary>
public interface IBlocker
{
    bool blocked { get; }
}
