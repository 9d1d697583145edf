using System.Collections;
using System.Numerics;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Modules;
using Lumora.Game.Needs;
using Lumora.Game.Presentation.Input;

namespace Lumora.Game.Tutorials.Repeat;

/// <summary>
/// A repeat finger hint: a level script that knows one family of needs and, while one of them is
/// served, keeps the overlay's finger on the next object the player has to tap, until the need is
/// satisfied or done. Nothing is stored and no text is shown.
/// <para>
/// All hint kinds share one scheduler (the statics of this class): the first kind registered that
/// accepts a need about to start queues it, the queue is served one need at a time in the order
/// the kinds registered, and kinds that <see cref="waitForBaseTutorialFinish"/> hold back while any
/// scripted tutorial is in its game phase. The shared part is set up by the first kind that
/// registers and torn down when the last one is destroyed. A soft reset (<see cref="Reset"/>) keeps
/// the queue and the registration. Main thread only.
/// </para>
/// </summary>
public abstract partial class RepeatTutorialBase : ImplementerBase
{
    /// <summary>Names of the characters whose needs this kind accepts; empty accepts every character.</summary>
    public string[] characters = Array.Empty<string>();

    /// <summary>Serve no need while a scripted tutorial is in its game phase.</summary>
    public bool waitForBaseTutorialFinish = true;

    /// <summary>Destroy this kind once it has served one need.</summary>
    public bool disposable;

    /// <summary>Writes the kind's trace lines to the log.</summary>
    public bool log;

    private RoutineHandle job;
    private RoutineHandle fingerRoutine;
    private Transform? shownOn;

    /// <summary>Set once the kind has registered.</summary>
    public bool isInited { get; private set; }

    /// <summary>The overlay, when the "TutorialManager" provider is one.</summary>
    public TutorialManager? tutorialManager { get; private set; }

    /// <summary>The need now served; set by the scheduler before the job starts.</summary>
    public Need? Need { get; set; }

    /// <summary>What the finger points at now; none hides it.</summary>
    public IClickable? targetObject { get; protected set; }

    /// <summary>The finger's offset from <see cref="targetObject"/>, in world units.</summary>
    public Vector3 fingerShift { get; protected set; }

    /// <summary>The mother.</summary>
    protected Player? player { get; private set; }

    /// <summary>Whether the kind's job is running (its need is being served).</summary>
    public bool IsServing => job.IsRunning;

    public bool Log => log;

    public override void Implement(IDataBus bus, Action<bool> onFinish) => StartRoutine(Register(bus, onFinish));

    /// <summary>A soft reset: the finger goes, every routine of the kind stops, and it is current no more.</summary>
    public override void Reset(Action<bool> onFinish)
    {
        HideOwnFinger();
        StopAllRoutines();
        if (ReferenceEquals(currentTutorial, this))
        {
            currentTutorial = null;
            pausedTutorial = null;
        }
        onFinish?.Invoke(true);
    }

    public override void Dispose()
    {
        HideOwnFinger();
        RemoveTutorial(this);
        base.Dispose();
    }

    protected override void OnDestroy() => RemoveTutorial(this);

    /// <summary>The character filter, then the kind's own test.</summary>
    public bool IsAppropriateNeed(Need? need)
    {
        if (need is null) return false;
        if (characters.Length > 0)
        {
            var name = need.GetComponent<Character>()?.Name ?? need.Character;
            if (!CheckCharacterIsRequired(name)) return false;
        }
        return IsAppropriateNeedInner(need);
    }

    /// <summary>True when <see cref="characters"/> holds <paramref name="name"/> (exact text).</summary>
    public bool CheckCharacterIsRequired(string? name)
    {
        foreach (var c in characters)
            if (string.Equals(c, name, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The kind's test of a need that is not missing.</summary>
    protected abstract bool IsAppropriateNeedInner(Need need);

    /// <summary>Looks up the scene objects the kind points at; runs once, at registration.</summary>
    protected virtual void InitInner()
    {
    }

    /// <summary>The kind's target chain: sets <see cref="targetObject"/> and <see cref="fingerShift"/> until the need is over. The base waits one frame.</summary>
    protected virtual IEnumerator JobInner()
    {
        yield return null;
    }

    private IEnumerator Register(IDataBus bus, Action<bool> onFinish)
    {
        if (isInited)
        {
            Lumora.Engine.Diagnostics.Log.Info("[RepeatTutorial] Already initted");
            onFinish?.Invoke(true);
            yield break;
        }
        // A shared part left on another scene's bus is stale: the first kind of this one sets it up again.
        if (!isBaseInited || !ReferenceEquals(DataBus, bus)) InitBase(bus);
        var arrived = false;
        bus.GetProviderAsync<ITutorialManager>(TutorialManager.ProviderName, provider =>
        {
            tutorialManager = provider.Get<ITutorialManager>(TutorialManager.ProviderName) as TutorialManager;
            arrived = true;
        });
        while (!arrived) yield return null;
        if (!this.IsAlive()) yield break;
        if (!tutorials.Contains(this)) tutorials.Add(this);
        player = Player.instance.IsAlive() ? Player.instance : Scene?.FindFirst<Player>();
        InitInner();
        isInited = true;
        onFinish?.Invoke(true);
    }

    // The need is satisfied, done or gone: the job ends.
    protected bool NeedIsOver => !Need.IsAlive() || Need.satisfied || Need.done;

    protected bool NeedHasStarted => Need.IsAlive() && Need.started;

    /// <summary>Points the finger at <paramref name="target"/> (none hides it), shifted by (<paramref name="x"/>, <paramref name="y"/>).</summary>
    protected void Point(IClickable? target, float x = 0f, float y = 0f)
    {
        targetObject = target;
        fingerShift = new Vector3(x, y, 0f);
    }

    protected void ClearTarget()
    {
        targetObject = null;
        fingerShift = Vector3.Zero;
    }

    /// <summary>The first held item of kind <typeparamref name="T"/>, the left hand first.</summary>
    protected T? Held<T>() where T : class
    {
        var mother = player ?? Player.instance;
        if (mother is null) return null;
        if (mother.leftHand is T left && mother.leftHand.IsAlive()) return left;
        if (mother.rightHand is T right && mother.rightHand.IsAlive()) return right;
        return null;
    }

    /// <summary>A hand holds a clean item of kind <typeparamref name="T"/>.</summary>
    protected bool HoldsClean<T>() where T : Item
    {
        var mother = player ?? Player.instance;
        return mother is not null && ((mother.leftHand is T left && !IsDirty(left)) || (mother.rightHand is T right && !IsDirty(right)));
    }

    /// <summary>The mother holds that very item.</summary>
    protected bool Holds(Item? item)
    {
        var mother = player ?? Player.instance;
        return item is not null && mother is not null && (ReferenceEquals(mother.leftHand, item) || ReferenceEquals(mother.rightHand, item));
    }

    /// <summary>An item without a dirt marker counts as clean.</summary>
    public static bool IsDirty(Item? item) => item.IsAlive() && item.GetComponent<DirtyComponent>() is { isDirty: true };

    /// <summary>The baby in the mother's arms: its chair, else the baby itself.</summary>
    protected static IClickable? ChairOrBaby(Baby? baby, IClickable? chair) =>
        baby.IsAlive() && baby.state == Baby.State.OnHands ? chair : baby;

    /// <summary>The item registered as <paramref name="name"/>, else the first of its kind; one left over from a scene gone gives way to this scene's first.</summary>
    protected T? FindItem<T>(string name) where T : Component => Live(ItemsManager.Instance.Get<T>(name));

    /// <summary>The character registered as <paramref name="name"/>, else the first of its kind, alive.</summary>
    protected T? FindCharacter<T>(string name) where T : Component => Live(CharactersManager.Instance.Get<T>(name));

    private T? Live<T>(T? found) where T : Component => found.IsAlive() ? found : Scene?.FindFirst<T>();

    protected void Trace(string text)
    {
        if (log) Lumora.Engine.Diagnostics.Log.Info(text);
    }
}
