/*
 * Backs ISpriteRendererView with plain properties and a dictionary of named floats, so a test can
 * read back through the same members whatever the code under test has set.
 */
using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Presentation.Rendering;

namespace Lumora.Game.Tests.Presentation.Rendering;

/// <summary>A sprite renderer for the tests: it keeps what it is given and draws nothing.</summary>
public sealed class TestSpriteRenderer : Component, ISpriteRendererView
{
    private readonly Dictionary<string, float> values = new();

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// Has no storage of its own: it reads and replaces the alpha part of Color, so assigning Color
    /// changes it too.
    /// </summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public string SortingLayerName { get; set; } = "Default";

    public int SortingOrder { get; set; }

    public SpriteDrawMode DrawMode { get; set; }

    public Vector2 Size { get; set; }

    public void SetFloat(string name, float value) => values[name] = value;

    /// <summary>
    /// A name that was not set reads as 0 instead of throwing.
    /// </summary>
    public float GetFloat(string name) => values.TryGetValue(name, out var v) ? v : 0f;
}
