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
using Lumora.Engine.Animation.Timeline;
using Lumora.Engine.Diagnostics;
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
public abstract class IntroCutscene : ImplementerBase, IIntroCutscene, IAllowanceChecker
{
    public const string StartDialogueEvent = "StartDialogue";
    public const string AskMotherNameEvent = "AskMotherName";

    public TimelinePlayer? director;

    [NonSerialized] public readonly List<HideForeground> foregrounds = new();

    protected IDataBus? databus;

    /// <summary>The caption panel, for the intros that type captions.</summary>
    protected CutsceneCanvas? canvas;

    [NonSerialized] public bool canSkip;
    [NonSerialized] public bool typing = true;

    private bool holding;
    private Dialogue? heldDialogue;

    /// <summary>The operations of the script that the timeline's markers may call.</summary>
    public abstract IReadOnlyCollection<string> Calls { get; }

    /// <summary>Whether the level's dialogue is held back until "StartDialogue".</summary>
    public bool HoldsDialogue => holding;

    /// <summary>The shown text of a caption's key; the key itself when the tables lack it.</summary>
    protected static string Caption(string key) => Lumora.Game.Presentation.Localization.Localizer.GetString(key, key) ?? key;

    protected void ListenToCaptions()
    {
        if (canvas is null) return;
        canvas.onTyped += OnTyped;
        canvas.onClick += OnClick;
        canvas.onSkip += OnSkip;
    }

    protected void StopListeningToCaptions()
    {
        if (canvas is null) return;
        canvas.onTyped -= OnTyped;
        canvas.onClick -= OnClick;
        canvas.onSkip -= OnSkip;
    }

    private void OnTyped() => typing = false;

    /// <summary>A tap on the captions after the caption is out: the skip label shows.</summary>
    protected virtual void OnClick()
    {
        if (typing) return;
        canSkip = true;
        canvas?.SkipState(true);
    }

    private void OnSkip()
    {
        if (canSkip) Skipped();
    }

    /// <summary>A tap on the shown skip label.</summary>
    protected virtual void Skipped()
    {
    }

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
        if (director.IsAlive()) director!.Play();
    }

    /// <summary>Checks the timeline when the level is set up and logs each problem; the cutscene plays what it can.</summary>
    protected void CheckTimeline()
    {
        foreach (var problem in TimelineProblems()) Log.Error("[Cutscene] " + problem);
    }

    /// <summary>
    /// What is wrong with the cutscene's timeline document, each naming the file and the track: no
    /// timeline or no length, keys or markers out of time order or outside the timeline, a track
    /// whose object is not under the player, a marker calling an operation the script lacks.
    /// </summary>
    public List<string> TimelineProblems()
    {
        var problems = new List<string>();
        if (!director.IsAlive() || director!.timeline is not { } timeline)
        {
            problems.Add($"'{SceneObject.Name}' has no timeline to play.");
            return problems;
        }
        var file = timeline.ContentPath;
        if (!(timeline.duration > 0)) problems.Add($"{file}: duration {Number(timeline.duration)} is not above 0.");
        for (var i = 0; i < timeline.tracks.Count; i++)
        {
            var track = timeline.tracks[i];
            var where = $"{file}: tracks[{i}] ('{track.name}')";
            if (!string.IsNullOrEmpty(track.path) && director.SceneObject.Find(track.path) is null)
                problems.Add($"{where}: no object '{track.path}' under '{director.SceneObject.Name}'.");
            CheckTimes(problems, where + ".keys", track.keys.Select(k => k.time).ToList(), timeline.duration);
            CheckTimes(problems, where + ".markers", track.markers.Select(m => m.time).ToList(), timeline.duration);
            foreach (var interval in track.intervals)
                if (!(interval.end > interval.start)) problems.Add($"{where}: the interval {Number(interval.start)}..{Number(interval.end)} s is empty.");
            foreach (var marker in track.markers)
                if (!string.IsNullOrEmpty(marker.operation) && (!string.IsNullOrEmpty(track.path) || !Calls.Contains(marker.operation)))
                    problems.Add($"{where}: the marker at {Number(marker.time)} s calls '{marker.operation}', which {GetType().Name} does not have.");
        }
        return problems;
    }

    private static void CheckTimes(List<string> problems, string where, List<float> times, float duration)
    {
        for (var i = 0; i < times.Count; i++)
        {
            if (!(times[i] >= 0) || times[i] > duration) problems.Add($"{where}[{i}] at {Number(times[i])} s lies outside 0..{Number(duration)} s.");
            if (i > 0 && times[i] < times[i - 1]) problems.Add($"{where}[{i}] at {Number(times[i])} s comes before the one above it.");
        }
    }

    private static string Number(float value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Stops the timeline and shows its moment <paramref name="seconds"/> (the end state of a skip).</summary>
    protected void JumpTimeline(float seconds)
    {
        if (!director.IsAlive()) return;
        director!.Pause();
        director.CurrentTime = seconds;
        director.Evaluate();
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
        if (Scene?.FindFirst<CutscenesModule>()?.btnSkip is { } button && button.IsAlive()) button.SceneObject.SetActive(false);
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

    protected override void OnDestroy()
    {
        StopListeningToCaptions();
        ReleaseDialogue();
    }
}
