using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.UI;

/// <summary>Draws a region (<see cref="UvRect"/>, 0..1, v up) of a texture over its whole rectangle; without a texture, a plain rectangle of its colour.</summary>
public sealed class RawImage : Graphic
{
    [EditorField] private Texture? texture;
    [EditorField] private RectF uvRect = new(0, 0, 1, 1);

    public Texture? Texture
    {
        get => texture;
        set => texture = value;
    }

    public RectF UvRect
    {
        get => uvRect;
        set => uvRect = value;
    }

    protected internal override void Draw(UIDrawContext context, Color color) =>
        context.AddRect(RectTransform, texture, RectTransform.Rect, uvRect, color);
}
