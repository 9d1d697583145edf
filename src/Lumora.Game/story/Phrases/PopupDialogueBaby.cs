using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Presentation.Audio;

namespace Lumora.Game.Story.Phrases;

/// <summary>The baby's bubble anchor: a phrase also plays the baby's happy voice (once at a time) and happy animation.</summary>
public sealed class PopupDialogueBaby : PopupDialogue
{
    /// <summary>The sound group of the characters' voices.</summary>
    public const int VoiceGroup = 9;

    public Baby? _baby;

    public string babyHappySFX = string.Empty;

    /// <summary>The source the voice played on last.</summary>
    public MyAudioSource? sfx { get; private set; }

    public override void ShowPhrase(string text)
    {
        base.ShowPhrase(text);
        if (sfx.IsAlive() && sfx.isPlaying && string.Equals(sfx.clip?.Name, babyHappySFX, StringComparison.Ordinal)) return;
        if (!string.IsNullOrEmpty(babyHappySFX)) sfx = SFXPlayer.Play(babyHappySFX, false, false, 1f, VoiceGroup);
        if (_baby.IsAlive()) _baby.PlayAnimationHappy();
    }
}
