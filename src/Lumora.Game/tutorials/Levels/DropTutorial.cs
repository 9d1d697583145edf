using System.Collections;
using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Tutorials.Levels;

/// <summary>
/// The drop lesson of level 4, on every run: the mother fills both hands with pacifiers, the baby
/// asks for her train, the player drops what the mother holds with the right-hand drop button,
/// then finds the train (the finger comes only after 5 s) and brings it to the baby. Before the
/// level starts the train is put on the book's shelf ("Book"), trading places with what stood there.
/// </summary>
public sealed class DropTutorial : LessonTutorial
{
    public const string Toy = "Train";
    public const string ToyPoint = "Book";

    // The train stands on its position: the tip goes on its middle, not on its wheels' edge.
    // The tip inside the drop button's upper edge: the button stands on the screen's foot, so the
    // overlay turns the hand over above it, and the button's picture stays in view.
    private static readonly Vector2 DropFinger = new(45, 55);
    public const string DroppedEvent = Player.ItemDroppedEventName;

    /// <summary>The overlay element on the right-hand drop button (named after the event it triggers).</summary>
    public const string DropButtonElement = Player.DropRightEventName;

    /// <summary>The toy need the lesson places on the baby (a copy asking for the train is used).</summary>
    public ToyNeed? toyNeed;

    private ToyNeed? toyNeedCopy;

    public AbilitiesSystem? abilitiesSystem { get; private set; }

    public override bool waitForGameStart => false;

    protected override void PrepareSteps()
    {
        steps.Add(DropLesson);
        StartRoutine(PlaceWhenReady(Toy, ToyPoint));
        dataBus?.GetProviderAsync<AbilitiesSystem>(AbilitiesModule.ProviderName, provider => abilitiesSystem = provider.Get<AbilitiesSystem>(AbilitiesModule.ProviderName));
    }

    /// <summary>The listener of "OnItemDropped": the drop the lesson waits for.</summary>
    public void OnItemDroped(string name, IDataProvider? data) => waiting = false;

    protected override void EndLesson()
    {
        base.EndLesson();
        EventDelegate.GetEvent(DroppedEvent).RemoveListener(OnItemDroped);
    }

    private IEnumerator DropLesson()
    {
        while (!gameStarted) yield return null;
        yield return Pause(0.5f);

        // Both hands full: the mother takes two pacifiers by herself.
        var filled = false;
        var box = FindItem<Pacifiers>("Pacifiers");
        var mother = FindPlayer();
        var spot = SpecialPoint.Get("repair_pacifier");
        if (mother?.agent is { } agent && box.IsAlive() && spot.IsAlive())
            agent.SetDestination(spot!.Transform.Position, () => StartRoutine(TakeTwo(mother, box!, () => filled = true)));
        else
        {
            Lumora.Engine.Diagnostics.Log.Warning("[Tutorial] DropTutorial: no mother, pacifiers or \"repair_pacifier\" point; her hands stay as they are");
            filled = true;
        }
        yield return HintUntilTapped("house1_level04_tutorial01", new Vector2(-357, -188), sceneMode: false);
        while (!filled) yield return null;

        yield return WaitForNewNeed(ToyNeedCopy(toyNeed, Toy, ref toyNeedCopy), "Baby");
        if (currentNeed is not ToyNeed need) yield break;
        yield return Pause(0.5f);
        if (CharactersManager.Instance.Get(need.Character) is { } baby && baby.IsAlive())
            tutorialManager?.Highlight(baby.SceneObject.Transform, new Vector2(280, 280), new Vector2(0, 1.3f), 0f);
        yield return HintUntilTapped("house1_level04_tutorial03", new Vector2(-377, -188), sceneMode: false);
        tutorialManager?.Unhighlight();
        yield return Pause(0.5f);

        Hint("house1_level04_tutorial04", new Vector2(-357, -188), sceneMode: false);
        if (Element(DropButtonElement) is { } button)
            ShowFinger(button, DropFinger, new Vector2(230, 230), new Vector2(0, 20), 0f, false);
        allowDrop = true;
        var dropped = EventDelegate.GetEvent(DroppedEvent);
        dropped.AddListener(OnItemDroped);
        waiting = true;
        while (waiting) yield return null;
        dropped.RemoveListener(OnItemDroped);
        allowDrop = false;
        tutorialManager?.HideHint();
        HideFinger();

        Hint("house1_level04_tutorial05", new Vector2(-357, -188), sceneMode: false);
        while (need.IsAlive() && need.requiredObject is null) yield return null;
        if (need.requiredObject is { } train)
            yield return FindAndTap(train, new Vector2(200, 200), new Vector2(0, 0.3f), WatchArrival(idleFrames: 3));

        var babyTarget = CharactersManager.Instance.Get("Baby");
        yield return GuidedTap(babyTarget, t => ShowFinger(t, Tutorial1.BabyFinger, new Vector2(280, 280), new Vector2(0, 1.3f), 0f, false), WatchArrival(idleFrames: 3));
        allowDrop = true;
    }

    // Two takes one after the other: the second waits until the first is in her hand.
    private IEnumerator TakeTwo(Player mother, Item box, Action done)
    {
        FindMother()?.Look(1);
        for (var i = 0; i < 2; i++)
        {
            var info = string.Empty;
            if (abilitiesSystem?.Interact(mother.SceneObject, box.SceneObject, null, ref info) != true)
                Lumora.Engine.Diagnostics.Log.Warning("[Tutorial] DropTutorial: the mother could not take a pacifier: " + (abilitiesSystem is null ? "no abilities" : info));
            yield return null;
            while (mother.IsAlive() && mother.taking) yield return null;
        }
        done();
    }
}
