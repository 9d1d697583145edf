using System.Collections;
using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Widgets;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Events;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Presentation.Audio;

namespace Lumora.Game.Characters;

public partial class Player
{
    /// <summary>How near (2D) the mother must stand to the high chair or the changing table to hand them the baby.</summary>
    public const float HandOverDistance = 1.3f;

    /// <summary>The sound of a completed take that is not immediate.</summary>
    public const string PickupSound = "mechanics_pickup_item";

    private Item? leftReserved, rightReserved;
    private int takeGeneration;
    private RoutineHandle waitingTake;
    private WaitingTakeState? waitingState;

    private enum TakeCase
    {
        Both,
        Left,
        // The baby into the left hand; what the left hand held moves to the right one at once.
        BabyShift,
        Right,
    }

    // The furniture that takes the carried baby, found in the item registry by its own names.
    private static BabyChair? Chair => ItemsManager.Instance.Get<BabyChair>(BabyChair.RegistryName);

    private static BabyTable? Table => ItemsManager.Instance.Get<BabyTable>(BabyTable.RegistryName);

    private bool LeftBusy => leftHand is not null || leftReserved is not null;

    private bool RightBusy => rightHand is not null || rightReserved is not null;

    /// <summary>
    /// Takes <paramref name="item"/> into a hand: both for a two-handed item, the left one when it is
    /// free and (<paramref name="hand"/> ≤ 0 or the right one is busy), else the right one; the baby
    /// always ends in the left hand (what the left held moves right). The carried baby taken again is
    /// handed to the high chair or the changing table within <see cref="HandOverDistance"/>. An item
    /// that must wait (<see cref="Item.waitForTake"/>) is taken later by a "Take item" command
    /// inserted behind the running one, and <paramref name="onFinish"/> reports when it stops waiting.
    /// True: accepted, and <paramref name="onFinish"/> will be called (with true once taken, with
    /// false when the item vanished during the take animation). False: refused, the hands are
    /// unchanged and <paramref name="onFinish"/> is not called. Unless <paramref name="immediate"/>,
    /// the item's take animation plays first and the pickup sound at the end.
    /// </summary>
    public virtual bool TakeItem(Item? item, Action<bool>? onFinish = null, bool immediate = false, int hand = 0)
    {
        if (taking || !item.IsAlive() || item.inUse) return false;
        if (item.waitForTake)
        {
            waitingTake = StartRoutine(WaitingTake(item, onFinish, immediate));
            return true;
        }
        if (Holds(item)) return HandOver(item, onFinish);
        if (!TryChooseHand(item, hand, out var chosen)) return false;

        Reserve(item, chosen);
        if (chosen == TakeCase.BabyShift && leftHand is { } moved)
        {
            rightHand = moved;
            leftHand = null;
        }
        item.OnBeforeTake();
        var generation = takeGeneration;
        void Complete() => CompleteTake(item, chosen, immediate, onFinish, generation);
        if (immediate || item.takeAnim is null) Complete();
        else StartRoutine(AnimationRoutine(item.takeAnim, null, Complete));
        return true;
    }

    /// <summary>Whether <see cref="TakeItem"/> would accept <paramref name="item"/> now, without acting; an item that waits to be taken counts as takeable.</summary>
    public bool CanTake(Item? item, int hand = 0)
    {
        if (taking || !item.IsAlive() || item.inUse) return false;
        if (item.waitForTake) return true;
        if (Holds(item))
        {
            return IsBaby(item)
                && (DistanceTo(Chair) < HandOverDistance
                    || DistanceTo(Table) < HandOverDistance);
        }
        return TryChooseHand(item, hand, out _);
    }

    private bool Holds(Item item) => ReferenceEquals(leftHand, item) || ReferenceEquals(rightHand, item);

    private bool TryChooseHand(Item item, int hand, out TakeCase chosen)
    {
        chosen = TakeCase.Left;
        if (ReferenceEquals(leftReserved, item) || ReferenceEquals(rightReserved, item)) return false;
        // One set of tools mends anything; a second would only fill the other hand.
        if (item is Tools && HoldsOrAwaits<Tools>()) return false;
        if (item.twohand)
        {
            chosen = TakeCase.Both;
            return !LeftBusy && !RightBusy;
        }
        if (!LeftBusy && (hand <= 0 || RightBusy)) return true;
        if (RightBusy) return false;
        if (IsBaby(item))
        {
            // A left hand only promised to another take has nothing to move yet.
            chosen = TakeCase.BabyShift;
            return leftReserved is null;
        }
        chosen = TakeCase.Right;
        return true;
    }

    private bool HoldsOrAwaits<T>() where T : class =>
        IsHandsContainsItemOfType<T>() || leftReserved is T || rightReserved is T;

    private void Reserve(Item item, TakeCase chosen)
    {
        switch (chosen)
        {
            case TakeCase.Both:
                leftReserved = item;
                rightReserved = item;
                break;
            case TakeCase.Left:
            case TakeCase.BabyShift:
                leftReserved = item;
                break;
            case TakeCase.Right:
                rightReserved = item;
                break;
        }
    }

    private void Release(Item item)
    {
        if (ReferenceEquals(leftReserved, item)) leftReserved = null;
        if (ReferenceEquals(rightReserved, item)) rightReserved = null;
    }

    private void CompleteTake(Item item, TakeCase chosen, bool immediate, Action<bool>? onFinish, int generation)
    {
        if (generation != takeGeneration)
        {
            // The hands were reset while the take animation played.
            onFinish?.Invoke(false);
            return;
        }
        Release(item);
        if (!item.IsAlive())
        {
            Log.Warning("[Player] The item being taken is gone; the take is dropped.");
            RestorePoses();
            onFinish?.Invoke(false);
            return;
        }

        PlaceInHands(item, chosen);
        item.owner = this;
        item.OnTaked();
        OnChanged?.Invoke();
        if (!immediate) SFXPlayer.Play(PickupSound, false, true, 1f, 0);
        onFinish?.Invoke(true);
    }

    // What a completed take (or the return of an item set aside) shows: the hands hold the item,
    // its sprite is drawn in its slot and the matching carrying pose is on.
    private void PlaceInHands(Item item, TakeCase chosen)
    {
        switch (chosen)
        {
            case TakeCase.Both:
                rightHand = item;
                leftHand = item;
                Draw(item, TakeItemVisualizer.Hand.Both);
                SetLayer(twoHandsLayer, true);
                break;
            case TakeCase.Left:
                leftHand = item;
                Draw(item, TakeItemVisualizer.Hand.Left);
                SetLayer(IsBaby(item) ? twoHandsLayer : leftHandLayer, true);
                break;
            case TakeCase.BabyShift:
                leftHand = item;
                Draw(item, TakeItemVisualizer.Hand.Left);
                Draw(rightHand, TakeItemVisualizer.Hand.Right);
                // The left arm now carries the baby with the right one.
                SetLayer(leftHandLayer, false);
                SetLayer(twoHandsLayer, true);
                SetLayer(rightHandLayer, rightHand is not null);
                break;
            case TakeCase.Right:
                rightHand = item;
                Draw(item, TakeItemVisualizer.Hand.Right);
                SetLayer(rightHandLayer, true);
                break;
        }
    }

    // The carried baby taken again goes to the high chair or the changing table, whichever is near
    // and accepts it; far from both, or refused by both, the baby stays and the take is refused.
    private bool HandOver(Item item, Action<bool>? onFinish)
    {
        if (!IsBaby(item)) return false;
        var done = onFinish ?? (static _ => { });
        var chair = Chair;
        var table = Table;
        var chairDistance = DistanceTo(chair);
        var tableDistance = DistanceTo(table);
        var handed = chairDistance < HandOverDistance && chair!.Apply(item, done);
        if (!handed) handed = tableDistance < HandOverDistance && table!.Apply(item, done);
        if (!handed)
        {
            CustomDebug.Log("Try to take " + chairDistance + " " + tableDistance);
            return false;
        }
        RemoveItem(item);
        return true;
    }

    private float DistanceTo(Component? other)
    {
        if (!other.IsAlive()) return float.PositiveInfinity;
        var from = Transform.Position;
        var to = other.Transform.Position;
        return Vector2.Distance(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y));
    }

    // The item is busy: its take becomes a command right behind the running one, which stays the
    // running one until the item is free. The command takes the item when it runs, and reports false
    // when the take is refused or the item has gone; if it starts while the item still waits (the
    // queue was empty) it waits for this routine.
    private IEnumerator WaitingTake(Item item, Action<bool>? onFinish, bool immediate)
    {
        taking = true;
        var state = new WaitingTakeState();
        waitingState = state;
        var command = new Command(done =>
        {
            if (state.cancelled)
            {
                done(false);
                return;
            }
            state.commandDone = done;
            if (!state.waiting) RunWaitingTake(item, state, immediate);
        })
        {
            info = "Take item " + item,
        };
        var buffer = CommandBuffer.Instance;
        if (buffer is not null && buffer.Insert(0, command))
        {
            EventDelegate.GetEvent(ImplementCommandsStepsUI.NewCommandEventName)
                .Trigger(new DataBox("Target", item.Transform, "Command", command, "Setp", 1));
        }
        else
        {
            Log.Warning("[Player] No command buffer took the take of '" + item.Name + "'; it is not taken.");
        }

        while (item.IsAlive() && item.waitForTake) yield return null;
        taking = false;
        state.waiting = false;
        waitingState = null;
        if (state.commandDone is not null) RunWaitingTake(item, state, immediate);
        onFinish?.Invoke(true);
    }

    private void RunWaitingTake(Item item, WaitingTakeState state, bool immediate)
    {
        var done = state.commandDone!;
        state.commandDone = null;
        if (!TakeItem(item, done, immediate, 0)) done(false);
    }

    // A reset drops the waiting take: its command, running or still queued, reports false.
    private void CancelWaitingTake()
    {
        StopRoutine(waitingTake);
        taking = false;
        var state = waitingState;
        waitingState = null;
        if (state is null) return;
        state.cancelled = true;
        var done = state.commandDone;
        state.commandDone = null;
        done?.Invoke(false);
    }

    private sealed class WaitingTakeState
    {
        public bool waiting = true;
        public bool cancelled;
        public Action<bool>? commandDone;
    }
}
