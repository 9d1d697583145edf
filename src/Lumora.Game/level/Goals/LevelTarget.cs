using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Levels;

namespace Lumora.Game.Levels.Goals;

/// <summary>
/// A level goal: a component on an object the level names as its main goal or among its extra
/// goals. The level flow arms it with <see cref="Initialize"/> when the level starts, asks it at
/// game over whether it is <see cref="IsAccomplished"/> (and the main goal whether rewards are
/// still <see cref="waiting"/> to land on it), and puts it back with <see cref="Reset"/> at the
/// soft reset; a second chance after an extra goal failed resets and arms the extra goals again.
/// Each kind keeps its bus listeners in a listener group named like the kind, and its reset drops
/// them by clearing that group.
/// <para>The flow's namespace is <c>Lumora.Game.Levels</c>: a namespace <c>Lumora.Game.Level</c>
/// would hide the <c>Level</c> asset type from all game code. Main thread only.</para>
/// </summary>
public abstract class LevelTarget : Component
{
    /// <summary>Goal icon on the goals banner and the HUD.</summary>
    public Sprite? icon;

    /// <summary>Icon of a met goal on the result panels.</summary>
    public Sprite? winIcon;

    /// <summary>Icon of a failed goal on the result panels.</summary>
    public Sprite? failIcon;

    /// <summary>Icon of the rewards that fly to the goal.</summary>
    public Sprite? fcIcon;

    /// <summary>Localization key of the fail text shown by the lose and second-chance panels.</summary>
    public string failReason = string.Empty;

    /// <summary>Localization key of the general fail text.</summary>
    public string universalFailReason = string.Empty;

    /// <summary>Localization key of the goal icon's tooltip.</summary>
    public string tooltip = string.Empty;

    private readonly Action onLevel;

    protected LevelTarget() => onLevel = OnLevelKnown;

    /// <summary>The bus given at initialisation.</summary>
    public IDataBus? dataBus { get; protected set; }

    /// <summary>Progress towards the goal.</summary>
    public int score { get; protected set; }

    /// <summary>The score to reach; taken from the level once it is known.</summary>
    public int targetScore { get; protected set; }

    /// <summary>True once the level is known and <see cref="targetScore"/> is set; the HUD waits for it.</summary>
    public bool initialized { get; protected set; }

    /// <summary>The level the goal was last prepared for.</summary>
    public Level? currentLevel { get; protected set; }

    /// <summary>The listener group of the kind's bus handlers: the kind's name.</summary>
    protected string Group => GetType().Name;

    /// <summary>True while rewards are still on their way to the goal; false in the base.</summary>
    public virtual bool waiting => false;

    /// <summary>Keeps the bus, starts the score at 0 and asks for the level.</summary>
    public virtual void Initialize(IDataBus bus)
    {
        dataBus = bus;
        score = 0;
        initialized = false;
        RequestCurrentLevel();
    }

    /// <summary>Asks the level controller for the loaded level (at once when one is current); refused while subscriptions are closed, which leaves the goal uninitialised.</summary>
    public virtual void RequestCurrentLevel()
    {
        initialized = false;
        var controller = LevelController.Instance;
        controller.onInited -= onLevel;
        controller.onInited += onLevel;
    }

    /// <summary>The level is known: the kind's target score is taken from it.</summary>
    protected virtual void OnLevelKnown()
    {
        currentLevel = LevelController.Instance.loadedLevel;
        targetScore = TargetScoreOf(currentLevel);
        initialized = true;
        CustomDebug.LogWarning("Initialized " + score + " " + targetScore);
    }

    /// <summary>The target score a level sets for this kind: its <see cref="Level.targetScore"/> in the base.</summary>
    protected virtual int TargetScoreOf(Level? level) => level?.targetScore ?? 0;

    /// <summary>Whether the goal is met; true in the base.</summary>
    public virtual bool IsAccomplished() => true;

    /// <summary>Makes a watch goal fail at once (developer cheat panels); nothing in the base.</summary>
    public virtual void ForceFail()
    {
    }

    /// <summary>Drops the kind's listeners, clears its state and waits for the next level.</summary>
    public abstract void Reset();

    /// <summary>Diagnostic: traces whether rewards are still on their way.</summary>
    public void Check() => CustomDebug.Log("Waiting " + waiting);

    /// <summary>The drop of the kind's bus listeners at a reset.</summary>
    protected void ClearListeners() => dataBus?.ClearGroup(Group);

    /// <summary>A need signal's "Need", or none (logged, as the senders always give one).</summary>
    protected static Characters.Needs.Need? NeedOf(IDataProvider? data)
    {
        var need = data?.Get<Characters.Needs.Need?>("Need");
        return need.IsAlive() ? need : null;
    }
}
