using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.UI;

/// <summary>
/// Outlines the <see cref="Text"/> on the same object: four copies in <see cref="EffectColor"/>,
/// offset by ±<see cref="EffectDistance"/> (canvas units), drawn under the text. The copies take the
/// opacity of the characters they outline, so hidden characters stay hidden.
/// </summary>
public sealed class Outline : Component
{
    [EditorField] private Color effectColor = new(0, 0, 0, 0.5f);
    [EditorField] private Vector2 effectDistance = new(1, -1);

    public Color EffectColor
    {
        get => effectColor;
        set => effectColor = value;
    }

    public Vector2 EffectDistance
    {
        get => effectDistance;
        set => effectDistance = value;
    }
}
