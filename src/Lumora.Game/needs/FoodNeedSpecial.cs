using System.Collections;
using System.Numerics;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Presentation.Animation;
using Lumora.Game.Presentation.Audio;

namespace Lumora.Game.Needs;

/// <summary>
/// The seated meal of the teaching levels: the meal of <see cref="FoodNeed"/>, eaten for 4 s, after
/// which the character stays seated in <see cref="sitAnimation"/> until the story raises
/// "KeepWalking"; only then does it get up and wander. The need itself ends 2 s after the service,
/// without waiting for that. The seat's waiting time does not change its countdown.
/// </summary>
public class FoodNeedSpecial : FoodNeed
{
    /// <summary>The named event that lets a seated character get up.</summary>
    public const string KeepWalkingEvent = "KeepWalking";

    private static readonly WaitSeconds eating = new(4f);
    private static readonly WaitSeconds standUp = new(2f);

    /// <summary>The idle the character sits in after the meal.</summary>
    public SkeletalSequenceSettings? sitAnimation;

    private Action<string, IDataProvider?>? keepWalking;

    /// <summary>Whether this meal's character is waiting for "KeepWalking" now.</summary>
    public bool listensForKeepWalking => keepWalking is not null;

    public override Need Init(SceneObject? owner)
    {
        var instance = base.Init(owner);
        if (instance is FoodNeedSpecial special && !ReferenceEquals(special, this))
        {
            special.sitAnimation = sitAnimation;
            special.walkOnFinish = false;
        }
        return instance;
    }

    // The place's waiting time is the ordinary meal's; the seated meal keeps its settings' duration.
    public override void ApplyTargetPointParameters(IHaveParameters<Parameter>? parameters)
    {
        var duration = settings.duration;
        base.ApplyTargetPointParameters(parameters);
        settings.duration = duration;
    }

    protected override IEnumerator Job()
    {
        yield return null;
        var character = GetComponent<Character>();
        if (character.IsAlive()) character.playAnimOnSuccessNeed = false;
        var meal = new Meal { character = character };
        yield return SitWaitAndEat(meal, 0.009f, eating);
        var animator = meal.animator;
        var handle = meal.handle;
        if (satisfied)
        {
            if (handle is not null)
            {
                Lumora.Engine.Diagnostics.Log.Warning("Exit ");
                var eaten = !skipEating;
                var seated = handle;
                seated.onFinish += () => SitIdle(character, animator, eaten);
                waiting = true;
                yield return standUp;
                seated.Exit();
            }
            HidePlate();
        }
        FinalizeNeed(satisfied);
        if (GetComponent<Item>() is { } item) item.waitForTake = false;
    }

    // After the meal's animation: sit on until "KeepWalking", then wander. The character removes its
    // finished need at once, so the listener outlives the need: the sit idle's end takes it away
    // (also when the level's reset or unload cuts the idle short).
    private void SitIdle(Character? character, SkeletalAnimator? animator, bool eaten)
    {
        if (!eaten || !animator.IsAlive() || sitAnimation is null)
        {
            Lumora.Engine.Diagnostics.Log.Warning("witing false");
            waiting = false;
            return;
        }
        CustomDebug.LogError("Play sit idle");
        SkeletalSequence? idle = null;
        idle = animator.Play(sitAnimation, () =>
        {
            CustomDebug.LogError("Exit it idle");
            StopListening();
            waiting = false;
            if (character.IsAlive() && character.GetComponent<RandomWalk>() is { IsActiveAndEnabled: true } walk) walk.Walk(1);
        });
        if (idle is null) return;
        StopListening();
        keepWalking = (_, _) =>
        {
            CustomDebug.LogError("Keep walking");
            // Once is enough: the listener goes before the idle ends, so none is left per meal.
            StopListening();
            idle.Exit();
        };
        EventDelegate.GetEvent(KeepWalkingEvent).AddListener(keepWalking);
    }

    // The teaching meal's own hints: the character, the oven and the result slot only.
    protected override void Hints(SceneObject target)
    {
        var food = player!.GetItemsInHands<Food>();
        if (ReferenceEquals(target, SceneObject))
        {
            if (HoldsLollipop()) return;
            if (baby.IsAlive() && baby.state != Baby.State.OnChair)
            {
                if (player.IsHandsFull) HintChairAndHands();
                return;
            }
            if (satisfied) return;
            if (food.Count == 0)
            {
                CustomDebug.LogError("Take");
                HintAt(fridge);
            }
            else if (!food.Exists(f => f.cooked))
            {
                CustomDebug.LogError("Cook");
                HintAt(oven);
            }
        }
        else if (oven.IsAlive() && ReferenceEquals(target, oven.SceneObject))
        {
            foreach (var f in food) CustomDebug.LogError("Is cooked " + f.foodType + " " + (f.cooked ? "True" : "False"));
            if (oven.cooking || !food.TrueForAll(f => f.cooked)) return;
            if (food.Count > 0) CustomDebug.LogError("Take");
            HintAt(fridge);
        }
        else if (ReferenceEquals(target, ResultSlot) && food.Count == 0 && player.IsHandsFull) HintsManager.Instance.HintOnMothersHands();
    }

    private void StopListening()
    {
        if (keepWalking is null) return;
        EventDelegate.GetEvent(KeepWalkingEvent).RemoveListener(keepWalking);
        keepWalking = null;
    }
}
