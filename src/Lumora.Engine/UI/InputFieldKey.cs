namespace Lumora.Engine.UI;

/// <summary>The editing keys an <see cref="InputField"/> understands.</summary>
public enum InputFieldKey
{
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,

    /// <summary>Ends the edit, keeping the text.</summary>
    Enter,

    /// <summary>Ends the edit, restoring the text it had when the edit began.</summary>
    Escape,
}
