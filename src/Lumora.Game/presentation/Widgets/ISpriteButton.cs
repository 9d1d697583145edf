namespace Lumora.Game.Presentation.Widgets;

/// <summary>Marks the clickables that react by themselves: the tap chain calls their <c>Clicked()</c> at once.</summary>
public interface ISpriteButton
{
}
