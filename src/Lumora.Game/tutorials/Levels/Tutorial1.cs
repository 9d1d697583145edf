using System.Collections;
using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Physics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Characters.Items;
using Lumora.Game.Core.Events;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Characters.Widgets;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Presentation.Animation;
using Lumora.Game.Presentation.Audio;

namespace Lumora.Game.Tutorials.Levels;

/// <summary>
/// The first level's tutorial, the core loop: the mother goes to the baby chair, fetches a
/// pacifier for the baby's new need, washes it at the sink and brings it, the level progress is
/// shown, and the daughter's need is served while she dances. Only the object the finger points at
/// can be tapped; the runner holds the level and makes every process last 3 s. It stores nothing
/// and runs whole on every play of the level. A reset or disposal puts back the hands display and
/// the daughter's win animation, wherever the run was.
/// </summary>
public sealed class Tutorial1 : LessonTutorial
{
    public const string BabyHappySound = "character_baby_happy";

    /// <summary>
    /// The finger's shift on the dancing daughter upstairs: she stands on her position, so the tip
    /// goes straight above it, just onto her legs, and the hand hangs below her, leaving her face
    /// and her dial in view.
    /// </summary>
    public static readonly Vector2 DaughterFinger = new(0f, 0.27f);

    /// <summary>
    /// The finger's shifts on the pacifier dispenser and on the sink: both stand on their positions.
    /// The dispenser's tip goes just inside its foot, the hand below it.
    /// </summary>
    // The sink's tip goes onto its basin's rim, and the overlay turns the hand over above it: lower
    // down, the hands display at the screen's foot lies over the sink's cabinet and takes the tap,
    // and a hand hanging from the basin would hide the whole sink.
    public static readonly Vector2 DispenserFinger = new(0f, 0.08f), SinkFinger = new(0f, 1.05f);

    /// <summary>The finger's shift on the baby in her high chair: the tip just onto her, the hand over the chair below.</summary>
    public static readonly Vector2 BabyFinger = new(0f, 0.14f);

    /// <summary>The finger's shift on the baby's high chair: the tip inside its foot, the hand below it.</summary>
    public static readonly Vector2 ChairFinger = new(0f, 0.13f);

    /// <summary>The baby's need scheduled after the chair.</summary>
    public Need? pacifierNeed;

    /// <summary>The daughter's need served last.</summary>
    public Need? helpNeed;

    /// <summary>The baby's animation once the mother reaches the chair.</summary>
    public SkeletalSequenceSettings? happy;

    /// <summary>The daughter's win animation while her need of this tutorial is served.</summary>
    public SkeletalSequenceSettings? daughterDance;

    private DisplayPlayerHands? hands;
    private Character? dancer;
    private SkeletalSequenceSettings? keptWinAnimation;
    private bool keptPlayAnimOnSuccess;
    private Pacifiers? pacifiersHeard;

    public override bool waitForGameStart => false;

    protected override void PrepareSteps()
    {
        steps.Add(Step0);
        steps.Add(Step1);
        steps.Add(Step2);
        steps.Add(Step3);
        steps.Add(Step4);
        steps.Add(Step6);
    }

    public override void Reset(Action<bool> onFinish)
    {
        PutBack();
        base.Reset(onFinish);
    }

    public override void Dispose()
    {
        PutBack();
        if (pacifiersHeard.IsAlive()) pacifiersHeard.onClicked -= OnPacifiersUsed;
        pacifiersHeard = null;
        base.Dispose();
    }

    private void PutBack()
    {
        ShowHands(true);
        RestoreDaughter();
    }

    private IEnumerator Step0()
    {
        hands = Scene?.FindFirst<DisplayPlayerHands>();
        ShowHands(false);
        while (!gameStarted) yield return null;
    }

    private IEnumerator Step1()
    {
        yield return null;
        SchedulePoint("Daughter", "ChildrenRoom3", 1f, 0);
        Hint("house1_level01_tutorial01", new Vector2(-200f, 0f));
        yield return Pause(0.75f);
        var chair = FindItem<BabyChair>("BabyChair");
        // The chair's own collider answers this tap (not the baby on it) and is then put back as it
        // was, so the chair is left as the level uses it.
        var collider = chair?.SceneObject.GetComponent<Collider2D>();
        var wasEnabled = collider?.Enabled ?? false;
        yield return GuidedTap(chair,
            t =>
            {
                ShowFinger(t, ChairFinger, new Vector2(200f, 200f), new Vector2(-0.12f, 0.5f), 0f, false);
                if (collider.IsAlive()) collider.Enabled = true;
            },
            WatchArrival(),
            onTapped: () =>
            {
                if (collider.IsAlive()) collider.Enabled = wasEnabled;
                // The mother only goes to the chair: her use of it would take the seated baby out
                // of it, and the baby's pacifier need is waited for on the chair next.
                EventDelegate.GetEvent(ImplementCommandBuffer.ClearEventName).Trigger(null);
            });
        ShowHands(true);
        if (CharactersManager.Instance.Get("Baby") is Baby baby && baby.IsAlive()) baby.PlayAnimation(happy);
        if (SFXPlayer.Exists) SFXPlayer.Play(BabyHappySound, false, false, 1f, 0);
        yield return Pause(1f);
    }

    private IEnumerator Step2()
    {
        yield return null;
        yield return WaitForNewNeed(pacifierNeed, "Baby");
        Hint("house1_level01_tutorial02", new Vector2(-330f, 100f));
        yield return Pause(0.75f);
        var pacifiers = FindItem<Pacifiers>("Pacifiers");
        if (pacifiers is not null && !ReferenceEquals(pacifiersHeard, pacifiers))
        {
            pacifiers.onClicked += OnPacifiersUsed;
            pacifiersHeard = pacifiers;
        }
        yield return GuidedTap(pacifiers, t => ShowFinger(t, DispenserFinger, 200f), WatchArrival());
    }

    private void OnPacifiersUsed(Item item) => allowedItem = null;

    private IEnumerator Step3()
    {
        yield return null;
        if (Player.instance is { } mother && mother.IsAlive())
        {
            ShortWash(mother.leftHand);
            ShortWash(mother.rightHand);
        }
        Hint("house1_level01_tutorial03", new Vector2(-600f, 39f));
        yield return Pause(0.75f);
        var sink = FindItem<Sink>("Sink");
        yield return GuidedTap(sink, t => ShowFinger(t, SinkFinger, 200f), WatchArrival());
        while (sink.IsAlive() && sink.inUse) yield return null;
    }

    // The sink takes a pacifier's own preparation time as its washing time.
    private static void ShortWash(Item? held)
    {
        if (held is not Pacifier) return;
        SoilForTheSink(held);
        if (held.GetComponent<IHaveParameters<Parameter>>() is { } parameters)
            parameters.SetParameter(Parameter.PrepareTime, 3f);
    }

    private IEnumerator Step4()
    {
        yield return null;
        Hint("house1_level01_tutorial04", new Vector2(0f, 30f));
        yield return Pause(0.75f);
        yield return GuidedTap(FindCharacter("Baby"), t => ShowFinger(t, BabyFinger, new Vector2(280f, 280f), new Vector2(0f, 1.3f), 0f, false), WatchArrival());
        yield return Pause(2f);
        if (Element("LevelProgress") is { } progress) tutorialManager?.Highlight(progress, new Vector2(650f, 140f), new Vector2(-20f, 0f), 1f);
        yield return HintUntilTapped("house1_level01_tutorial05", new Vector2(-600f, 10f));
        tutorialManager?.Unhighlight();
    }

    private IEnumerator Step6()
    {
        yield return null;
        while (currentNeed is not null) yield return null;
        currentNeed = TasksModule.instance?.ScheduleNeed(helpNeed, "Daughter", 0f, string.Empty);
        if (currentNeed is null)
        {
            Log.Error("[Tutorial] Tutorial1: the daughter's need could not be scheduled; the last step is skipped");
            yield break;
        }
        while (currentNeed is { started: false }) yield return null;
        currentNeed?.PauseCountdown(true);
        var daughter = FindCharacter("Daughter");
        Hint("house1_level01_tutorial06", new Vector2(-550f, 70f));
        yield return GuidedTap(daughter, t => ShowFinger(t, DaughterFinger, new Vector2(200f, 400f), new Vector2(0.75f, 2.25f), 0f, false), WatchArrival());
        if (daughter.IsAlive())
        {
            dancer = daughter;
            keptWinAnimation = daughter.winAnimation;
            keptPlayAnimOnSuccess = daughter.playAnimOnSuccessNeed;
            daughter.playAnimOnSuccessNeed = true;
            daughter.winAnimation = daughterDance;
        }
        while (currentNeed is not null) yield return null;
        yield return Pause(0.5f);
        yield return HintUntilTapped("house1_level01_tutorial07", new Vector2(-160f, -240f));
        yield return Pause(2.5f);
        RestoreDaughter();
    }

    // The daughter's own choice comes back: she may play her win animation on success by nature.
    private void RestoreDaughter()
    {
        if (dancer.IsAlive())
        {
            dancer.winAnimation = keptWinAnimation;
            dancer.playAnimOnSuccessNeed = keptPlayAnimOnSuccess;
        }
        dancer = null;
        keptWinAnimation = null;
    }

    private void ShowHands(bool shown)
    {
        if (!hands.IsAlive()) return;
        if (hands.leftHand.IsAlive()) hands.leftHand.SceneObject.SetActive(shown);
        if (hands.rightHand.IsAlive()) hands.rightHand.SceneObject.SetActive(shown);
    }
}
