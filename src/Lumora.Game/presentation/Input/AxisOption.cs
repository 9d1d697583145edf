namespace Lumora.Game.Presentation.Input;

/// <summary>Which virtual axes a swipe or joystick source writes.</summary>
public enum AxisOption
{
    Both = 0,
    OnlyHorizontal = 1,
    OnlyVertical = 2,
}
