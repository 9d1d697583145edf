using System.Globalization;
using Lumora.Engine.Diagnostics;
using Lumora.Game.Core.Bus;
using Lumora.Game.Economy.Boosters;

namespace Lumora.Game.Tutorials.Levels;

public abstract partial class LessonTutorial
{
    /// <summary>The listener group of the booster refund.</summary>
    public const string RefundGroup = "WaitBooster";

    private bool refundPending;

    /// <summary>
    /// Makes sure the player holds a charge of <paramref name="type"/> before a lesson asks for
    /// its use: with none the use would only open the shop and the lesson would wait for ever.
    /// </summary>
    protected void GiveAChargeIfNone(int type)
    {
        if (BoosterCharges.Get(Settings, type) > 0) return;
        Log.Info("[Tutorial] " + GetType().Name + ": booster " + type.ToString(CultureInfo.InvariantCulture) + " has no charge; the lesson gives one");
        BoosterCharges.Add(Settings, type, 1);
        dataBus?.Signal(GameActions.RefreshBoosters);
    }

    /// <summary>
    /// Gives back the charge of the next use of a booster <paramref name="accepts"/> takes, once:
    /// the listener lives in the group "WaitBooster" and clears it when it has paid. The refund
    /// outlasts the lesson's end; a reset or the object's destruction drops one still waiting.
    /// </summary>
    protected void RefundNextUse(Func<int, bool> accepts, Action? onUsed = null)
    {
        dataBus?.ClearGroup(RefundGroup);
        refundPending = true;
        dataBus?.OnSignal(GameActions.BoosterUsed, (_, data) =>
        {
            var booster = -1;
            if (data is null || !data.Has("Booster", ref booster) || !accepts(booster)) return;
            dataBus?.ClearGroup(RefundGroup);
            refundPending = false;
            BoosterCharges.Add(Settings, booster, 1);
            onUsed?.Invoke();
        }, RefundGroup);
    }

    // A refund still waiting belongs to the play it was promised in, not to the next one.
    private void DropRefund()
    {
        if (!refundPending) return;
        refundPending = false;
        dataBus?.ClearGroup(RefundGroup);
    }
}
