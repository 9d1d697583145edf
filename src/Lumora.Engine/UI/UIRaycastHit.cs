using System.Numerics;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.UI;

/// <summary>One graphic under a screen point, as reported by <see cref="UISystem.RaycastAll"/> (front to back).</summary>
public readonly record struct UIRaycastHit(Graphic Graphic, Canvas Canvas, Vector2 ScreenPosition, int SortingOrder)
{
    /// <summary>The object of the graphic that was hit.</summary>
    public SceneObject SceneObject => Graphic.SceneObject;

    /// <summary>The object layer of the hit object (0 to 31).</summary>
    public int Layer => Graphic.SceneObject.Layer;
}
