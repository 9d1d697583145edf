using System.Collections;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Characters.Widgets;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Modules;
using Lumora.Game.Needs;
using Lumora.Game.Presentation.Animation;

namespace Lumora.Game.Levels.Scripts;

/// <summary>
/// The script of the level where the magic lamp first helps: on the named event "UseLamp" the lamp
/// in the mother's hand plays, its light shows over the daughter's and the husband's needs and both
/// needs get the lamp, the crying baby turns happy, and the two needs end; on "BabyCry" the baby
/// cries. Every wait is in engine time; two lamp events close together run side by side. Its
/// listeners last from <see cref="Implement"/> to <see cref="Dispose"/>; a reset stops what runs
/// and listens afresh.
/// </summary>
public sealed class Level19 : ImplementerBase
{
    /// <summary>The named events the script listens to: the lamp's magic being worked (sent by the mother's magic ability) and the dialogue's cry.</summary>
    public const string UseLampEvent = Characters.Abilities.AbilityApplyMagic.UseLampEvent, BabyCryEvent = "BabyCry";

    private static readonly WaitSeconds toLight = new(1.75f);
    private static readonly WaitSeconds lit = new(0.75f);
    private static readonly WaitSeconds toEnd = new(2.75f);

    /// <summary>The light shown over each need's dial (a template).</summary>
    public SceneObject? lampedVFX;

    public SkeletalSequenceSettings? cryAnim;

    public SkeletalSequenceSettings? happyAnim;

    private readonly Action<string, IDataProvider?> onUseLamp;
    private readonly Action<string, IDataProvider?> onBabyCry;
    private readonly List<RoutineHandle> lamps = new();
    private bool listening;

    public Level19()
    {
        onUseLamp = (_, _) => lamps.Add(StartRoutine(UseLamp()));
        onBabyCry = (_, _) => BabyCry();
    }

    /// <summary>The handle of the baby's crying or happy sequence, or none.</summary>
    public SkeletalSequence? currAnim { get; private set; }

    public override void Implement(IDataBus bus, Action<bool> onFinish)
    {
        onFinish?.Invoke(true);
        Listen();
    }

    public override void Reset(Action<bool> onFinish)
    {
        StopLamps();
        Unlisten();
        Listen();
        onFinish?.Invoke(true);
    }

    public override void Dispose()
    {
        StopLamps();
        Unlisten();
        base.Dispose();
    }

    protected override void OnDestroy() => Unlisten();

    /// <summary>The baby cries; her sequence's handle becomes <see cref="currAnim"/>.</summary>
    public void BabyCry()
    {
        if (CharactersManager.Instance.Get("Baby") is { } baby && baby.IsAlive() && baby.animator.IsAlive())
            currAnim = baby.animator.Play(cryAnim, static () => { });
    }

    private void Listen()
    {
        if (listening) return;
        listening = true;
        EventDelegate.GetEvent(UseLampEvent).AddListener(onUseLamp);
        EventDelegate.GetEvent(BabyCryEvent).AddListener(onBabyCry);
    }

    private void Unlisten()
    {
        if (!listening) return;
        listening = false;
        EventDelegate.GetEvent(UseLampEvent).RemoveListener(onUseLamp);
        EventDelegate.GetEvent(BabyCryEvent).RemoveListener(onBabyCry);
    }

    private void StopLamps()
    {
        foreach (var lamp in lamps) StopRoutine(lamp);
        lamps.Clear();
    }

    private IEnumerator UseLamp()
    {
        var mother = Player.instance;
        if (!mother.IsAlive()) yield break;
        var inLeft = mother.leftHand is Lollipop;
        var lamp = (inLeft ? mother.leftHand : mother.rightHand) as Lollipop;
        if (!lamp.IsAlive()) yield break;

        // The copy has no owner: it is what the needs receive, while the one in hand plays and goes.
        var copy = Scene!.Instantiate(lamp);
        copy.SceneObject.SetActive(false);
        var daughter = CharactersManager.Instance.Get("Daughter");
        var husband = CharactersManager.Instance.Get("Husband");
        var needs = new[] { NeedOf(daughter), NeedOf(husband) };

        var hand = mother.takeVisualizer?.GetHand(inLeft ? TakeItemVisualizer.Hand.Left : TakeItemVisualizer.Hand.Right);
        if (hand.IsAlive())
        {
            var play = hand.SceneObject.AddComponent<FrameAnimation>();
            play.sr = hand;
            play.loop = false;
            play.frames = lamp.useAnimation;
            play.onEnd = () =>
            {
                play.onEnd = null;
                Scene?.Destroy(play);
                if (mother.IsAlive()) mother.DropItem(lamp);
                // A hand that still holds something (the lamp kept when drops are refused, or the
                // item given back after the magic) shows it; only an empty hand is cleared.
                var held = !mother.IsAlive() ? null : inLeft ? mother.leftHand : mother.rightHand;
                if (hand.IsAlive()) hand.Sprite = held.IsAlive() ? held!.inHandIcon : null;
            };
            play.Restart();
        }

        yield return toLight;
        var effects = new SceneObject?[needs.Length];
        for (var i = 0; i < needs.Length; i++)
        {
            if (!lampedVFX.IsAlive() || needs[i]?.GetComponent<Character>()?.needTimer is not { } dial || !dial.IsAlive()) continue;
            var effect = Scene!.Instantiate(lampedVFX, dial.SceneObject);
            effect.Transform.LocalPosition = default;
            effect.SetActive(true);
            effects[i] = effect;
        }

        yield return lit;
        foreach (var effect in effects)
            if (effect.IsAlive()) Scene!.Destroy(effect);
        foreach (var need in needs)
        {
            if (!need.IsAlive()) continue;
            if (need.satisfied) need.GetComponent<Character>()?.WishDone(true, false, 0, 0, null);
            need.Apply(copy, null);
        }
        if (copy.IsAlive()) Scene!.Destroy(copy.SceneObject);

        if (currAnim is { } crying)
        {
            crying.onFinish += () =>
            {
                if (CharactersManager.Instance.Get("Baby") is { } baby && baby.IsAlive() && baby.animator.IsAlive())
                    currAnim = baby.animator.Play(happyAnim, static () => { });
            };
            crying.Exit();
        }

        yield return toEnd;
        // Ended as needs end, so the level flow counts them and the characters take them off.
        foreach (var need in needs)
            if (need.IsAlive()) need.FinishNow(true);
    }

    private static Need? NeedOf(Character? character) => character.IsAlive() ? character.GetComponent<Need>() : null;
}
