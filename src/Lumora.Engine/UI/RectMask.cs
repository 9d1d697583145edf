using Lumora.Engine.Scenes;

namespace Lumora.Engine.UI;

/// <summary>
/// Clips what the object's children draw to the object's rectangle (its screen-aligned bounds),
/// and lets pointer hits reach them only inside it: the viewport of a scroll view carries one.
/// </summary>
public sealed class RectMask : Component
{
    public RectMask() => uiRole = UIRole.Mask;
}
