using System.Collections;
using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Navigation;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Presentation.Audio;
using Lumora.Game.Presentation.Input;
using Lumora.Game.Presentation.Widgets;
using Lumora.Game.Story.Phrases;

namespace Lumora.Game.Tutorials;

// The step kinds that act on the level: forced needs, the walk to a point, animations and
// phrases, the guided cooking at the fridge, the guided search for a hidden object and the
// custom scripted step.
public sealed partial class TutorialSettings
{
    /// <summary>The finger's shift on the fridge's ingredient buttons and its dish: the tip on each, as the scripted lessons put it.</summary>
    public static readonly Vector2 FridgeFingerShift = Levels.FridgeParts.ButtonFinger;

    /// <summary>The highlight around the fridge's ingredient buttons and its dish.</summary>
    public static readonly Vector2 FridgeCircleSize = new(130f, 130f);

    /// <summary>How long the player may look for a hidden object before the finger shows it.</summary>
    public const float HiddenObjectFingerDelay = 5f;

    private const float FridgeOpenPause = 0.5f;

    private readonly WaitSeconds waitWhileFridgeAnimationComplete = new(FridgeOpenPause);
    private readonly List<IngredientButton> ingredientButtons = new();

    // Places a need at once; when the level flow places none the step would wait for ever, so the
    // player is freed instead (the gates lifted) and the caller's step ends.
    private Need? Force(Need? template, string character, float delay, string place)
    {
        var need = TasksModule.instance?.ScheduleNeed(template, character, delay, place);
        if (need is null)
        {
            Log.Error("[Tutorial] " + SceneObject.Name + ": the need " + (template?.Name ?? "(none)") + " could not be scheduled on " + character + "; the step ends and the player's actions are free");
            allowedItem = null;
            waiting = false;
            RemoveGates();
            return null;
        }
        currentNeed = need;
        return need;
    }

    private static void SkipBusyCheck(Need need, bool skip)
    {
        if (need.character is Character owner && owner.IsAlive()) owner.skipCheckAnimatorBusy = skip;
    }

    /// <summary>Forces the record's need on its character once the tutorial's last need is gone; may wait for its start and hold its countdown.</summary>
    public IEnumerator ScheduleNeed(Step step)
    {
        while (currentNeed is not null) yield return null;
        var need = Force(step.need, step.characterName, step.time, step.needParams);
        if (need is null) yield break;
        SkipBusyCheck(need, true);
        if (!step.waitNeedStart)
        {
            if (step.timerPause) StartRoutine(PauseNeedTimer());
            yield break;
        }
        while (need.IsAlive() && !need.started) yield return null;
        if (!need.IsAlive()) yield break;
        need.PauseCountdown(step.timerPause);
        SkipBusyCheck(need, false);
    }

    /// <summary>Holds the countdown of the tutorial's need as soon as it starts; runs beside the steps and stops with them on a reset.</summary>
    public IEnumerator PauseNeedTimer()
    {
        while (currentNeed is { started: false }) yield return null;
        if (currentNeed is not { } need) yield break;
        need.PauseCountdown(true);
        SkipBusyCheck(need, false);
    }

    public IEnumerator WaitNoActiveNeeds()
    {
        while (currentNeed is not null) yield return null;
    }

    public IEnumerator PlayAnimation(Step step)
    {
        var playing = step.waitingEnd;
        var character = CharactersManager.Instance.Get<Character>(step.characterName);
        CustomDebug.Log("Play animation " + step.characterName + " " + character);
        if (!character.IsAlive() || !character.animator.IsAlive())
        {
            Log.Warning("[Tutorial] " + SceneObject.Name + ": no character " + step.characterName + " to play an animation on; the step goes on");
            yield break;
        }
        character.animator.Play(step.animation, () => playing = false);
        if (!string.IsNullOrEmpty(step.soundClip) && SFXPlayer.Exists) SFXPlayer.Play(step.soundClip, false, false, 1f, 0);
        while (playing) yield return null;
    }

    public IEnumerator PopupPhrase(Step step)
    {
        yield return null;
        var character = CharactersManager.Instance.Get(step.characterName);
        if (character.IsAlive() && character.SceneObject.GetComponentInChildren<PopupDialogue>(includeInactive: true) is { } bubble)
            bubble.ShowPhrase(Localized(step.hintKey));
    }

    // Waits for the player's next arrival; the flag is the caller's to read. A mother that goes
    // away (her level is replaced) ends the wait rather than holding the tutorial for ever.
    private sealed class MotherArrival
    {
        private readonly Agent? agent;
        private bool walking;

        public MotherArrival()
        {
            if (FindMother() is not { } mother || !mother.IsAlive() || !mother.agent.IsAlive()) return;
            agent = mother.agent;
            walking = true;
            agent.onTargetReached += Arrived;
        }

        public bool Walking => walking && agent.IsAlive();

        private void Arrived(SceneObject? _)
        {
            walking = false;
            agent!.onTargetReached -= Arrived;
        }
    }

    /// <summary>Leads the player through the fridge: its door, each ingredient not chosen yet (or the recipe), then the dish.</summary>
    public IEnumerator CookingFood(Step step)
    {
        allowedItem = null;
        var fridge = Frige.instance;
        if (!fridge.IsAlive())
        {
            Log.Warning("[Tutorial] " + SceneObject.Name + ": the level has no fridge; the cooking step ends");
            yield break;
        }
        fridge.closeOnClick = false;
        try
        {
            var fridgeButton = fridge.GetComponent<SpriteButton>();
            ingredientButtons.Clear();
            fridge.SceneObject.GetComponentsInChildren(ingredientButtons, includeInactive: true);
            CustomDebug.Log("[Cook] Found frige " + fridge);

            Frige.Receipt? recipe = null;
            foreach (var r in fridge.receipts)
                if (string.Equals(r.foodName, step.foodName, StringComparison.Ordinal)) recipe = r;
            if (recipe is null)
            {
                CustomDebug.Log("[Cook] Рецепта с именем " + step.foodName + " нет");
                yield break;
            }
            CustomDebug.Log("[Cook] Receipt found " + step.foodName + " " + recipe.ingredients.Count);
            var names = fridge.mode != 0 ? new List<string> { recipe.foodName } : new List<string>(recipe.ingredients);

            allowedItem = fridgeButton;
            ShowFinger(fridge.Transform, step.fingerCoord, step.circleSize, step.circleShift, 0f, false);
            waiting = true;
            while (waiting) yield return null;

            allowedItem = null;
            tutorialManager?.HideFinger();
            yield return Pause(FridgeOpenPause);
            yield return waitWhileFridgeAnimationComplete;
            if (!string.IsNullOrEmpty(step.hintKey)) Hint(step);

            foreach (var name in names)
            {
                // A button chosen already must not stay allowed for a name that has none: a tap on
                // it would take the ingredient out again.
                allowedItem = null;
                var inside = false;
                foreach (var button in ingredientButtons)
                {
                    if (!button.IsAlive() || !string.Equals(button.ingredientName, name, StringComparison.Ordinal)) continue;
                    allowedItem = button.button;
                    inside = button.inside;
                }
                if (allowedItem is null) break;
                if (inside) continue;
                ShowFinger(allowedItem.SceneObject.Transform, FridgeFingerShift, FridgeCircleSize, Vector2.Zero, 0f, false);
                waiting = true;
                while (waiting) yield return null;
                allowedItem = null;
            }

            allowedItem = fridge.result.IsAlive() ? fridge.result.SceneObject.GetComponent<IClickable>() : null;
            if (!string.IsNullOrEmpty(step.hintKey2)) tutorialManager?.ShowHint(Localized(step.hintKey2), step.hintCoord, step.hideOnTap, step.hintSpace == HintSpace.Scene);
            if (fridge.result.IsAlive()) ShowFinger(fridge.result.Transform, Levels.FridgeParts.DishFinger, FridgeCircleSize, Vector2.Zero, 0f, false);
            var arrival = new MotherArrival();
            waiting = allowedItem is not null;
            while (waiting) yield return null;

            tutorialManager?.HideHint();
            tutorialManager?.HideFinger();
            allowedItem = null;
            while (arrival.Walking) yield return null;
        }
        finally
        {
            // Also when a reset stops the step half-way: the fridge's menu closes on outside taps again.
            if (fridge.IsAlive()) fridge.closeOnClick = true;
            ingredientButtons.Clear();
        }
    }

    // The need kinds whose hidden object a record can name, and how the name is set on each.
    private static bool NamesHiddenObject(Need? need) => need is ToyNeed or BookNeed or TVNeed;

    private static void NameHiddenObject(Need need, string name)
    {
        switch (need)
        {
            case ToyNeed toy: toy.toyName = name; break;
            case BookNeed book: book.bookName = name; break;
            case TVNeed tv: tv.diskName = name; break;
        }
    }

    // A copy of the record's need that asks for the named object, off the scene and named like the
    // template. The template is a definition the level shares, so it is never changed; and the name
    // must be set before the need is placed, since a need due at once chooses its object then.
    private static Need? NamedCopy(Need? template, string name)
    {
        if (!template.IsAlive()) return null;
        var holder = new SceneObject(template.SceneObject.Name);
        holder.SetActive(false);
        var copy = template.Init(holder);
        NameHiddenObject(copy, name);
        return copy;
    }

    private static HiddenObject? RequiredObject(Need? need) => need switch
    {
        ToyNeed toy => toy.requiredObject,
        BookNeed book => book.requiredObject,
        TVNeed tv => tv.requiredObject,
        _ => null,
    };

    /// <summary>Forces a toy, book or TV need that asks for the named object, and leads the player to it; the finger comes only after a while.</summary>
    public IEnumerator HiddenObjectStep(Step step)
    {
        CustomDebug.Log("Hidden object step");
        var copy = NamedCopy(step.need, step.needParams);
        while (currentNeed is not null) yield return null;
        var need = Force(copy, step.characterName, 0f, string.Empty);
        if (need is null) yield break;
        while (need.IsAlive() && !need.started) yield return null;
        if (!need.IsAlive()) yield break;
        need.PauseCountdown(true);

        HiddenObject? target;
        while ((target = RequiredObject(currentNeed)) is null)
        {
            if (currentNeed is null) yield break;
            yield return null;
        }

        waiting = true;
        allowedItem = target;
        if (!string.IsNullOrEmpty(step.hintKey)) tutorialManager?.ShowHint(Localized(step.hintKey), step.hintCoord, false, step.hintSpace == HintSpace.Scene);
        var arrival = new MotherArrival();
        var countdown = HiddenObjectFingerDelay;
        while (waiting)
        {
            countdown -= Time.DeltaTime;
            if (countdown <= 0f)
            {
                if (target.IsAlive()) ShowFinger(target.Transform, step.fingerCoord, step.circleSize, step.circleShift, 0f, false);
                break;
            }
            yield return null;
        }
        while (waiting) yield return null;

        allowedItem = null;
        tutorialManager?.HideHint();
        HideFinger();
        while (arrival.Walking) yield return null;
    }

    /// <summary>Plays the record's custom step over its parameters, with the tutorial's need as "CurrentNeed".</summary>
    public IEnumerator? CustomScript(Step step)
    {
        var view = new ParametersContainer(step.parameters.list);
        view.Add("CurrentNeed", currentNeed);
        return step.customTutorial?.CustomMethod(view);
    }

    // The hidden-object facade's answer for a target of that kind.
    private static HiddenObject? HiddenTarget(Step step) => HiddenObjectsManager.Instance.GetRequiredObject?.Invoke(step.targetName);
}
