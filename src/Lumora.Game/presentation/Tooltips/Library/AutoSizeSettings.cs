namespace Lumora.Game.Presentation.Tooltips.Library;

/// <summary>How a tooltip box takes its size.</summary>
public enum AutoSizeSettings
{
    /// <summary>The box has the set size; the text has its set font size.</summary>
    None = 0,

    /// <summary>The box fits its content; the text has its set font size.</summary>
    RectSize = 1,

    /// <summary>The box has the set size; the text's font fits the box.</summary>
    TextSize = 2,

    /// <summary>Nothing is changed: the template's own layout stands.</summary>
    Custom = 3,
}
