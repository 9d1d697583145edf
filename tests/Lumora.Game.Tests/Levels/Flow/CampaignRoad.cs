using System.Globalization;
using System.Numerics;
using System.Text;
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Input;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Menus;
using Lumora.Game.Core.Startup;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Levels.Goals;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Story.Cutscenes;
using Lumora.Game.Story.Dialogues;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Tests.Core.Startup;
using Lumora.Game.Tutorials;

namespace Lumora.Game.Tests.Levels.Flow;

/// <summary>
/// A player on the road from an empty save, headless, with pointer taps only: the intro's
/// captions, the name prompt (typed on its keys), the dialogues, the menus, the start panels, the
/// gifts, the lessons, the levels (played by the autoplayer), the winner panels and the map. One
/// seed drives every roll and the calendar follows the game clock, so one seed plays one game.
/// It stops at a soft lock: a stretch of game time in which nothing it can reach moves the game on.
/// </summary>
internal sealed class CampaignRoad : IDisposable
{
    public const int FramesPerSecond = 30;

    // A lock is a minute and a half of game time without a step forward: longer than any intro
    // shot, dialogue line, lesson pause or panel animation.
    private const int LockFrames = FramesPerSecond * 90;

    // A player reads a line or a panel before tapping on.
    private const int ReadFrames = 12;

    public const string TypedName = "Lena";

    private readonly HouseDice dice = new();
    private readonly List<GameActions> signals = new();
    private readonly int seed;
    private readonly TutorialFollower guide;
    private Autoplayer? bot;
    private int cooldown;
    private int quietFrames;
    private string lastProgress = string.Empty;
    private Vector2 lastTap;
    private int levelIndex;
    private float timeLeftAtEnd = -1f;

    /// <param name="personPace">Follows the lessons at a person's pace (<see cref="PersonPace"/>), drawn from this road's seed.</param>
    public CampaignRoad(int seed, MemoryStoredSettings? stored = null, bool personPace = false)
    {
        this.seed = seed;
        AssemblerFixture.ResetProcessState();
        dice.Seed(seed);
        Stored = stored ?? new MemoryStoredSettings();
        var calendar = new PlayCalendar();
        // A person's road is played on the window's screen: the desktop gives the game its reference resolution.
        Host = new HeadlessHost(personPace ? new ApplicationOptions { Settings = Stored, WallClock = calendar, ScreenWidth = 1920, ScreenHeight = 1080 } : new ApplicationOptions { Settings = Stored, WallClock = calendar });
        calendar.Clock = Host.Clock;
        ContentServices.Attach(Host.App, ContentRoot.FindInRepository()!);
        guide = new TutorialFollower(Tap) { Pace = personPace ? new PersonPace(seed) : null };
        Host.App.Scenes.LoadNow("Scenes/Main");
    }

    public HeadlessHost Host { get; }

    public MemoryStoredSettings Stored { get; }

    /// <summary>What a person following the lessons would not get past, in order.</summary>
    public IReadOnlyList<string> LessonFaults => guide.Faults;

    /// <summary>Every tap and its reason, in order.</summary>
    public List<string> Journal { get; } = new();

    /// <summary>Each level played to its end: its document, won, score, target, time left.</summary>
    public List<(string Level, bool Won, int Score, int Target, float TimeLeft)> Results { get; } = new();

    /// <summary>The last lines logged, for a lock's message.</summary>
    public Func<IEnumerable<string>>? RecentLog { get; set; }

    /// <summary>Why the road stopped short, none while it goes on.</summary>
    public string? Lock { get; private set; }

    private Scene Scene => Host.Scene;

    public void Dispose()
    {
        Host.Dispose();
        dice.Dispose();
        AssemblerFixture.ResetProcessState();
    }

    /// <summary>Plays until <paramref name="done"/> holds, a lock is found, or <paramref name="maxFrames"/> have passed; true when done.</summary>
    public bool PlayUntil(Func<bool> done, int maxFrames)
    {
        for (var frame = 0; frame < maxFrames; frame++)
        {
            if (done()) return true;
            Frame();
            if (Lock is not null) return false;
        }
        if (!done()) Lock ??= "no end within " + maxFrames / FramesPerSecond + " s: " + Screen();
        return done();
    }

    /// <summary>The number of levels won so far on the road.</summary>
    public int Wins => Results.Count(r => r.Won);

    private void Listen(IDataBus bus)
    {
        foreach (var action in Enum.GetValues<GameActions>()) bus.OnSignal(action, (a, _) => signals.Add(a));
        bus.OnSignal(GameActions.GameStarted, (_, _) =>
        {
            timeLeftAtEnd = -1f;
            bot = new Autoplayer(Tap, seed + levelIndex++) { Guide = guide };
        });
        bus.OnSignal(GameActions.GameOver, (_, _) =>
        {
            if (timeLeftAtEnd < 0f) timeLeftAtEnd = LevelController.Instance.TimeLeft();
        });
        bus.OnSignal(GameActions.Win, (_, _) => Record(true));
        bus.OnSignal(GameActions.Fail, (_, _) => Record(false));
    }

    private IDataBus? listened;

    private void Record(bool won)
    {
        var level = TasksModule.instance?.loadedLevel;
        var happiness = level?.mainTarget as HappinessTarget;
        Results.Add((level?.ContentPath ?? level?.Name ?? "?", won, happiness?.score ?? 0, happiness?.targetScore ?? 0, timeLeftAtEnd));
        if (bot is { } b) Journal.AddRange(b.Journal.Select(j => "level: " + j));
        bot = null;
    }

    private bool Playing => bot is not null;

    private void Frame()
    {
        // Another house loads the scene anew, with a bus of its own.
        if (Scene.FindFirst<Assembler>() is { } assembler && !ReferenceEquals(listened, assembler.dataBus))
        {
            listened = assembler.dataBus;
            Listen(listened);
        }
        if (Playing)
        {
            bot!.Think();
            if (bot.Stuck is { } stuck) Lock = "the level's player is stuck: " + stuck + "; " + Screen();
        }
        else if (cooldown > 0) cooldown--;
        // The house is over: its lesson points at the map and the next card, which the player takes.
        else if (Scene.FindFirst<MainMenu>() is { IsShown: true, emptyLevel: true } over) ToTheNextHouse(over);
        else if (guide.Think(Scene))
        {
            if (guide.Journal.Count > 0 && (Journal.Count == 0 || Journal[^1] != "lesson: " + guide.Journal[^1])) Journal.Add("lesson: " + guide.Journal[^1]);
        }
        else OnTheScreens();
        Host.Step();
        WatchForLock();
    }

    // What a player taps on the screens between levels, front-most first.
    private void OnTheScreens()
    {
        if (Scene.FindFirst<FirstInputNameCanvas>() is { IsOpen: true } names)
        {
            TypeTheName(names);
            return;
        }
        if (Scene.FindFirst<WinnerPanelControl>() is { IsOpen: true, closing: false } winner)
        {
            Press(winner, nameof(WinnerPanelControl.ContinueButtonClick), "take the win");
            return;
        }
        if (Scene.FindFirst<SecondChancePanelControl>() is { IsOpen: true } second)
        {
            Press(second, nameof(SecondChancePanelControl.ExitButtonClick), "decline the second chance");
            return;
        }
        if (Scene.FindFirst<LosePanel>() is { IsOpen: true } lose)
        {
            Press(lose, nameof(LosePanel.EndGameBtnClick), "leave the lost level");
            return;
        }
        if (Scene.FindFirst<NotificationOffer>() is { IsOpen: true } offer)
        {
            Press(offer, nameof(NotificationOffer.Close), "turn the reminders down");
            return;
        }
        if (DialogueController.instance is { } dialogue && dialogue.IsAlive() && dialogue.dialogue?.currentNode is DialogueNode
            && Press(dialogue, nameof(DialogueController.Next), "read on")) return;
        foreach (var captions in Scene.FindAll<CutsceneCanvas>())
            if (Press(captions, nameof(CutsceneCanvas.Click), "read the caption")) return;
        var before = Journal.Count;
        AutoplayScreens.PressPlay(Scene, world =>
        {
            Journal.Add("screens: tap at " + Rounded(world));
            Tap(world);
        });
        if (Journal.Count > before) cooldown = ReadFrames;
    }

    // The house is over: the map, the next house's card, its Play.
    private void ToTheNextHouse(MainMenu menu)
    {
        var map = Scene.FindFirst<MapPanelControl>();
        if (map is not { IsOpen: true })
        {
            Press(menu, nameof(MainMenu.OpenMap), "open the map");
            return;
        }
        var house = (TasksModule.instance?.currentHouseInd ?? 1) + 1;
        foreach (var card in Scene.FindAll<HouseCard>())
        {
            if (card.Level != house) continue;
            if (!card.isSelectedCard) Press(card, nameof(HouseCard.SelectCard), "pick house " + house + " on the map");
            else Press(card, nameof(HouseCard.LoadLevel), "play house " + house);
            return;
        }
    }

    // The field opens with a name in it: the player clears it on the keys and types their own.
    private void TypeTheName(FirstInputNameCanvas names)
    {
        var keyboard = Scene.FindFirst<NameKeyboard>();
        var typed = names.inputFieldMotherName?.Value ?? string.Empty;
        if (keyboard is null || typed == TypedName)
        {
            Press(names, nameof(FirstInputNameCanvas.SaveMotherName), "confirm the name");
            return;
        }
        if (!TypedName.StartsWith(typed, StringComparison.Ordinal))
        {
            Press(keyboard, nameof(NameKeyboard.Backspace), "delete a letter");
            return;
        }
        var next = char.ToLowerInvariant(TypedName[typed.Length]);
        foreach (var key in keyboard.SceneObject.Children)
        {
            if (!string.Equals(key.Name, "Key" + next, StringComparison.OrdinalIgnoreCase) || key.GetComponent<Button>() is not { } button) continue;
            if (ScreenTaps.Covered(Scene, button) is null) TapElement(button, "type " + next);
            return;
        }
        Lock = "the name keyboard has no key " + next + "; " + Screen();
    }

    private bool Press(Component target, string operation, string why)
    {
        if (ScreenTaps.Wired(Scene, target, operation) is not { } button || ScreenTaps.Covered(Scene, button) is not null) return false;
        TapElement(button, why);
        return true;
    }

    private void TapElement(Component element, string why)
    {
        Journal.Add(why);
        ScreenTaps.Tap(Scene, element, Tap);
        cooldown = ReadFrames;
    }

    private void Tap(Vector3 world)
    {
        if (Scene.MainCamera is not { } camera) return;
        lastTap = camera.WorldToScreenPoint(new Vector2(world.X, world.Y));
        new InputInjector(Host).Tap(lastTap);
    }

    // Anything that shows the game moved on: a signal, a dialogue line, a lesson step, the level
    // clock, a panel opened or closed, a caption.
    private void WatchForLock()
    {
        var progress = Progress();
        if (progress != lastProgress)
        {
            lastProgress = progress;
            quietFrames = 0;
            return;
        }
        if (++quietFrames >= LockFrames) Lock = "nothing moved for " + LockFrames / FramesPerSecond + " s of game time: " + Screen();
    }

    private string Progress()
    {
        var text = new StringBuilder();
        text.Append(signals.Count).Append('|');
        text.Append(DialogueController.instance?.dialogue?.currentNode?.guid).Append('|');
        foreach (var lesson in Scene.FindAll<TutorialBase>())
            if (lesson.IsAlive() && lesson.CurrentStep >= 0 && !lesson.tutorialFinished) text.Append(lesson.GetType().Name).Append(lesson.CurrentStep).Append(lesson.waiting);
        text.Append('|').Append(Playing ? ((int)LevelController.Instance.CurrentTime()).ToString(CultureInfo.InvariantCulture) : "-");
        foreach (var menu in Scene.FindAll<IMenu>())
            if (menu.SceneObject.ActiveInHierarchy) text.Append(menu.SceneObject.Name);
        foreach (var intro in Scene.FindAll<IntroCutscene>())
            if (intro.director is { } director) text.Append('|').Append(((int)director.CurrentTime).ToString(CultureInfo.InvariantCulture));
        if (Scene.FindFirst<FirstInputNameCanvas>()?.inputFieldMotherName?.Value is { } name) text.Append('|').Append(name);
        return text.ToString();
    }

    /// <summary>What the player sees: the scene's level, the open screens, the running lesson and its hint, and what lies under the pointer, front to back.</summary>
    public string Screen()
    {
        var text = new StringBuilder();
        text.Append("level ").Append(TasksModule.instance?.loadedLevel?.Name ?? "none");
        var centre = new Vector2(Host.App.ScreenWidth / 2f, Host.App.ScreenHeight / 2f);
        text.Append("; at the screen's centre: ").Append(ScreenTaps.Under(Scene, centre));
        foreach (var intro in Scene.FindAll<IntroCutscene>())
            if (intro.IsAlive() && intro.director is { } director)
                text.Append("; intro ").Append(intro.GetType().Name).Append(" at ").Append(director.CurrentTime.ToString("0.0", CultureInfo.InvariantCulture)).Append(" of ").Append(director.Duration.ToString("0.0", CultureInfo.InvariantCulture)).Append(intro.HoldsDialogue ? ", holding the dialogue" : "");
        foreach (var lesson in Scene.FindAll<TutorialBase>())
            if (lesson.IsAlive() && lesson.CurrentStep >= 0 && !lesson.tutorialFinished) text.Append("; lesson ").Append(lesson.GetType().Name).Append(" step ").Append(lesson.CurrentStep);
        if (Scene.FindFirst<TutorialManager>() is { } overlay)
        {
            if (overlay.IsHintShown) text.Append("; hint \"").Append(overlay.hintText?.Value).Append('"');
            if (overlay.IsFingerShown()) text.Append("; finger on ").Append(overlay.fingerTarget?.SceneObject.Path ?? "nothing");
        }
        if (DialogueController.instance?.dialogue is { } shown) text.Append("; dialogue ").Append(shown.ContentPath).Append(" at ").Append(shown.currentNode?.ToString() ?? "its start");
        if (RecentLog?.Invoke() is { } recent) text.Append("; log: ").Append(string.Join(" | ", recent));
        text.Append("; under the pointer at ").Append(Rounded(lastTap)).Append(": ").Append(ScreenTaps.Under(Scene, lastTap));
        text.Append("; last taps: ").Append(string.Join(" / ", Journal.TakeLast(6)));
        return text.ToString();
    }

    private static string Rounded(Vector3 v) => Rounded(new Vector2(v.X, v.Y));

    private static string Rounded(Vector2 v) => "(" + v.X.ToString("0", CultureInfo.InvariantCulture) + ", " + v.Y.ToString("0", CultureInfo.InvariantCulture) + ")";
}
