using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Places;
using Lumora.Game.Characters.Widgets;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Loop;
using Lumora.Game.Core.Modifiers;
using Timer = Lumora.Game.Core.Loop.Timer;

namespace Lumora.Game.Characters.Needs;

/// <summary>
/// One timed request of a character: to be fed, changed, helped. The base of every need kind.
/// <para>A need lives in two forms. The <em>template</em> sits on a data asset (a level's need
/// list, the house's pool); <see cref="Init(SceneObject)"/> on it adds a fresh component of the
/// same kind to the character's object and returns that <em>instance</em>, which the level flow
/// registers with the game loop and the character starts with <see cref="ShouldStart"/> once it
/// reaches a place.</para>
/// <para>An instance goes waiting (countdown paused at full time, dial hidden) → running
/// (<see cref="started"/>; the dial shows the countdown turning yellow at <see cref="greenLevel"/>
/// and red at <see cref="redLevel"/>) → ended (<see cref="done"/>; reward final, raised
/// <see cref="OnSatisfied"/> or <see cref="OnUnsatisfied"/>) → finalized
/// (<see cref="OnFinalized"/>; the character destroys it). Main thread only.</para>
/// </summary>
public partial class Need : Component, INeed, IUpdatable, IModifiable, Lumora.Game.Characters.Abilities.IAbilityInterface
{
    /// <summary>Happiness taken off a service while the countdown is yellow.</summary>
    public const int REDUCE_HAPPINESS_IF_YELLOW = 2;

    /// <summary>Happiness taken off a service while the countdown is red.</summary>
    public const int REDUCE_HAPPINESS_IF_RED = 4;

    /// <summary>The designer's settings; an instance holds its own copy of the template's.</summary>
    public Settings settings = new();

    /// <summary>Base reward in happiness points; need kinds change it from house-object upgrades.</summary>
    public int happiness = 10;

    /// <summary>Reward multiplier; 2 under the "HappyFamily" modifier.</summary>
    [NonSerialized] public int multiplier = 1;

    /// <summary>Elapsed share at which the countdown turns yellow; the dial's value when there is a dial.</summary>
    [NonSerialized] public float greenLevel = 0.3f;

    /// <summary>Elapsed share at which the countdown turns red; the dial's value when there is a dial.</summary>
    [NonSerialized] public float redLevel = 0.7f;

    /// <summary>The character on the same object.</summary>
    [NonSerialized] public INeedOwner? character;

    /// <summary>The countdown dial (the character's need dial).</summary>
    [NonSerialized] public TimerUI? timerUI;

    /// <summary>The character's second dial, used by some kinds for a work process.</summary>
    [NonSerialized] public TimerUI? prepareTimer;

    /// <summary>Stand points this need created on its object; removed again when it is destroyed.</summary>
    [NonSerialized] public List<SceneObject> addedStandPoints = new();

    private string? name;
    private string? placeMark;
    private bool inited;
    private bool finalized;

    public event Action? OnStartSatisfying;
    public event Action? OnSatisfied;
    public event Action? OnUnsatisfied;

    /// <summary>Raised once the need is over, with whether it was served; the character then destroys it.</summary>
    public event Action<bool>? OnFinalized;

    public event Action? OnDestroyNeed;
    public event Action? OnNeedShouldStart;
    public event Action? onBecomeRed;
    public event Action? onBecomeYellow;

    /// <summary>The need's name: the template's object name (the instance sits on the character's object).</summary>
    public new string Name => name ?? SceneObject.Name;

    /// <summary>The mark of the places where the need can be served: the template's object name, unless the kind marks its places otherwise.</summary>
    public string PlaceMark
    {
        get => placeMark ?? SceneObject.Name;
        protected set => placeMark = value;
    }

    /// <summary>The countdown; created by <see cref="Init()"/>.</summary>
    public Timer? timer { get; private set; }

    public string Description => settings.description;

    public string Character => settings.character;

    public int Happiness { get; private set; }

    public int Likes { get; private set; }

    /// <summary>Whether the level counts likes; set by the level flow before the need starts.</summary>
    public bool useLikes { get; set; }

    /// <summary>True from <see cref="ShouldStart"/> until the need ends.</summary>
    public bool should_start { get; private set; }

    /// <summary>True while the countdown runs and is shown.</summary>
    public bool started { get; private set; }

    /// <summary>True once the need has ended, served or timed out.</summary>
    public bool done { get; private set; }

    /// <summary>The outcome: true when served.</summary>
    public bool satisfied { get; private set; }

    /// <summary>A flag tutorial steps clear; the base does not read it.</summary>
    public bool pause { get; set; }

    /// <summary>Read by the character when the need is finalized: whether it goes back to wandering.</summary>
    public bool walkOnFinish { get; set; } = true;

    public float DeltaTime { get; private set; }

    public UpdateType UpdateType => UpdateType.Normal;

    /// <summary>The elapsed seconds of the countdown (not the seconds left), despite the name.</summary>
    public float RemainingTime => Progress * (timer?.time ?? 0f);

    /// <summary>The elapsed share of the countdown.</summary>
    public float RemainingTimePercent => Progress;

    private float Progress => timer?.progress ?? 0f;

    /// <summary>When true, the level flow skips a need whose planned start has passed instead of placing it later.</summary>
    public virtual bool skipIfOverdued => false;

    /// <summary>Whether an item applied successfully is taken out of the mother's hand.</summary>
    public virtual bool RemoveItem => true;

    /// <summary>The identifier of the upgrade that sets this need's waiting time; none in the base.</summary>
    public virtual string WaitTimeUpgradeName => "";

    /// <summary>The countdown length in seconds.</summary>
    public virtual float NeedDuration => settings.duration;

    /// <summary>
    /// On the template: adds a new component of this exact kind to <paramref name="owner"/>, gives
    /// it a copy of the settings, the reward and this template's name and place mark, runs its
    /// <see cref="Init()"/> and returns it. Without an owner it returns the template. Kinds call the
    /// base and then copy their own fields onto the returned instance.
    /// </summary>
    public virtual Need Init(SceneObject? owner)
    {
        if (owner is null) return this;
        var instance = (Need)owner.AddComponent(GetType());
        instance.settings = settings.Clone();
        // The template's authored reward; kinds that derive it from upgrades set it again.
        instance.happiness = happiness;
        instance.name = SceneObject.Name;
        instance.placeMark = SceneObject.Name;
        instance.Init();
        return instance;
    }

    /// <summary>Prepares the instance once: binds the character, registers for modifiers, creates the paused countdown, binds the dials and adds the stand points.</summary>
    public void Init()
    {
        if (inited) return;
        inited = true;
        character = GetComponent<INeedOwner>();
        // Modifiers come first, so a wait-time upgrade has rewritten the duration the countdown reads.
        if (Scene is not null) UpgradesSystem.Instance.RegisterUpgradable(this);
        timer = new Timer(NeedDuration, UpdateType.Normal, 0f);
        timer.Pause(true);
        timer.onTimeIsUp += OnTimeIsUp;
        InitTimers();
        AddStandPoints();
        OnStart();
    }

    /// <summary>Binds the character's dials and takes the yellow and red levels from the need dial.</summary>
    public virtual void InitTimers()
    {
        timerUI = character?.needTimer;
        if (timerUI.IsAlive())
        {
            // Showing computes the dial's levels.
            timerUI.Show(settings.icon, settings.scale);
            timerUI.Hide();
            timerUI.progress.Value = 0f;
            greenLevel = timerUI.greenLevel;
            redLevel = timerUI.redLevel;
            timer!.onUpdate += UpdateTimer;
        }
        prepareTimer = character?.prepareTimer;
    }

    /// <summary>Starts the need: the countdown is set to the full duration and runs, the dial shows it.</summary>
    public void ShouldStart()
    {
        EventDelegate.GetEvent("OnNeedShouldStart").Trigger(new Lumora.Game.Core.Bus.DataBox("Need", this));
        CustomDebug.LogError("[Need] " + this + " Wait time " + NeedDuration);
        timer?.SetTime(NeedDuration);
        should_start = true;
        OnShouldStart();
        StartHints();
        OnNeedShouldStart?.Invoke();
    }

    /// <summary>Copies the countdown's elapsed share into the dial.</summary>
    public void UpdateTimer()
    {
        if (timerUI.IsAlive()) timerUI.progress.Value = Progress;
    }

    public virtual bool CanBeUsed() => true;

    public virtual bool CanStartNeed(PointOfInterest targetPoint) => true;

    /// <summary>True unless <paramref name="prev"/> is this need's own name: the same need does not come twice in a row.</summary>
    public virtual bool CanBeNext(string? prev) => prev != SceneObject.Name;

    public virtual void StartHints() { }

    public virtual void StopHints() { }

    /// <summary>Called once at the end of <see cref="Init()"/>.</summary>
    protected virtual void OnStart() { }

    /// <summary>Shows the dial and runs the countdown.</summary>
    protected virtual void OnShouldStart()
    {
        if (timerUI.IsAlive())
        {
            timerUI.Show(settings.icon, settings.scale);
            greenLevel = timerUI.greenLevel;
            redLevel = timerUI.redLevel;
        }
        started = true;
        timer?.Pause(false);
    }

    protected override void Start() => Init();

    protected override void OnDestroy() => OnDestroyed();

    /// <summary>Clean-up when the component goes: restores the stand points, hides the dials, leaves the modifier registry, raises <see cref="OnDestroyNeed"/>.</summary>
    protected virtual void OnDestroyed()
    {
        RestoreStandPoints();
        if (prepareTimer.IsAlive()) prepareTimer.Hide();
        if (timerUI.IsAlive()) timerUI.Hide();
        if (Scene is not null) UpgradesSystem.Instance.UnRegisterUpgradable(this);
        OnDestroyNeed?.Invoke();
    }

    /// <summary>Takes the need out of play from any state (a level reset) and destroys it; no outcome is raised.</summary>
    public virtual void Remove()
    {
        if (timerUI.IsAlive()) timerUI.SceneObject.SetActive(false);
        if (timer is not null)
        {
            timer.Pause(true);
            timer.onUpdate -= UpdateTimer;
            timer.onTimeIsUp -= OnTimeIsUp;
        }
        if (prepareTimer.IsAlive()) prepareTimer.SceneObject.SetActive(false);
        character?.EndAnimation();
        var walk = GetComponent<RandomWalk>();
        if (walk.IsAlive() && walk.Enabled)
        {
            walk.Schedule(null, 0f, null);
            walk.Walk();
        }
        StopHints();
        Scene?.Destroy(this);
    }

    private void AddStandPoints()
    {
        var stand = GetComponent<StandPoints>();
        if (!stand.IsAlive() || settings.standPoints.Count == 0) return;
        foreach (var point in stand.points)
            if (point.IsAlive()) point.SetActive(false);
        var angle = Transform.Rotation * (MathF.PI / 180f);
        var right = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
        for (var i = 0; i < settings.standPoints.Count; i++)
        {
            var point = Scene!.CreateObject("sp" + i, SceneObject);
            point.Transform.Position = Transform.Position + right * settings.standPoints[i];
            addedStandPoints.Add(point);
            stand.points.Add(point);
        }
    }

    private void RestoreStandPoints()
    {
        var stand = GetComponent<StandPoints>();
        if (!stand.IsAlive()) return;
        foreach (var point in addedStandPoints)
        {
            if (!stand.points.Remove(point)) continue;
            if (point.IsAlive()) Scene?.Destroy(point);
        }
        addedStandPoints.Clear();
        foreach (var point in stand.points)
            if (point.IsAlive()) point.SetActive(true);
    }
}
