using System.Numerics;
using Lumora.Engine.Animation;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Tests.Animation;

/// <summary>An opacity the animation code can drive, as a transparency group would be.</summary>
internal sealed class AlphaProbe : Component, IAlphaTarget
{
    public float Alpha { get; set; } = 1f;
}

/// <summary>A sprite slot that remembers every sprite it was given.</summary>
internal sealed class SpriteSlot : Component, ISpriteTarget
{
    public List<Sprite?> Shown { get; } = new();

    public Sprite? Sprite
    {
        get => Shown.Count > 0 ? Shown[^1] : null;
        set => Shown.Add(value);
    }
}

/// <summary>
/// A value-driven component whose factor an animation moves, as a position lerp is. Not nested in a
/// test class: content names component types, and private nested classes are not names for content.
/// </summary>
internal sealed class LerpProbe : Component
{
    public float lerp = 0f;

    public int Nudges { get; private set; }

    /// <summary>An operation animation events and timeline markers can call, with an argument.</summary>
    public void Nudge(int by) => Nudges += by;
}

internal static class TestSprites
{
    private static readonly Texture atlas = new("atlas", 64, 64);

    /// <summary>A sprite of <paramref name="pixels"/> square at 100 pixels per unit, pivot in the centre.</summary>
    public static Sprite Make(string name, int pixels = 100) => new(name, atlas, new RectF(0, 0, Math.Min(pixels, 64), Math.Min(pixels, 64)), new Vector2(0.5f, 0.5f), pixelsPerUnit: Math.Min(pixels, 64));
}
