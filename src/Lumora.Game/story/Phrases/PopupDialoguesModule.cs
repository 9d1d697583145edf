using System.Collections;
using System.Globalization;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Library.Helpers;
using Lumora.Game.Core.Modules;
using Lumora.Game.Core.Startup;
using Lumora.Game.Presentation.Audio;
using Lumora.Game.Presentation.Input;
using Lumora.Game.Presentation.Localization;
using Lumora.Game.Story.Bubbles;

namespace Lumora.Game.Story.Phrases;

/// <summary>
/// Who says what in the speech bubbles, between the end of a level's dialogues
/// (<see cref="GameActions.DialogsFinished"/>) and the start of play
/// (<see cref="GameActions.StartingGame"/>): first the level's own story, phrase after phrase,
/// until it has been told to its end once (stored "PDFinished" + house + "_" + level = 1); after a
/// lost level one consolation phrase instead; then, whenever a character is tapped, one of its tap
/// phrases. A set-up object of the "Implementations" group: its bus listeners last the scene load,
/// a reset readies it for the next level. Taps and random picks are in
/// <c>PopupDialoguesModule.Taps.cs</c>. Main thread only.
/// </summary>
public sealed partial class PopupDialoguesModule : ImplementerBase
{
    /// <summary>The permission a tap asks before it hides or asks for a bubble.</summary>
    public const string HidePermission = "PopupDialogueHide";

    /// <summary>The consolation phrases after a lost level: (character, key).</summary>
    public static readonly (string character, string key)[] FailPhrases =
    {
        ("Mother", "house1_fail1_mother"), ("Husband", "house1_fail1_arthur"), ("Daughter", "house1_fail1_jenny"),
    };

    /// <summary>The random source of the fail and tap phrases; tests give a seeded one.</summary>
    public static Random RandomSource
    {
        get => ownRandomSource ?? LibraryRandom.Source;
        set => ownRandomSource = value;
    }

    private static Random? ownRandomSource;

    /// <summary>The last level was lost, and no continue or win came after: survives resets and reloads.</summary>
    public static bool lose { get; set; }

    private readonly Dictionary<string, PopupDialogue> characters = new(StringComparer.Ordinal);
    private readonly List<PhraseSettings> phrasesToDisplay = new();
    private IReadOnlyList<PhraseSettings> phrases = Array.Empty<PhraseSettings>();
    private IReadOnlyList<PhraseSettings> randomPhrases = Array.Empty<PhraseSettings>();
    private IDataBus? databus;
    private IInput? input;
    private bool listeningToTaps;
    private bool subscribed;
    private RoutineHandle bubbles;
    private PopupDialogueSystem? display;
    private bool nextPhraseHooked;
    private bool nextRandomHooked;
    private PhraseSettings? nextRandomPhrase;

    /// <summary>Story phrases are being told.</summary>
    public bool story { get; private set; } = true;

    /// <summary>Bubbles may be asked for: set once the routine after the dialogues has run.</summary>
    public bool ready { get; private set; }

    public int currLevelNumber { get; private set; } = -1;

    /// <summary>The house the loaded level belongs to.</summary>
    public int currHouseNumber { get; private set; }

    public Level? currLevel { get; private set; }

    /// <summary>Index of the story phrase being told in <see cref="PhrasesToDisplay"/>.</summary>
    public int currPhrase { get; private set; }

    /// <summary>A panel is open: taps are ignored and the bubble's time stands.</summary>
    public bool paused { get; private set; }

    /// <summary>The story of the current level, in order.</summary>
    public IReadOnlyList<PhraseSettings> PhrasesToDisplay => phrasesToDisplay;

    /// <summary>The stored key that marks a level's story as told, per house and level.</summary>
    public static string FinishedKey(int house, int level) =>
        "PDFinished" + house.ToString(CultureInfo.InvariantCulture) + "_" + level.ToString(CultureInfo.InvariantCulture);

    public override void Implement(IDataBus bus, Action<bool> onFinish)
    {
        databus = bus;
        StartRoutine(SetUp(bus, onFinish));
    }

    public override void Reset(Action<bool> onFinish)
    {
        StopRoutine(bubbles);
        bubbles = default;
        UnhookDisplay();
        StopListeningToTaps();
        currPhrase = 0;
        ready = false;
        currLevelNumber = -1;
        story = true;
        nextRandomPhrase = null;
        // The anchors leave the registry themselves as their characters are put away.
        LevelController.Instance.onInited += OnLevelLoaded;
        onFinish?.Invoke(true);
    }

    protected override void OnDestroy()
    {
        UnhookDisplay();
        StopListeningToTaps();
        LevelController.Instance.onInited -= OnLevelLoaded;
        if (databus is null || !subscribed) return;
        databus.RemoveListener(GameActions.AllModulesInitialized, OnAllModulesInitialized);
        databus.RemoveListener(GameActions.StartingGame, OnStartingGame);
        databus.RemoveListener(GameActions.PanelOpening, OnPanelOpening);
        databus.RemoveListener(GameActions.PanelClosed, OnPanelClosed);
        databus.RemoveListener(GameActions.Fail, OnFail);
        databus.RemoveListener(GameActions.Continue, OnNotLost);
        databus.RemoveListener(GameActions.Win, OnNotLost);
        databus.RemoveListener(GameActions.DialogsFinished, OnDialogsFinished);
    }

    protected override void Update()
    {
        if (AlternativeMusicLoud() && display is { isShows: true } shown) shown.Hide();
    }

    private IEnumerator SetUp(IDataBus bus, Action<bool> onFinish)
    {
        yield return null;
        Request<IInput>(bus, "UserInputModule", found => input = found);
        LevelController.Instance.onInited += OnLevelLoaded;
        if (!subscribed)
        {
            subscribed = true;
            bus.OnSignal(GameActions.AllModulesInitialized, OnAllModulesInitialized);
            bus.OnSignal(GameActions.StartingGame, OnStartingGame);
            bus.OnSignal(GameActions.PanelOpening, OnPanelOpening);
            bus.OnSignal(GameActions.PanelClosed, OnPanelClosed);
            bus.OnSignal(GameActions.Fail, OnFail);
            bus.OnSignal(GameActions.Continue, OnNotLost);
            bus.OnSignal(GameActions.Win, OnNotLost);
            bus.OnSignal(GameActions.DialogsFinished, OnDialogsFinished);
        }
        onFinish?.Invoke(true);
    }

    private void OnLevelLoaded()
    {
        currLevel = LevelController.Instance.loadedLevel;
        currLevelNumber = currLevel?.levelNumber ?? -1;
        currHouseNumber = LevelController.Instance.loadedHouseInd;
    }

    private void OnAllModulesInitialized(GameActions action, IDataProvider? data)
    {
        if (input is null || listeningToTaps) return;
        input.OnClick += OnClick;
        listeningToTaps = true;
    }

    private void OnStartingGame(GameActions action, IDataProvider? data)
    {
        StopListeningToTaps();
        // The bubbles belong before play: a story still waiting to begin is not told during it.
        StopRoutine(bubbles);
        bubbles = default;
        ready = false;
        UnhookDisplay();
        if (Display() is { isShows: true } shown) shown.Hide();
    }

    private void OnPanelOpening(GameActions action, IDataProvider? data)
    {
        paused = true;
        Display()?.Pause(true);
    }

    private void OnPanelClosed(GameActions action, IDataProvider? data)
    {
        paused = false;
        Display()?.Pause(false);
    }

    private static void OnFail(GameActions action, IDataProvider? data) => lose = true;

    private static void OnNotLost(GameActions action, IDataProvider? data) => lose = false;

    private void OnDialogsFinished(GameActions action, IDataProvider? data)
    {
        if (GameState.restart) return;
        StopRoutine(bubbles);
        bubbles = StartRoutine(Bubbles());
    }

    private IEnumerator Bubbles()
    {
        yield return new WaitSeconds(0.5f);
        while (paused) yield return null;
        bubbles = default;
        ready = true;
        if (House.instance is not { } house || !house.IsAlive()) yield break;
        if (Display() is not { } shown)
        {
            Log.Warning("[Popup] There is no speech bubble in the scene; the characters stay silent.");
            yield break;
        }

        phrasesToDisplay.Clear();
        var database = house.CharacterPhrasesDatabase;
        phrases = database?.Phrases ?? Array.Empty<PhraseSettings>();
        randomPhrases = database?.UniversalPhrases ?? Array.Empty<PhraseSettings>();
        foreach (var anchor in PopupDialoguesManager.Instance.All())
            if (anchor.IsAlive()) characters[anchor.characterName] = anchor;

        CollectStory();
        Log.Info("[Popup] Found " + characters.Count.ToString(CultureInfo.InvariantCulture) + " characters and "
            + phrasesToDisplay.Count.ToString(CultureInfo.InvariantCulture) + " phrases " + (lose ? "True" : "False"));

        if (lose)
        {
            var (character, key) = ChooseFailPhrase();
            phrasesToDisplay.Clear();
            if (Anchor(character) is { } anchor) anchor.ShowPhrase(Text(key));
            lose = false;
        }

        currPhrase = 0;
        if (Stored()?.GetInt(FinishedKey(currHouseNumber, currLevelNumber), 0) == 1 || phrasesToDisplay.Count == 0)
        {
            story = false;
            HookNextRandom(shown);
            yield break;
        }
        while (currPhrase < phrasesToDisplay.Count && Anchor(phrasesToDisplay[currPhrase].character) is null) currPhrase++;
        if (currPhrase < phrasesToDisplay.Count) Anchor(phrasesToDisplay[currPhrase].character)!.ShowPhrase(Text(phrasesToDisplay[currPhrase].key));
        HookNextPhrase(shown);
    }

    /// <summary>The level's story: from its first phrase said by a present character, the run of phrases of that level.</summary>
    private void CollectStory()
    {
        var first = -1;
        for (var i = 0; i < phrases.Count; i++)
        {
            if (phrases[i] is { } p && p.level == currLevelNumber && Anchor(p.character) is not null)
            {
                first = i;
                break;
            }
        }
        if (first < 0) return;
        for (var i = first; i < phrases.Count && phrases[i] is { } p && p.level == currLevelNumber; i++) phrasesToDisplay.Add(p);
    }

    private (string character, string key) ChooseFailPhrase()
    {
        if (RandomSource.NextDouble() < 0.5) return FailPhrases[0];
        if (characters.ContainsKey("Husband") && RandomSource.NextDouble() < 0.5) return FailPhrases[1];
        return FailPhrases[2];
    }

    /// <summary>Each time a story bubble has hidden: the next phrase, or the end of the story.</summary>
    private void NextPhrase()
    {
        Log.Info("[Popup] Next phrase");
        currPhrase++;
        if (currPhrase < phrasesToDisplay.Count && Anchor(phrasesToDisplay[currPhrase].character) is { } anchor)
        {
            anchor.ShowPhrase(Text(phrasesToDisplay[currPhrase].key));
            return;
        }
        Stored()?.SetInt(FinishedKey(currHouseNumber, currLevelNumber), 1);
        story = false;
        if (Display() is { } shown) HookNextRandom(shown);
    }

    private void HookNextPhrase(PopupDialogueSystem shown)
    {
        if (nextRandomHooked) shown.onHided -= NextRandomPhrase;
        nextRandomHooked = false;
        if (!nextPhraseHooked) shown.onHided += NextPhrase;
        nextPhraseHooked = true;
    }

    private void HookNextRandom(PopupDialogueSystem shown)
    {
        if (nextPhraseHooked) shown.onHided -= NextPhrase;
        nextPhraseHooked = false;
        if (!nextRandomHooked) shown.onHided += NextRandomPhrase;
        nextRandomHooked = true;
    }

    private void UnhookDisplay()
    {
        if (display.IsAlive())
        {
            display.onHided -= NextPhrase;
            display.onHided -= NextRandomPhrase;
        }
        nextPhraseHooked = nextRandomHooked = false;
    }

    /// <summary>The live, active anchor of a character, or none.</summary>
    private PopupDialogue? Anchor(string? character) =>
        character is not null && characters.TryGetValue(character, out var anchor) && anchor.IsAlive() && anchor.SceneObject.ActiveInHierarchy ? anchor : null;

    private PopupDialogueSystem? Display()
    {
        if (!display.IsAlive()) display = PopupDialogueSystem.instance.IsAlive() ? PopupDialogueSystem.instance : null;
        return display;
    }

    private Lumora.Engine.Storage.IStoredSettings? Stored() => Application?.Settings;

    private static string Text(string key) => Localizer.GetString(key, key) ?? key;
}
