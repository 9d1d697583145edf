namespace Lumora.Game.Devtools.Widgets;

/// <summary>What a chart draws: the line and the points, the line only, or the points only.</summary>
public enum DrawMode
{
    Both = 0,
    Height = 1,
    Width = 2,
}
