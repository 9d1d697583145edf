namespace Lumora.Game.Presentation.Input;

/// <summary>
/// Named virtual buttons with their edges of this frame, as the game-state set-up reads them;
/// <see cref="InputManager"/>, the registry of named buttons and axes, is the one in play.
/// </summary>
public interface IButtonInput
{
    /// <summary>True in the frame after the button went down; false for a name never registered.</summary>
    bool GetButtonDown(string name);

    /// <summary>True in the frame after the button went up; false for a name never registered.</summary>
    bool GetButtonUp(string name);
}
