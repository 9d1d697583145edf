using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;

namespace Lumora.Game.Tutorials.Repeat;

public abstract partial class RepeatTutorialBase
{
    /// <summary>The named event a need raises just before it starts, with {"Need"}.</summary>
    public const string NeedShouldStartEvent = "OnNeedShouldStart";

    private static readonly Action<string, IDataProvider?> needListener = (_, data) => OnNewNeed(data?.Get<Need>("Need"));
    private static readonly Action<string, IDataProvider?> gamePhaseListener = (_, data) => OnBaseTutorialStarted(data);
    private static readonly Action<string, IDataProvider?> finishedListener = (_, data) => OnBaseTutorialFinished(data);
    private static readonly Action<GameActions, IDataProvider?> gameStartedListener = (_, _) => OnGameStarted();

    // The scripted tutorials now in their game phase, each once; a signal without its sender counts apart.
    private static readonly List<object> tutorialsInGamePhase = new();
    private static int anonymousInGamePhase;

    private static bool waitingForBaseTutorial;

    /// <summary>The registered kinds, in order of registration.</summary>
    public static List<RepeatTutorialBase> tutorials { get; private set; } = new();

    /// <summary>The needs waiting for a hint, by their kind's order; needs of one kind keep the order they came in.</summary>
    public static List<Need> needsQueue { get; private set; } = new();

    /// <summary>For each queued need: its kind and the kind's order when it was queued.</summary>
    public static Dictionary<Need, TutorialInfo> tutorialByNeed { get; private set; } = new();

    /// <summary>The kind now serving a need, or none.</summary>
    public static RepeatTutorialBase? currentTutorial { get; private set; }

    // The current kind whose job a scripted tutorial stopped; it starts again once every one has finished.
    private static RepeatTutorialBase? pausedTutorial;

    public static bool isBaseInited { get; private set; }

    /// <summary>No scripted tutorial is in its game phase.</summary>
    public static bool isBaseTutorialFinished
    {
        get
        {
            tutorialsInGamePhase.RemoveAll(static t => t is EngineObject o && !o.IsAlive());
            return tutorialsInGamePhase.Count == 0 && anonymousInGamePhase == 0;
        }
    }

    public static IDataBus? DataBus { get; private set; }

    /// <summary>Raised at the start of every attempt to start the next hint.</summary>
    public static event Action? OnStartNextTutorialBegin;

    /// <summary>Sets up the shared part: an empty queue and registry, and the listeners on the bus and the named event.</summary>
    public static void InitBase(IDataBus bus)
    {
        if (isBaseInited) DeInitialize();
        DataBus = bus;
        tutorials = new List<RepeatTutorialBase>();
        tutorialByNeed = new Dictionary<Need, TutorialInfo>();
        needsQueue = new List<Need>();
        tutorialsInGamePhase.Clear();
        anonymousInGamePhase = 0;
        waitingForBaseTutorial = false;
        currentTutorial = pausedTutorial = null;
        bus.OnSignal(TutorialBase.GamePhaseSignal, gamePhaseListener);
        bus.OnSignal(TutorialBase.FinishedSignal, finishedListener);
        bus.OnSignal(GameActions.GameStarted, gameStartedListener);
        // One listener object for every set-up: a second set-up adds nothing.
        var ev = EventDelegate.GetEvent(NeedShouldStartEvent);
        ev.RemoveListener(needListener);
        ev.AddListener(needListener);
        isBaseInited = true;
    }

    /// <summary>Tears the shared part down once no kind is left.</summary>
    public static void DeInitialize()
    {
        if (DataBus is { } bus)
        {
            bus.RemoveListener(TutorialBase.GamePhaseSignal, gamePhaseListener);
            bus.RemoveListener(TutorialBase.FinishedSignal, finishedListener);
            bus.RemoveListener(GameActions.GameStarted, gameStartedListener);
        }
        EventDelegate.GetEvent(NeedShouldStartEvent).RemoveListener(needListener);
        currentTutorial = pausedTutorial = null;
        waitingForBaseTutorial = false;
        isBaseInited = false;
    }

    /// <summary>Queues <paramref name="need"/> for the first registered kind that accepts it.</summary>
    public static void OnNewNeed(Need? need)
    {
        if (need is null || !isBaseInited) return;
        for (var i = 0; i < tutorials.Count; i++)
        {
            var kind = tutorials[i];
            if (!kind.IsAlive() || !kind.IsAppropriateNeed(need)) continue;
            AddNeed(need, new TutorialInfo(kind, i));
            break;
        }
        if (currentTutorial is null) StartNextTutorial();
    }

    /// <summary>
    /// Queues the need behind every need of the same or an earlier order. A need announced again
    /// while it is queued takes its new place and kind; it is never queued twice.
    /// </summary>
    public static void AddNeed(Need need, TutorialInfo info)
    {
        if (tutorialByNeed.Remove(need)) needsQueue.Remove(need);
        tutorialByNeed[need] = info;
        var at = needsQueue.Count;
        while (at > 0 && OrderOf(needsQueue[at - 1]) > info.Order) at--;
        needsQueue.Insert(at, need);
    }

    private static int OrderOf(Need need) => tutorialByNeed.TryGetValue(need, out var info) ? info.Order : int.MaxValue;

    /// <summary>Takes the head need out of the queue.</summary>
    public static void PopQueue()
    {
        if (needsQueue.Count == 0) return;
        tutorialByNeed.Remove(needsQueue[0]);
        needsQueue.RemoveAt(0);
    }

    /// <summary>Ends the current hint's turn and starts the hint for the first queued need that is still wanted.</summary>
    public static void StartNextTutorial()
    {
        while (true)
        {
            OnStartNextTutorialBegin?.Invoke();
            waitingForBaseTutorial = false;
            if (currentTutorial is { } current)
            {
                currentTutorial = null;
                pausedTutorial = null;
                if (current.disposable && current.IsAlive()) current.Dispose();
            }
            if (needsQueue.Count == 0) return;
            var need = needsQueue[0];
            var kind = tutorialByNeed.TryGetValue(need, out var info) ? info.Tutorial : null;
            if (need.IsAlive() && !need.done && kind.IsAlive() && tutorials.Contains(kind))
            {
                if (!kind.waitForBaseTutorialFinish || isBaseTutorialFinished)
                {
                    PopQueue();
                    currentTutorial = kind;
                    kind.Need = need;
                    kind.StartTutorial(StartNextTutorial);
                }
                else
                {
                    Lumora.Engine.Diagnostics.Log.Info("[RepeatTutorial] Wait for base tutorial finish");
                    waitingForBaseTutorial = true;
                }
                return;
            }
            PopQueue();
        }
    }

    /// <summary>Drops a destroyed or disposed kind; the last one gone tears the shared part down.</summary>
    public static void RemoveTutorial(RepeatTutorialBase kind)
    {
        var removed = tutorials.Remove(kind);
        if (ReferenceEquals(currentTutorial, kind)) currentTutorial = null;
        if (ReferenceEquals(pausedTutorial, kind)) pausedTutorial = null;
        if (removed && tutorials.Count == 0 && isBaseInited) DeInitialize();
    }

    // A scripted tutorial enters its game phase: a hint that waits for it stops until every one has finished.
    private static void OnBaseTutorialStarted(IDataProvider? data)
    {
        var sender = data?.Get<object>("Tutorial");
        if (sender is null) anonymousInGamePhase++;
        else if (!tutorialsInGamePhase.Contains(sender)) tutorialsInGamePhase.Add(sender);
        if (currentTutorial is { waitForBaseTutorialFinish: true } current && current.IsServing)
        {
            current.StopJob();
            pausedTutorial = current;
        }
    }

    private static void OnBaseTutorialFinished(IDataProvider? data)
    {
        var sender = data?.Get<object>("Tutorial");
        if (sender is null)
        {
            if (anonymousInGamePhase > 0) anonymousInGamePhase--;
        }
        else tutorialsInGamePhase.Remove(sender);
        if (!isBaseTutorialFinished) return;
        if (pausedTutorial is { } paused)
        {
            pausedTutorial = null;
            if (paused.IsAlive() && ReferenceEquals(currentTutorial, paused)) paused.StartTutorial(StartNextTutorial);
            else StartNextTutorial();
        }
        else if (waitingForBaseTutorial) StartNextTutorial();
    }

    private static void OnGameStarted()
    {
        if (currentTutorial is null) StartNextTutorial();
    }

    /// <summary>A queued need's kind and that kind's index in <see cref="tutorials"/> when it was queued.</summary>
    public readonly struct TutorialInfo(RepeatTutorialBase tutorial, int order)
    {
        public RepeatTutorialBase Tutorial { get; } = tutorial;

        public int Order { get; } = order;
    }
}
