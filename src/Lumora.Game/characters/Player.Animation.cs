using System.Collections;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Widgets;
using Lumora.Game.Needs;
using Lumora.Game.Presentation.Animation;
using Lumora.Game.Presentation.Audio;

namespace Lumora.Game.Characters;

public partial class Player
{
    /// <summary>The voice line a tap may start, and the sound of the shrug.</summary>
    public const string TaskVoice = "character_mother_task", PuzzledSound = "character_mother_puzzled";

    /// <summary>The sound of the mother's win.</summary>
    public const string HappySound = "character_mother_happy";

    /// <summary>A voice line that has played this long is left to finish, and the shrug stays silent.</summary>
    public const float VoiceKeepTime = 0.2f;

    // The last animation started; an older one's end must not give the hands back during it.
    private AnimationRun? latestRun;

    /// <summary>
    /// Plays a full-body animation: the holding poses are switched off and the hand sprites hidden
    /// while it plays; at its end the poses follow what the hands hold (the left and right poses for
    /// the items, the two-hands pose for the baby) and the sprites show again.
    /// <paramref name="onStart"/> gets the running sequence; <paramref name="onFinish"/> runs a frame
    /// after the end, before <see cref="finishAnimation"/>.
    /// </summary>
    public virtual void PlayAnimation(SkeletalSequenceSettings? settings, Action<SkeletalSequence>? onStart = null, Action? onFinish = null)
    {
        Log.Info("Play " + settings?.Name);
        StartRoutine(AnimationRoutine(settings, onStart, onFinish));
    }

    /// <summary>
    /// The shrug: plays <see cref="quandryAnim"/> and calls <paramref name="onFinish"/> at its end. A
    /// "character_mother_task" voice line that has played less than 0.2 s (or has stopped) is cut
    /// and the puzzled sound plays; one that has played longer goes on, and the shrug stays silent.
    /// </summary>
    public virtual void Quandary(Action? onFinish)
    {
        if (anim.IsAlive()) anim.Play(quandryAnim, onFinish);
        else onFinish?.Invoke();

        var clip = SFXLibrary.GetClip(TaskVoice);
        var voice = clip is null ? null : SFXPlayer.GetPlayer(clip, -1);
        if (voice is null)
        {
            SFXPlayer.Play(PuzzledSound, false, true, 1f, 0);
        }
        else if (!voice.isPlaying || voice.GetTime() < VoiceKeepTime)
        {
            voice.Stop();
            SFXPlayer.Play(PuzzledSound, false, true, 1f, 0);
        }
        else
        {
            Log.Info("Skip " + PuzzledSound + ": " + TaskVoice + " has played " + voice.GetTime().ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " s");
        }
    }

    /// <summary>
    /// The level is won: the poses go, the hand slots are emptied (the hands keep their items), the
    /// mother cheers; a carried baby's countdown is hidden. A carried baby stays in her arms: her
    /// own figure is hidden while she is carried, so an emptied slot left her drawn nowhere through
    /// the closing zoom while the hands display still showed her in the mother's hands.
    /// </summary>
    public void Win()
    {
        var carriesBaby = IsBaby(leftHand) || IsBaby(rightHand);
        LayersOff();
        if (!carriesBaby) takeVisualizer?.DropItem(TakeItemVisualizer.Hand.Both);
        if (!IsBaby(leftHand)) takeVisualizer?.DropItem(TakeItemVisualizer.Hand.Left);
        if (!IsBaby(rightHand)) takeVisualizer?.DropItem(TakeItemVisualizer.Hand.Right);
        if (GetComponent<Character>() is { } character) character.Win();
        if (carriesBaby)
        {
            SetLayer(twoHandsLayer, true);
            var baby = CharactersManager.Instance.Get("Baby");
            if (baby.IsAlive() && baby.needTimer.IsAlive()) baby.needTimer.Hide();
        }
        SFXPlayer.Play(HappySound, false, true, 1f, 0);
    }

    /// <summary>The level is lost: carried hidden objects the level no longer needs are removed, the poses go and the slots hide.</summary>
    public void Fail()
    {
        if (leftHand is HiddenObject left && !HiddenObjectsManager.Instance.IsRequired(left)) RemoveItem(left);
        if (rightHand is HiddenObject right && !HiddenObjectsManager.Instance.IsRequired(right)) RemoveItem(right);
        LayersOff();
        ShowSlots(false);
        if (GetComponent<Character>() is { } character) character.Fail();
    }

    /// <summary>The level goes on after a second chance: a running animation starts over; otherwise the poses and sprites of the carried items come back.</summary>
    public void Continue()
    {
        if (currentAnimation is not null)
        {
            currentAnimation.Restart();
            return;
        }
        if (leftHand is { } left) SetLayer(left.twohand || IsBaby(left) ? twoHandsLayer : leftHandLayer, true);
        if (rightHand is { } right) SetLayer(right.twohand || IsBaby(right) ? twoHandsLayer : rightHandLayer, true);
        ShowSlots(true);
    }

    /// <summary>
    /// The characters' reset, after it has emptied the hands: ends a running animation, forgets the
    /// takes in progress (a take animation's take then reports false; a waiting take stops waiting,
    /// reports nothing, and its "Take item" command reports false) and the set-aside item, and
    /// shows the slots.
    /// </summary>
    public void Reset()
    {
        takeGeneration++;
        CancelWaitingTake();
        leftReserved = null;
        rightReserved = null;
        storedLeftHand = null;
        currentAnimation?.Exit();
        ShowSlots(true);
    }

    // The poses follow the hands: one per hand holding an item, the two-hands pose for the baby.
    private void RestorePoses()
    {
        SetLayer(leftHandLayer, leftHand is not null);
        SetLayer(rightHandLayer, rightHand is not null);
        SetLayer(twoHandsLayer, IsBaby(leftHand) || IsBaby(rightHand));
    }

    private IEnumerator AnimationRoutine(SkeletalSequenceSettings? settings, Action<SkeletalSequence>? onStart, Action? onFinish)
    {
        startAnimation?.Invoke();
        Log.Warning("Play " + settings?.Name);
        var run = new AnimationRun();
        latestRun = run;
        LayersOff();
        ShowSlots(false);

        var sequence = anim.IsAlive() ? anim.Play(settings, () => AnimationEnded(run, settings)) : null;
        if (run.waiting)
        {
            if (sequence is null)
            {
                // Nothing could play: end now rather than hold the hands down for ever.
                AnimationEnded(run, settings);
            }
            else
            {
                currentAnimation = sequence;
                onStart?.Invoke(sequence);
            }
        }

        while (run.waiting) yield return null;
        onFinish?.Invoke();
        finishAnimation?.Invoke();
    }

    private void AnimationEnded(AnimationRun run, SkeletalSequenceSettings? settings)
    {
        if (!run.waiting) return;
        run.waiting = false;
        if (!ReferenceEquals(latestRun, run)) return;
        Log.Warning("Continue " + settings?.Name);
        currentAnimation = null;
        latestRun = null;
        RestorePoses();
        ShowSlots(true);
    }

    private sealed class AnimationRun
    {
        public bool waiting = true;
    }
}
