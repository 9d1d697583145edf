namespace Lumora.Engine.UI;

/// <summary>How a root canvas turns the screen size into its scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>The canvas's own <see cref="Canvas.ScaleFactor"/> setting, whatever the screen.</summary>
    ConstantPixelSize,

    /// <summary>A blend (<see cref="Canvas.MatchWidthOrHeight"/>, 0 width to 1 height) of the width and height ratios to the reference resolution, taken in log space.</summary>
    MatchWidthOrHeight,

    /// <summary>The larger of the two ratios: the canvas is never larger than the reference resolution (on another aspect one side of the reference area falls off the screen).</summary>
    Shrink,

    /// <summary>The smaller of the two ratios: the canvas is never smaller than the reference resolution (the whole reference area is on the screen).</summary>
    Expand,
}
