using System.Collections;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Navigation;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Content;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Loop;
using Lumora.Game.Core.Modules;
using Lumora.Game.Core.Pooling;
using Lumora.Game.Core.Library.Helpers;

namespace Lumora.Game.Characters;

/// <summary>
/// The implementer that puts the house's characters into each level. <see cref="Implement"/>
/// waits for the content loader and the game loop, loads every <see cref="Character"/> template
/// of the group "House" + house + "/Characters", waits for the level the level flow reports,
/// spawns the mother and every character the level schedules needs for on the scene's
/// <see cref="SpawnPoint"/>s, hands their agents the navigator, registers their updatable parts
/// with the game loop and starts listening to the signals around the start of a level (once per
/// scene load). A soft reset returns the characters to the <see cref="Instantiator"/>'s pool and
/// spawns the next level's from it, so a replayed level gets its earlier instances back.
/// <para>
/// Characters are found through <see cref="CharactersManager"/> by name. Nothing is reported
/// while the house has no templates, the scene has no spawn point or the level spawns no mother:
/// the implementer simply keeps waiting. Main thread only.
/// </para>
/// </summary>
public sealed class Characters : ImplementerBase
{
    /// <summary>The name of the mother, who is spawned for every level.</summary>
    public const string MotherName = "Mother";

    /// <summary>The mother's walking speed from spawning until play starts.</summary>
    public const float MenuMotherSpeed = 1.5f;

    /// <summary>The mother's walk clip before play starts.</summary>
    public const string WalkClip = "walk";

    /// <summary>The mother's walk clip once play has started.</summary>
    public const string RunClip = "run";

    /// <summary>The longest random delay, in seconds, before a character wanders once the dialogues are over.</summary>
    public const float MaxWanderDelay = 2f;

    private static readonly WaitSeconds spawnPointsWait = new(0.5f);

    /// <summary>The templates of the current house, in load order.</summary>
    private List<Character> listOfCharacters = new();

    private readonly List<string> activeNames = new();
    private readonly List<SpawnPoint> sharedPoints = new();
    private readonly List<SpawnPoint> exclusivePoints = new();
    private IResourcesProvider? resources;
    private Level? currLevel;
    private IDataBus? dataBus;
    private IUpdater? updater;
    private Character? mother;
    private Player? player;
    private float storedMotherSpeed;
    private bool signalsHeard;
    private RoutineHandle routine;

    /// <summary>Draws the shared spawn points, the fallback exclusive points and the wandering delays: the game's shared source unless one is set.</summary>
    public System.Random Random
    {
        get => random ?? LibraryRandom.Source;
        set => random = value;
    }

    private System.Random? random;

    /// <summary>The templates loaded for the current house, in load order.</summary>
    public IReadOnlyList<Character> Templates => listOfCharacters;

    /// <summary>The level the characters were last spawned for, or null.</summary>
    public Level? CurrentLevel => currLevel;

    /// <summary>The mother's agent speed taken when the signals were first heard.</summary>
    public float StoredMotherSpeed => storedMotherSpeed;

    /// <summary>Loads, waits for the level, spawns and subscribes; reports success at the end and never failure.</summary>
    public override void Implement(IDataBus bus, Action<bool> onFinish)
    {
        ArgumentNullException.ThrowIfNull(bus);
        Restart(InitializeRoutine(bus, onFinish));
    }

    /// <summary>
    /// The soft reset: the mother's hands are emptied and she stops, the characters leave the game
    /// loop, and once the next level is reported they are spawned again from the pool, reset, and
    /// registered again. Reports success at the end.
    /// </summary>
    public override void Reset(Action<bool> onFinish) => Restart(ResetRoutine(onFinish));

    /// <summary>Adds every updatable component of each character's object tree (inactive ones too) to the game loop.</summary>
    public void AddToUpdater(IEnumerable<Character> characters)
    {
        if (updater is null) return;
        foreach (var character in characters)
        {
            if (!character.IsAlive()) continue;
            foreach (var updatable in character.SceneObject.GetComponentsInChildren<IUpdatable>(true)) updater.AddUpdatable(updatable);
        }
    }

    /// <summary>Removes every updatable component of each character's object tree (inactive ones too) from the game loop.</summary>
    public void RemoveFromUpdater(IEnumerable<Character> characters)
    {
        if (updater is null) return;
        foreach (var character in characters)
        {
            if (!character.IsAlive()) continue;
            foreach (var updatable in character.SceneObject.GetComponentsInChildren<IUpdatable>(true)) updater.RemoveUpdatable(updatable);
        }
    }

    protected override void OnDestroy()
    {
        if (!signalsHeard || dataBus is null) return;
        dataBus.RemoveListener<GameActions>(GameActions.StartingGame, OnStartingGame);
        dataBus.RemoveListener<GameActions>(GameActions.GameStarted, OnGameStartedMother);
        dataBus.RemoveListener<GameActions>(GameActions.GameStarted, OnGameStartedWander);
        dataBus.RemoveListener<GameActions>(GameActions.DialogsFinished, OnDialogsFinished);
    }

    private void Restart(IEnumerator steps)
    {
        StopRoutine(routine);
        routine = StartRoutine(steps);
    }

    private IEnumerator InitializeRoutine(IDataBus bus, Action<bool> onFinish)
    {
        dataBus = bus;
        Request<IResourcesProvider>(bus, "ResourcesProvider", found => resources = found);
        while (resources is null) yield return null;
        Request<IUpdater>(bus, "UpdaterModule", found => updater = found);
        while (updater is null) yield return null;

        listOfCharacters.Clear();
        int? house = null;
        Request<int>(bus, "CurrentHouseInd", found => house = found);
        while (house is null) yield return null;
        var group = "House" + house.Value.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/Characters";
        CustomDebug.Log("[Characters] Load all " + group);
        resources.LoadAllAsync<Character>(group, loaded =>
        {
            listOfCharacters = new List<Character>();
            if (loaded is not null)
                foreach (var template in loaded)
                    if (template is not null) listOfCharacters.Add(template);
            CustomDebug.Log("[Characters] Loaded " + listOfCharacters.Count);
        });
        while (listOfCharacters.Count == 0) yield return null;

        var level = WaitForLevel();
        while (!level.Received) yield return null;
        currLevel = level.Level;

        yield return Spawn();
        AddToUpdater(CharactersManager.Instance.All());
        SubscribeSignals();
        onFinish?.Invoke(true);
    }

    private IEnumerator ResetRoutine(Action<bool> onFinish)
    {
        ResetPlayer();
        RemoveFromUpdater(CharactersManager.Instance.All());

        var level = WaitForLevel();
        while (!level.Received) yield return null;
        currLevel = level.Level;

        yield return Spawn();
        foreach (var character in CharactersManager.Instance.All())
        {
            if (!character.IsAlive()) continue;
            character.Reset();
            if (character.SceneObject.ActiveInHierarchy && character.GetComponent<RandomWalk>() is { Enabled: true, walkOnStart: true } walk)
                walk.Walk();
        }
        AddToUpdater(CharactersManager.Instance.All());
        onFinish?.Invoke(true);
    }

    // The next level starts with empty hands, the menu's walking speed and no animation left over.
    private void ResetPlayer()
    {
        var current = Player.instance ?? player;
        if (!current.IsAlive()) current = null;
        var agent = current?.agent ?? (mother.IsAlive() ? mother.agent : null);
        if (agent.IsAlive()) agent.speed = MenuMotherSpeed;
        if (current is not null)
        {
            current.DropLeft(true);
            current.DropRight(true);
        }
        if (agent.IsAlive()) agent.SetDestination(agent.Transform.Position, null);
        current?.Reset();
    }

    private LevelWait WaitForLevel()
    {
        currLevel = null;
        return LevelController.Instance.WaitForLevel();
    }

    private IEnumerator Spawn()
    {
        var registry = CharactersManager.Instance;
        foreach (var character in registry.All())
            if (character.IsAlive()) Instantiator.Instance.Return(character);
        registry.Clear();
        mother = null;

        CollectActiveNames(currLevel);
        FindSpawnPoints();
        while (sharedPoints.Count + exclusivePoints.Count == 0)
        {
            yield return spawnPointsWait;
            FindSpawnPoints();
        }
        CustomDebug.Log("[Characters] found " + sharedPoints.Count + " " + exclusivePoints.Count);

        foreach (var template in listOfCharacters)
        {
            if (!template.IsAlive() || !template.Enabled || !activeNames.Contains(template.SceneObject.Name)) continue;
            var character = Instantiator.Instance.Instantiate(template, reuse: true);
            if (character is null) continue;
            character.SceneObject.SetActive(true);
            character.SceneObject.Name = template.Name;
            registry.Add(template.Name, character);
            character.randomIdles = false;
            if (template.Name == MotherName) mother = character;
            Place(character);
            if (character.GetComponent<RandomWalk>() is { } walk) walk.Stop();
            yield return null;
            yield return null;
        }

        while (!mother.IsAlive()) yield return null;
        if (mother.GetComponent<RandomWalk>() is { } motherWalk)
        {
            motherWalk.Stop();
            motherWalk.Enabled = true;
        }
        mother.walkAnimation = WalkClip;

        INavigator? navigator = null;
        if (dataBus is not null) Request<INavigator>(dataBus, NavigatorModule.ProviderName, found => navigator = found);
        while (navigator is null) yield return null;
        foreach (var character in registry.All())
            if (character.IsAlive() && character.agent.IsAlive()) character.agent.navigator = navigator;
    }

    private void CollectActiveNames(Level? level)
    {
        activeNames.Clear();
        activeNames.Add(MotherName);
        if (level is null) return;
        foreach (var settings in level.settings)
            if (settings is { enabled: true } && !activeNames.Contains(settings.character)) activeNames.Add(settings.character);
    }

    private void FindSpawnPoints()
    {
        sharedPoints.Clear();
        exclusivePoints.Clear();
        if (Scene is null) return;
        foreach (var point in Scene.FindAll<SpawnPoint>())
        {
            if (string.IsNullOrEmpty(point.mark)) sharedPoints.Add(point);
            else exclusivePoints.Add(point);
        }
    }

    // Reserved spot first; then a shared spot, each used once; then any reserved spot. With none
    // the character stays where its template stood.
    private void Place(Character character)
    {
        SpawnPoint? point = null;
        foreach (var exclusive in exclusivePoints)
        {
            if (exclusive.mark != character.Name) continue;
            point = exclusive;
            break;
        }
        if (point is null && sharedPoints.Count > 0)
        {
            var index = Random.Next(sharedPoints.Count);
            point = sharedPoints[index];
            sharedPoints.RemoveAt(index);
        }
        if (point is null && exclusivePoints.Count > 0) point = exclusivePoints[Random.Next(exclusivePoints.Count)];
        if (point is null) return;
        var position = point.Transform.Position;
        if (character.agent.IsAlive()) character.agent.SetPosition(position);
        else character.Transform.Position = position;
    }

    private void SubscribeSignals()
    {
        if (signalsHeard || dataBus is null) return;
        signalsHeard = true;
        mother = CharactersManager.Instance.Get(MotherName) ?? mother;
        player = mother.IsAlive() ? mother.GetComponent<Player>() : null;
        if (mother.IsAlive() && mother.agent.IsAlive())
        {
            storedMotherSpeed = mother.agent.speed;
            mother.agent.speed = MenuMotherSpeed;
        }
        dataBus.OnSignal<GameActions>(GameActions.StartingGame, OnStartingGame);
        dataBus.OnSignal<GameActions>(GameActions.GameStarted, OnGameStartedMother);
        dataBus.OnSignal<GameActions>(GameActions.GameStarted, OnGameStartedWander);
        dataBus.OnSignal<GameActions>(GameActions.DialogsFinished, OnDialogsFinished);
    }

    // The mother goes to the free place nearest to her while the goals are shown.
    private void OnStartingGame(GameActions action, IDataProvider? data)
    {
        var current = CurrentMother();
        if (current is null) return;
        var place = PointOfInterest.Closest(current.Transform.Position, true);
        if (place is null) return;
        if (current.GetComponent<RandomWalk>() is { } walk)
        {
            walk.Stop();
            walk.Enabled = false;
        }
        if (current.agent.IsAlive()) current.agent.SetDestination(place.Transform.Position, null);
    }

    private void OnGameStartedMother(GameActions action, IDataProvider? data)
    {
        var current = CurrentMother();
        if (current is null) return;
        current.walkAnimation = RunClip;
        if (current.GetComponent<RandomWalk>() is { } walk)
        {
            walk.Stop();
            walk.Enabled = false;
        }
        if (current.agent.IsAlive()) current.agent.speed = Math.Max(current.agent.speed, storedMotherSpeed);
    }

    private void OnGameStartedWander(GameActions action, IDataProvider? data)
    {
        CustomDebug.Log("[Characters] Game started");
        foreach (var character in CharactersManager.Instance.All())
            if (character.IsAlive() && character.GetComponent<RandomWalk>() is { Enabled: true } walk) walk.Walk();
    }

    private void OnDialogsFinished(GameActions action, IDataProvider? data)
    {
        CustomDebug.Log("[Characters] Dialogs finished");
        var all = CharactersManager.Instance.All();
        foreach (var character in all)
            if (character.IsAlive()) character.randomIdles = true;
        foreach (var character in all)
            if (character.IsAlive() && character.GetComponent<RandomWalk>() is { Enabled: true } walk)
                walk.ScheduleWalk((float)(Random.NextDouble() * MaxWanderDelay));
    }

    private Character? CurrentMother()
    {
        var current = CharactersManager.Instance.Get(MotherName);
        return current.IsAlive() ? current : null;
    }
}
