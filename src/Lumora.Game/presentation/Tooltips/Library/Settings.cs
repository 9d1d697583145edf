using System.Numerics;

namespace Lumora.Game.Presentation.Tooltips.Library;

/// <summary>The size and placement settings of a tooltip box (authored on the template).</summary>
[Serializable]
public struct Settings
{
    public AutoSizeSettings autosize;

    /// <summary>The font size; its integer part is used.</summary>
    public float textSize;

    /// <summary>The box size when the box does not fit its content.</summary>
    public Vector2 size;

    public Vector2 pivot;

    /// <summary>How far the box stands off its target.</summary>
    public float targetOffset;

    /// <summary>Kept with the settings; the placement does not use it.</summary>
    public float screenOffset;

    public Settings(AutoSizeSettings autosize, float textSize, Vector2 size, Vector2 pivot, float targetOffset, float screenOffset)
    {
        this.autosize = autosize;
        this.textSize = textSize;
        this.size = size;
        this.pivot = pivot;
        this.targetOffset = targetOffset;
        this.screenOffset = screenOffset;
    }
}
