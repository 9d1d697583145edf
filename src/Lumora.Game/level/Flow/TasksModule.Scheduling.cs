using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Library.Helpers;
using Lumora.Game.Needs;

namespace Lumora.Game.Levels.Flow;

public sealed partial class TasksModule
{
    /// <summary>The delay given to a need whose point is already past.</summary>
    public const float OverdueDelay = 3f;

    /// <summary>Seconds of level time between the needs a second chance appends.</summary>
    public const float AddedNeedSpacing = 3f;

    private readonly List<NeedsQeue> needsQueues = new();
    private readonly List<Need> allNeeds = new();
    private readonly List<Need> needsPool = new();
    private readonly List<Need> placed = new();
    private readonly List<Need> activeNeeds = new();
    private readonly List<Need> candidates = new();
    private readonly List<NeedsQeue> qualifying = new();

    /// <summary>Seconds of level time seen by the scheduler; advances only while a level runs, unpaused, before the all-done game over.</summary>
    public float timer { get; set; }

    /// <summary>Set when every queue has run out; stops the scheduler until a second chance or a reset.</summary>
    public bool gameOver { get; private set; }

    /// <summary>While set (by tutorials) the scheduler does nothing: level time stands still and no need is placed; live needs go on counting down.</summary>
    public bool paused { get; set; }

    public int counterCompletedNeeds { get; private set; }

    public int counterFailedNeeds { get; private set; }

    /// <summary>Needs planned for this level: every point of every queue plus <see cref="tutorialNeedNum"/>.</summary>
    public int amountNeedsInLevel { get; private set; }

    /// <summary>Extra planned needs of the level, copied from it when it starts.</summary>
    public int tutorialNeedNum { get; private set; }

    /// <summary>The random source of the pool's picks and of the second chance's shuffle: the game's shared source unless one is set.</summary>
    public Random Random
    {
        get => random ?? LibraryRandom.Source;
        set => random = value;
    }

    private Random? random;

    /// <summary>One queue per enabled character schedule of the running level.</summary>
    public IReadOnlyList<NeedsQeue> NeedsQueues => needsQueues;

    /// <summary>Every need template the level may use: its pool and every need named at a point.</summary>
    public IReadOnlyList<Need> AllNeeds => allNeeds;

    /// <summary>Templates still open to random picks.</summary>
    public IReadOnlyList<Need> NeedsPool => needsPool;

    /// <summary>Every need placed on a character since the level started, in placing order (ended ones included until the next start or reset).</summary>
    public IReadOnlyList<Need> PlacedNeeds => placed;

    /// <summary>
    /// Builds the queues and counters of the loaded level (on <see cref="GameActions.StartingGame"/>):
    /// the goals are armed, the queues of a start before are taken down with their needs, and one
    /// queue is made per enabled schedule.
    /// </summary>
    public void StartLevel()
    {
        var level = loadedLevel;
        Log.Info("[Tasks] start level " + (level is not null ? "True" : "False"));
        if (level is null) return;
        tutorialNeedNum = level.tutorialNeedNum;
        InitializeGoals(level);
        // A second start without a reset between (a restart) would otherwise run two sets of queues.
        ClearQueues();
        foreach (var settings in level.settings)
            if (settings is { enabled: true }) needsQueues.Add(new NeedsQeue(settings.Clone()));
        amountNeedsInLevel = GetAmountNeedInLevel();
        counterCompletedNeeds = 0;
        counterFailedNeeds = 0;
        timer = 0f;
        gameOver = false;
        ClearOutcome();
        Log.Info("[Tasks] " + needsQueues.Count + " characters with needs");
    }

    /// <summary>The points of every queue plus <see cref="tutorialNeedNum"/>.</summary>
    public int GetAmountNeedInLevel()
    {
        var count = tutorialNeedNum;
        foreach (var queue in needsQueues) count += queue.settings.points.Count;
        return count;
    }

    /// <summary>The scheduler, ticked by the game loop with its scaled frame time.</summary>
    public void OnUpdate(float deltaTime)
    {
        if (gameOver) return;
        DeltaTime = deltaTime;
        if (currLevel is null || paused) return;
        timer += deltaTime;
        for (var i = 0; i < needsQueues.Count; i++)
        {
            var queue = needsQueues[i];
            if (log) CustomDebug.Log("[TM] " + queue.settings.character + " " + queue.HasPointLeft + " " + queue.nextInd + " " + queue.settings.points.Count + " " + (queue.current is null));
            if (queue.current is not null) continue;
            if (queue.HasPointLeft)
            {
                PlaceNext(queue, currLevel);
                continue;
            }
            queue.done = true;
            if (!gameOver && AllQueuesDone())
            {
                gameOver = true;
                dataBus.Signal(GameActions.GameOver, new DataBox("AllDone", true));
                return;
            }
        }
    }

    // A need is still to come while a queue has a point left or holds a need that has not started.
    private bool AnyNeedToCome()
    {
        foreach (var queue in needsQueues)
            if (queue.HasPointLeft || queue.current is { started: false, done: false }) return true;
        return false;
    }

    private bool AllQueuesDone()
    {
        foreach (var queue in needsQueues)
            if (!queue.done) return false;
        return true;
    }

    private void PlaceNext(NeedsQeue queue, Level level)
    {
        var point = queue.settings.points[queue.nextInd];
        var template = point.need.IsAlive() ? point.need : null;
        if (template is null)
        {
            // A random pick takes its template out of the pool, so the character must be there to take it.
            if (FindPresent(queue.settings.character) is null) return;
            template = GetNeed(queue.settings.character, queue.prev);
            if (template is null) return;
        }
        queue.prev = template.Name;
        var delay = point.time - timer;
        if (delay <= 0)
        {
            if (template.skipIfOverdued)
            {
                queue.nextInd++;
                return;
            }
            delay = OverdueDelay;
        }
        var character = FindPresent(template.Character);
        if (character is null) return;

        var need = Place(template, character, level.useLikes);
        queue.delay = delay;
        character.ScheduleNeed(new DataBox("Need", need, "Time", delay));
        queue.current = need;
        new PlacedNeed(this, need, queue, forced: false).Subscribe();
        queue.nextInd++;
    }

    private Need Place(Need template, Character character, bool useLikes)
    {
        var need = template.Init(character.SceneObject);
        need.useLikes = useLikes;
        updater?.AddUpdatable(need);
        placed.Add(need);
        return need;
    }

    private static Character? FindPresent(string name)
    {
        var character = CharactersManager.Instance.Get(name);
        return character.IsAlive() && character.SceneObject.ActiveInHierarchy ? character : null;
    }

    /// <summary>
    /// A random template for <paramref name="character"/>: from the level's pool, else from every
    /// need the level may use; one whose name differs from <paramref name="prev"/> when there is
    /// a choice. A pick from the pool leaves the pool. Null when the character has none.
    /// </summary>
    public Need? GetNeed(string character, string? prev)
    {
        candidates.Clear();
        Collect(needsPool, character);
        if (candidates.Count == 0)
        {
            // The house's needs may ask for a book or a toy that no longer lies in the house.
            var noBook = Scene?.FindFirst<Book>() is null;
            var noToy = Scene?.FindFirst<Toy>() is null;
            foreach (var need in allNeeds)
                if (IsCandidate(need, character) && !(noBook && need is BookNeed) && !(noToy && need is ToyNeed)) candidates.Add(need);
        }
        if (candidates.Count == 0)
        {
            if (log)
            {
                CustomDebug.Log("Needs not found");
                CustomDebug.Log("Need pool contains " + needsPool.Count + " " + string.Join(", ", needsPool.Select(n => n.Name)));
                CustomDebug.Log("All needs contains " + allNeeds.Count + " " + string.Join(", ", allNeeds.Select(n => n.Name)));
            }
            return null;
        }
        for (var i = 0; i < candidates.Count && candidates.Count > 1;)
        {
            if (!candidates[i].CanBeNext(prev)) candidates.RemoveAt(i);
            else i++;
        }
        var pick = candidates[Random.Next(0, candidates.Count)];
        needsPool.Remove(pick);
        candidates.Clear();
        return pick;
    }

    private void Collect(List<Need> from, string character)
    {
        foreach (var need in from)
            if (IsCandidate(need, character)) candidates.Add(need);
    }

    private static bool IsCandidate(Need need, string character) => need.IsAlive() && need.Enabled && need.CanBeUsed() && need.Character == character;

    /// <summary>Whether <paramref name="need"/> is the last need of the level: no queue has a point left or another live need that is not done.</summary>
    public bool IsLastNeed(Need need)
    {
        foreach (var queue in needsQueues)
        {
            if (queue.done) continue;
            if (queue.HasPointLeft)
            {
                CustomDebug.Log("[TM] return false " + queue.settings.character + " " + queue.nextInd + " " + queue.settings.points.Count);
                return false;
            }
            if (queue.current is not { } live) continue;
            var other = !ReferenceEquals(live, need);
            CustomDebug.Log("[TM] check " + queue.settings.character + " " + live.Name + " " + other + " " + !live.done + " | " + queue.nextInd + " " + queue.settings.points.Count);
            if (other && !live.done) return false;
        }
        return true;
    }

    /// <summary>In queue order, each queue's live need that has started and is not done. The list is reused: read it before the next call.</summary>
    public IReadOnlyList<Need> ActiveNeeds()
    {
        activeNeeds.Clear();
        foreach (var queue in needsQueues)
            if (queue.current is { started: true, done: false } need) activeNeeds.Add(need);
        return activeNeeds;
    }

    /// <summary>The needs planned and not yet ended, or, when that is 0 or less, the number of <see cref="ActiveNeeds"/>.</summary>
    public int LeftNeeds()
    {
        var left = amountNeedsInLevel - counterCompletedNeeds - counterFailedNeeds;
        return left > 0 ? left : ActiveNeeds().Count;
    }

    /// <summary>
    /// Forces a need on a character now (tutorials): the queue's live need is finished as served,
    /// and a copy of <paramref name="template"/> is handed to the character with the delay and the
    /// wanted place. It counts like any need but sends no colour signals and never pauses the level
    /// clock. Null for no template, or when the character has no queue or is not present.
    /// </summary>
    public Need? ScheduleNeed(Need? template, string character, float delay, string? desiredPoint)
    {
        CustomDebug.Log("[TM] Schedule need " + template + " for " + character + " " + desiredPoint);
        if (!template.IsAlive()) return null;
        foreach (var queue in needsQueues)
        {
            if (queue.settings.character != character) continue;
            CustomDebug.Log("[TM] Found");
            var pending = queue.current;
            // A need still waiting for its time is nobody's to take down: its character only
            // removes the need it has started. Left on the character it would hide the forced one.
            var unstarted = pending.IsAlive() && !pending.should_start && !pending.started && !pending.done;
            pending?.FinishNow(true);
            if (unstarted) pending!.Remove();
            queue.prev = template.Name;
            var owner = CharactersManager.Instance.Get(character);
            if (!owner.IsAlive()) continue;
            var need = Place(template, owner, currLevel?.useLikes ?? template.useLikes);
            owner.ScheduleNeed(new DataBox("Need", need, "Time", delay, "Point", desiredPoint));
            queue.current = need;
            new PlacedNeed(this, need, queue, forced: true).Subscribe();
            return need;
        }
        CustomDebug.Log("[TM] Not found");
        return null;
    }

    /// <summary>
    /// Appends <paramref name="count"/> random needs for a second chance, 3 s apart from now on in
    /// level time, spread over the queues (shuffled) that have points, or, when none has, over the
    /// queues whose character has a template to pick from.
    /// </summary>
    public void AddNeeds(int count)
    {
        qualifying.Clear();
        foreach (var queue in needsQueues)
            if (queue.settings.points.Count > 0) qualifying.Add(queue);
        if (qualifying.Count == 0)
            foreach (var queue in needsQueues)
                if (HasTemplateFor(queue.settings.character)) qualifying.Add(queue);
        if (qualifying.Count == 0)
        {
            Log.Warning("[Tasks] No character of the level can take another need; none is added.");
            return;
        }
        amountNeedsInLevel += count;
        for (var i = 0; i < qualifying.Count; i++)
        {
            var j = Random.Next(0, qualifying.Count);
            (qualifying[i], qualifying[j]) = (qualifying[j], qualifying[i]);
        }
        for (var k = 0; k < count; k++)
        {
            var queue = qualifying[k % qualifying.Count];
            queue.settings.points.Add(new Level.Point { time = timer + AddedNeedSpacing * (k + 1) });
            queue.done = false;
            CustomDebug.Log("add to " + queue.settings.character);
        }
        qualifying.Clear();
    }

    private bool HasTemplateFor(string character)
    {
        foreach (var need in needsPool)
            if (need.IsAlive() && need.Character == character) return true;
        foreach (var need in allNeeds)
            if (need.IsAlive() && need.Character == character) return true;
        return false;
    }

    // Takes the needs still on the characters down with the queues; nothing of them is counted.
    private void ClearQueues()
    {
        foreach (var queue in needsQueues)
            if (queue.current is { } need) need.Remove();
        needsQueues.Clear();
        placed.Clear();
    }

    private void NeedSatisfied(Need need)
    {
        dataBus.Signal(GameActions.NeedSatisfied, new DataBox("Need", need));
        counterCompletedNeeds++;
    }

    private void NeedUnsatisfied(Need need)
    {
        dataBus.Signal(GameActions.NeedUnsatisfied, new DataBox("Need", need));
        need.GetComponent<Character>()?.WishDone(false, false, 0, 0, null);
        counterFailedNeeds++;
    }

    /// <summary>Turns the events of one placed need into the bus's signals and the module's counts.</summary>
    private sealed class PlacedNeed(TasksModule module, Need need, NeedsQeue queue, bool forced)
    {
        public void Subscribe()
        {
            need.OnSatisfied += OnSatisfied;
            need.OnUnsatisfied += OnUnsatisfied;
            need.OnFinalized += OnFinalized;
            if (forced) return;
            need.onBecomeRed += OnRed;
            need.onBecomeYellow += OnYellow;
            need.OnStartSatisfying += OnStartSatisfying;
            need.OnDestroyNeed += OnDestroyed;
        }

        private void OnRed() => module.dataBus.Signal(GameActions.RedTimer, new DataBox("Need", need));

        private void OnYellow() => module.dataBus.Signal(GameActions.YellowTimer, new DataBox("Need", need));

        // The level clock stops while the last need is served; it stays stopped until the reset.
        private void OnStartSatisfying()
        {
            if (module.IsLastNeed(need)) LevelController.Instance.Pause(true);
        }

        private void OnSatisfied() => module.NeedSatisfied(need);

        private void OnUnsatisfied() => module.NeedUnsatisfied(need);

        private void OnFinalized(bool result)
        {
            module.dataBus.Signal(GameActions.NeedFinalized, new DataBox("Need", need, "State", result));
            if (forced) queue.ForcedNeedFinalized(need);
            module.updater?.RemoveUpdatable(need);
        }

        private void OnDestroyed() => module.updater?.RemoveUpdatable(need);
    }
}
