using Lumora.Engine.Scenes;

namespace Lumora.Game.Presentation.Audio;

/// <summary>The click of a button: <see cref="Play"/>, bound to the button's click, plays <see cref="clipName"/> once in group 0, reusing the source that holds it.</summary>
public sealed class ButtonSound : Component
{
    public string clipName = "regular_button_click";

    public void Play() => SFXPlayer.Play(SFXLibrary.GetClip(clipName), false, true, 1f, 0);
}
