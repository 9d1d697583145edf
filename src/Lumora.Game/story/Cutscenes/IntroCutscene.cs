using System.Collections;
using Lumora.Engine.Audio;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Game.Characters;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Modules;
using Lumora.Game.Presentation.Audio;
using Lumora.Game.Presentation.Effects;
using Lumora.Game.Story.Cutscenes.Timelines;
using Lumora.Game.Story.Dialogues;
using EngineApplication = Lumora.Engine.Hosting.Application;

namespace Lumora.Game.Story.Cutscenes;

/// <summary>
/// What the intro cutscenes share: their timeline, the stored flags, the house facade, the real
/// characters that the timeline's figures stand in for, and holding back the level's dialogue.
/// </summary>
/// <remarks>
/// An intro not yet watched holds the level's dialogue: the director's start of it is refused
/// (the dialogue panel's "StartDialogue" permission) and kept, and the named event
/// "StartDialogue" that ends the intro (or the mother-name prompt after it) starts it. A watched
/// intro holds nothing, so its level starts its dialogue at once as any other level does.
/// </remarks>
public abstract class IntroCutscene : ImplementerBase, IIntroCutscene, ITimelineReceiver, IAllowanceChecker
{
    public const string StartDialogueEvent = "StartDialogue";
    public const string AskMotherNameEvent = "AskMotherName";

    public TimelinePlayer? director;

    [NonSerialized] public readonly List<HideForeground> foregrounds = new();

    protected IDataBus? databus;

    private bool holding;
    private Dialogue? heldDialogue;

    public abstract IReadOnlyCollection<string> Calls { get; }

    public abstract void OnSignal(string call, int index);

    /// <summary>Whether the level's dialogue is held back until "StartDialogue".</summary>
    public bool HoldsDialogue => holding;

    protected static IStoredSettings? Storage => EngineApplication.Current?.Settings;

    protected static bool Watched(string key) => Storage?.GetInt(key, 0) == 1;

    protected static void MarkWatched(string key) => Storage?.SetInt(key, 1);

    /// <summary>Silences the cutscene's own sources when the player switched sound or music off.</summary>
    protected static void FollowSoundSettings(AudioSource? sfx, AudioSource? music)
    {
        if (Storage?.GetInt(Music.SfxOnKey, 1) == 0 && sfx.IsAlive()) sfx!.Volume = 0;
        if (Storage?.GetInt(Music.MusicOnKey, 1) == 0 && music.IsAlive()) music!.Volume = 0;
    }

    protected void PlayTimeline()
    {
        if (!director.IsAlive()) return;
        director!.Receiver = this;
        director.Play();
    }

    /// <summary>Takes every facade fader of the scene and shows the facade: the intro plays outside the house.</summary>
    protected void ShowFacade(bool disable)
    {
        foregrounds.Clear();
        if (Scene is { } scene) foregrounds.AddRange(scene.FindAll<HideForeground>());
        foreach (var facade in foregrounds)
        {
            facade.disabled = disable;
            facade.FadeIn();
            facade.alpha = 1;
        }
    }

    /// <summary>Lets the facade follow the camera again and fade out: the rooms show.</summary>
    protected void HideFacade()
    {
        foreach (var facade in foregrounds)
        {
            if (!facade.IsAlive()) continue;
            facade.disabled = false;
            facade.FadeOut();
        }
    }

    /// <summary>Waits frame by frame until the character <paramref name="name"/> is registered, then hides it and hands it on.</summary>
    protected IEnumerator HideWhenRegistered(string name, Action<Character>? found = null)
    {
        Character? character;
        while ((character = CharactersManager.Instance.Get(name)) is null || !character.IsAlive()) yield return null;
        character.SceneObject.SetActive(false);
        found?.Invoke(character);
    }

    protected static void Show(string name)
    {
        var character = CharactersManager.Instance.Get(name);
        if (character.IsAlive()) character!.SceneObject.SetActive(true);
    }

    protected void HideDirectorSkip()
    {
        if (Scene?.FindFirst<CutscenesModule>()?.btnSkip is { } button && button.IsAlive()) button.SetActive(false);
    }

    /// <summary>Holds the level's dialogue back until the named event "StartDialogue".</summary>
    protected void HoldDialogue()
    {
        if (holding) return;
        holding = true;
        Permissions.AddForbider(StartDialogueEvent, this);
        EventDelegate.GetEvent(StartDialogueEvent).AddListener(OnStartDialogue);
    }

    // The panel asks before every start; while the intro runs the level's dialogue waits here.
    bool IAllowanceChecker.IsAllowed(string name, IDataProvider? data)
    {
        if (data?.Get<Dialogue>("Dialogue") is { } dialogue) heldDialogue = dialogue;
        return false;
    }

    private void OnStartDialogue(string name, IDataProvider? data)
    {
        var dialogue = heldDialogue;
        ReleaseDialogue();
        if (dialogue is not null && DialogueController.instance.IsAlive()) DialogueController.instance!.StartDialogue(dialogue);
    }

    /// <summary>Stops holding the dialogue without starting it.</summary>
    protected void ReleaseDialogue()
    {
        if (!holding) return;
        holding = false;
        heldDialogue = null;
        Permissions.RemoveForbider(StartDialogueEvent, this);
        EventDelegate.GetEvent(StartDialogueEvent).RemoveListener(OnStartDialogue);
    }

    protected override void OnDestroy() => ReleaseDialogue();
}
