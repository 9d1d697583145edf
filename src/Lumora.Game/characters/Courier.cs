using System.Collections;
using System.Numerics;
using Lumora.Engine.Physics;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Events;

namespace Lumora.Game.Characters;

/// <summary>
/// The courier: hidden at the special place <see cref="SpawnMark"/> until a need is scheduled for
/// it, it shows itself when it sets off for the need's place and can be tapped while the need runs
/// (taps land on <see cref="clickable"/>, left where it stood when the need started; delivered
/// items go to the courier itself). When the delivery is over its need calls <see cref="GoOut"/>
/// and it walks back and hides. The named events <see cref="OffEvent"/> and <see cref="OnEvent"/>
/// hide and show it.
/// </summary>
public class Courier : Character
{
    public const string SpawnMark = "CourierSpawn";
    public const string OnEvent = "CourierOn";
    public const string OffEvent = "CourierOff";

    /// <summary>The longest wait, in seconds, for a busy animator before going out; then it is unfrozen.</summary>
    public const float BusyWaitLimit = 2f;

    /// <summary>Seconds between a free animator and setting off.</summary>
    public const float GoOutDelay = 0.1f;

    /// <summary>Where the courier goes out to when the house has no <see cref="SpawnMark"/>.</summary>
    public static readonly Vector3 FallbackExit = new(-20f, 0f, 0f);

    /// <summary>Receives the taps for the courier while its need runs.</summary>
    public Collider2D? clickable;

    /// <summary>The interface whose item receivers get the delivered item.</summary>
    public InterfaceApplyItem? interf;

    /// <summary>The clickable's local position at start.</summary>
    [NonSerialized]
    public Vector3 clickablePos;

    private readonly Action<string, IDataProvider?> offListener;
    private readonly Action<string, IDataProvider?> onListener;
    private readonly Action<SceneObject?> setOff;
    private readonly Action needShouldStart;
    private readonly Action needFinished;
    private readonly Action switchOff;
    private Need? pendingNeed;
    private RoutineHandle goOutRoutine;

    public Courier()
    {
        offListener = (_, _) => SwitchOff();
        onListener = (_, _) => SwitchOn();
        setOff = _ => SwitchOn();
        needShouldStart = OnNeedShouldStart;
        needFinished = NeedUnsatisfied;
        switchOff = SwitchOff;
    }

    public override void OnStart()
    {
        base.OnStart();
        if (SpecialPoint.Get(SpawnMark) is { } spawn)
        {
            if (agent.IsAlive()) agent.SetPosition(spawn.Transform.Position);
            else Transform.Position = spawn.Transform.Position;
            SwitchOff();
        }
        EventDelegate.GetEvent(OffEvent).AddListener(offListener);
        EventDelegate.GetEvent(OnEvent).AddListener(onListener);
        if (GetComponent<RandomWalk>() is { } walk)
        {
            walk.onlyScheduledPoints = true;
            walk.onGoToScheduledPoint -= setOff;
            walk.onGoToScheduledPoint += setOff;
        }
        if (clickable.IsAlive()) clickablePos = clickable.Transform.LocalPosition;
    }

    public override void OnScheduleNeed(IDataProvider data)
    {
        var need = data?.Get<Need?>("Need");
        CustomDebug.Log("[Courier] Schedule need " + need);
        if (!need.IsAlive()) return;
        // A need scheduled again must not be heard twice.
        need.OnUnsatisfied -= needFinished;
        need.OnSatisfied -= needFinished;
        need.OnNeedShouldStart -= needShouldStart;
        need.OnUnsatisfied += needFinished;
        need.OnSatisfied += needFinished;
        need.OnNeedShouldStart += needShouldStart;
        pendingNeed = need;
    }

    /// <summary>Handler of the end of the courier's need, satisfied or not: deliveries go back to the need's place and taps stop.</summary>
    public void NeedUnsatisfied()
    {
        CustomDebug.Log("[Courier] Need finished");
        if (interf.IsAlive()) interf.interfaceProvider = targetPointForNeed.IsAlive() ? targetPointForNeed.SceneObject : null;
        if (clickable.IsAlive()) clickable.Enabled = false;
    }

    /// <summary>
    /// Sends the courier out once the delivery is over: it waits up to <see cref="BusyWaitLimit"/>
    /// seconds for its animator (then ends the sequence), <see cref="GoOutDelay"/> more, and walks
    /// to <see cref="SpawnMark"/> (or <see cref="FallbackExit"/>), where it hides. A second call
    /// starts the wait again.
    /// </summary>
    public void GoOut()
    {
        StopRoutine(goOutRoutine);
        goOutRoutine = StartRoutine(GoingOut());
    }

    /// <summary>Hides the courier's figure.</summary>
    public void SwitchOff()
    {
        if (animator.IsAlive()) animator.SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        EventDelegate.GetEvent(OffEvent).RemoveListener(offListener);
        EventDelegate.GetEvent(OnEvent).RemoveListener(onListener);
        if (GetComponent<RandomWalk>() is { } walk) walk.onGoToScheduledPoint -= setOff;
        base.OnDestroy();
    }

    private void SwitchOn()
    {
        if (animator.IsAlive()) animator.SceneObject.SetActive(true);
    }

    private void OnNeedShouldStart()
    {
        CustomDebug.Log("[Courier] Need should start" + pendingNeed);
        if (interf.IsAlive()) interf.interfaceProvider = SceneObject;
        if (!clickable.IsAlive()) return;
        clickable.Enabled = true;
        clickable.SceneObject.SetParent(null, keepWorldPosition: true);
    }

    private IEnumerator GoingOut()
    {
        var waited = 0f;
        while (IsAnimatorBusy && waited < BusyWaitLimit)
        {
            yield return null;
            waited += Time.DeltaTime;
        }
        if (IsAnimatorBusy) animator!.Unfreeze();
        yield return new WaitSeconds(GoOutDelay);
        var spawn = SpecialPoint.Get(SpawnMark);
        CustomDebug.Log("[Courier] Go to " + spawn);
        goOutRoutine = default;
        if (agent.IsAlive()) agent.SetDestination(spawn is not null ? spawn.Transform.Position : FallbackExit, switchOff);
    }
}
