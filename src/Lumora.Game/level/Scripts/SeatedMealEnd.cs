using System.Collections;
using Lumora.Engine.Routines;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Modules;
using Lumora.Game.Needs;

namespace Lumora.Game.Levels.Scripts;

/// <summary>
/// The lesson levels' end of a seated meal: once a served <see cref="FoodNeedSpecial"/> has its
/// character sitting on at the table, it stays there <see cref="seatedSeconds"/> and then the
/// script raises "KeepWalking", so the character gets up and wanders again. A meal that never
/// reaches its sit idle (missed, served by magic) raises nothing. Its listener lasts from
/// <see cref="Implement"/> to <see cref="Dispose"/>.
/// </summary>
public sealed class SeatedMealEnd : ImplementerBase
{
    // A sit idle starts when the eating animation has played its end; far longer means there is none.
    private const float MaxWaitForSitIdle = 10f;

    /// <summary>How long the character sits on after its meal before it gets up.</summary>
    public float seatedSeconds = 2f;

    private readonly Action<GameActions, IDataProvider?> onFinalized;
    private IDataBus? bus;

    public SeatedMealEnd() => onFinalized = (_, data) => OnFinalized(data);

    public override void Implement(IDataBus bus, Action<bool> onFinish)
    {
        this.bus = bus;
        bus.OnSignal(GameActions.NeedFinalized, onFinalized);
        onFinish?.Invoke(true);
    }

    public override void Reset(Action<bool> onFinish)
    {
        StopAllRoutines();
        onFinish?.Invoke(true);
    }

    public override void Dispose()
    {
        Stop();
        base.Dispose();
    }

    protected override void OnDestroy() => Stop();

    private void Stop()
    {
        bus?.RemoveListener(GameActions.NeedFinalized, onFinalized);
        bus = null;
    }

    private void OnFinalized(IDataProvider? data)
    {
        if (data?.Get<Need?>("Need") is FoodNeedSpecial meal && meal.satisfied && !meal.skipEating) StartRoutine(GetUp(meal));
    }

    private IEnumerator GetUp(FoodNeedSpecial meal)
    {
        var waited = 0f;
        while (!meal.listensForKeepWalking && waited < MaxWaitForSitIdle)
        {
            waited += Time.DeltaTime;
            yield return null;
        }
        if (!meal.listensForKeepWalking) yield break;
        yield return new WaitSeconds(seatedSeconds);
        EventDelegate.GetEvent(FoodNeedSpecial.KeepWalkingEvent).Trigger(null);
    }
}
