using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// The process time of an appliance under its own upgrade and the "InstantWork" booster. The
/// appliance's own time (built in, or its upgrade's <c>PrepareTime</c>) is kept apart from the
/// booster's speed, and the time in use is their quotient: whichever comes first, and however
/// often either is applied again, an already divided time is never divided again. A time of 0 or
/// less is instant work (0 s).
/// </summary>
public sealed class WorkTime
{
    /// <summary>The identifier of the work-speed booster.</summary>
    public const string InstantWorkId = "InstantWork";

    private readonly float builtIn;
    private readonly float defaultSpeed;

    public WorkTime(float builtInTime, float defaultSpeed)
    {
        builtIn = builtInTime;
        this.defaultSpeed = defaultSpeed;
        Reset();
    }

    /// <summary>Whether the work-speed booster is in force.</summary>
    public bool instantWork { get; private set; }

    /// <summary>The booster's speed factor.</summary>
    public float workSpeed { get; private set; }

    /// <summary>The appliance's own time, undivided.</summary>
    public float OwnTime { get; private set; }

    /// <summary>The seconds a process takes now.</summary>
    public float PrepareTime => Divide(OwnTime);

    /// <summary>Back to the built-in time, without the booster (before all modifiers are applied again).</summary>
    public void Reset()
    {
        instantWork = false;
        workSpeed = defaultSpeed;
        OwnTime = builtIn;
    }

    /// <summary>The appliance's own upgrade: its <c>PrepareTime</c>, when it carries one, becomes the own time.</summary>
    public void ApplyOwn(IModifier upgrade)
    {
        if (upgrade is IHaveParameters<Parameter> parameters) OwnTime = parameters.GetParameterValue(Parameter.PrepareTime, OwnTime);
    }

    /// <summary>Answers whether <paramref name="upgrade"/> is the booster; when it is, its <c>Speed</c> (default: the speed now) is taken.</summary>
    public bool ApplyInstantWork(IModifier upgrade)
    {
        if (upgrade.ID != InstantWorkId) return false;
        instantWork = true;
        if (upgrade is IHaveParameters<Parameter> parameters) workSpeed = parameters.GetParameterValue(Parameter.Speed, workSpeed);
        return true;
    }

    /// <summary><paramref name="seconds"/> under the booster; 0 for no time, the time itself for a speed that cannot divide.</summary>
    public float Divide(float seconds)
    {
        if (!(seconds > 0f)) return 0f;
        if (!instantWork || !(workSpeed > 0f) || !float.IsFinite(workSpeed)) return seconds;
        return seconds / workSpeed;
    }
}
