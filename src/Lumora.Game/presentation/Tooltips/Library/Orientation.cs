namespace Lumora.Game.Presentation.Tooltips.Library;

/// <summary>On which side of its target a tooltip box stands.</summary>
public enum Orientation
{
    Above = 0,
    Below = 1,
    Left = 2,
    Right = 3,
}
