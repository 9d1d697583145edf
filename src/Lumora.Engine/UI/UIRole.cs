namespace Lumora.Engine.UI;

/// <summary>
/// What the UI's drawing and hit passes make of a component, fixed by its class: they ask it of
/// every component of every element each frame, where a type test of each against the graphic
/// base class would walk the class chain of every other component.
/// </summary>
internal enum UIRole : byte
{
    None,
    Graphic,
    Canvas,
    Group,
    Mask,
}
