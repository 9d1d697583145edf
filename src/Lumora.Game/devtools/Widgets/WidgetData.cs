namespace Lumora.Game.Devtools.Widgets;

/// <summary>The base of the value records that widgets keep across runs.</summary>
public class WidgetData
{
}
