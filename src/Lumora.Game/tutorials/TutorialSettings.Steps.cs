/*
 * Shows hints, fingers and highlights, and holds the tutorial until the player, the mother, an
 * item or an event lets it go on. The routines share three fields: the allowed item, the waiting
 * flag that a click wait polls each frame, and the flag for an open hint. A pointing step sets
 * these and a later step may wait on them, so order matters: WaitItemClick has nothing to wait for
 * unless an item was assigned first. ShowHint and ShowFinger do their work when called and return
 * null when there is nothing to wait for, so their caller must accept a null routine.
 */
using System.Collections;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Presentation.Input;
using Lumora.Game.Presentation.Localization;
using Lumora.Game.Presentation.Widgets;

namespace Lumora.Game.Tutorials;

// The step kinds that talk to the overlay and wait for the player. Every wait tests its
// condition before the first frame, so it ends at once when the condition does not hold.
public sealed partial class TutorialSettings
{
    private const string MotherName = "Mother";

    private static Mother? FindMother() => CharactersManager.Instance.Get<Mother>(MotherName);

    /// <summary>
    /// The key doubles as the fallback, so a text that comes back null shows as its key.
    /// </summary>
    private static string Localized(string key) => Localizer.GetString(key, key) ?? key;

    private void Hint(Step step) => tutorialManager?.ShowHint(Localized(step.hintKey), step.hintCoord, step.hideOnTap, step.hintSpace == HintSpace.Scene);

    // The clickable a record names, by its target kind and name; none when it cannot be found.
    private static IClickable? Clickable(Step step) => step.targetType switch
    {
        ClickableType.Item => ItemsManager.Instance.Get(step.targetName),
        ClickableType.Character => CharactersManager.Instance.Get(step.targetName),
        ClickableType.SpriteButton => SpriteButtonsManager.Instance.Get(step.targetName),
        ClickableType.HiddenObject => HiddenTarget(step),
        _ => null,
    };

    // The object a finger or a highlight is put on: the allowed item for no kind, an element of
    // the overlay by id, or a named clickable.
    private Transform? PointTarget(Step step, bool buttons)
    {
        // CustomScript has no case of its own: it reaches the default, where Clickable finds
        // nothing for it.
        switch (step.targetType)
        {
            case ClickableType.None:
                return allowedItem?.SceneObject.Transform;
            case ClickableType.TutorialElement:
                return tutorialManager is not null && tutorialManager.GetElement(step.targetName, out var element) && element is not null ? element.SceneObject.Transform : null;
            // Highlight passes false and so gets no target for a sprite button, while ShowFinger
            // passes true and gets the button.
            case ClickableType.SpriteButton when !buttons:
                return null;
            default:
                return Clickable(step)?.SceneObject.Transform;
        }
    }

    private static void NotFound(Step step) => CustomDebug.Log("Click target not found " + step.targetName + " " + step.targetType);

    /// <summary>The usual step: the hint, a pause, the finger on the object, the click on it, then the mother's arrival.</summary>
    public IEnumerator StandartStep(Step step)
    {
        // Drops the item of an earlier step, so it does not stay the allowed one through the
        // pause.
        allowedItem = null;
        var hasHint = !string.IsNullOrEmpty(step.hintKey);
        if (hasHint) Hint(step);
        yield return Pause(step.pauseTime);

        IClickable? target = null;
        // Only items, characters and hidden objects are looked up here. Another kind, such as
        // SpriteButton, leaves the target null, and the step then goes on without waiting for a
        // click.
        if (string.IsNullOrEmpty(step.targetName)) CustomDebug.Log("Click target not specified");
        else if (step.targetType is ClickableType.Item or ClickableType.Character or ClickableType.HiddenObject) target = Clickable(step);
        allowedItem = target;
        if (target is not null)
        {
            waiting = true;
            if (step.waitTime <= 0f) ShowFinger(target.SceneObject.Transform, step.fingerCoord, step.circleSize, step.circleShift, 0f, false);
        }
        else
        {
            // Lowers a flag that an earlier step may have left up; without this the click loop
            // below would wait with no target to click.
            waiting = false;
            NotFound(step);
        }

        var motherWalking = false;
        // Subscribes before the click wait, so an arrival during that wait still counts. Unlike
        // WaitMotherRun, it does not ask whether she is moving: the click may be what sends her
        // off.
        if (step.waitMotherRun && FindMother()?.agent is { } agent)
        {
            motherWalking = true;
            void Arrived(SceneObject? _)
            {
                motherWalking = false;
                // The handler removes itself, so one arrival ends the wait and later walks do not
                // call into a finished step.
                agent.onTargetReached -= Arrived;
            }
            agent.onTargetReached += Arrived;
        }

        if (waiting && step.waitTime > 0f && target is not null)
        {
            // Each pass takes off the frame's time before yielding. With waitTime 3 and frames of
            // 0.5 s, the sixth pass reaches 0 and shows the finger; a click before that ends the
            // loop without one.
            var countdown = step.waitTime;
            while (waiting)
            {
                countdown -= Time.DeltaTime;
                if (countdown <= 0f)
                {
                    ShowFinger(target.SceneObject.Transform, step.fingerCoord, step.circleSize, step.circleShift, 0f, false);
                    // Leaves only the countdown: waiting is still up, so the next loop goes on
                    // holding for the click.
                    break;
                }
                yield return null;
            }
        }
        while (waiting) yield return null;

        // A hint left open by an earlier step stays, since only a step with its own hint hides
        // one.
        if (hasHint) tutorialManager?.HideHint();
        tutorialManager?.HideFinger();
        allowedItem = null;
        while (motherWalking) yield return null;
    }

    public IEnumerator? ShowHint(Step step)
    {
        var wait = step.waitHintClose;
        // Raised even when this step does not wait, so that a later WaitHintClose step can. It is
        // set before the hint is shown, so a close during that call would not be overwritten.
        waitForHintClose = true;
        Hint(step);
        return wait ? WaitHintClose() : null;
    }

    public IEnumerator? ShowFinger(Step step)
    {
        if (step.targetType == ClickableType.Item) CustomDebug.Log("Try get item " + step.targetName + " " + (ItemsManager.Instance.Get(step.targetName) is not null));
        var target = step.targetType == ClickableType.CustomScript ? null : PointTarget(step, buttons: true);
        if (target is not null)
        {
            // Only the allowed item raises the flag here. A named target leaves it as it was, so
            // waitClick then holds only if waiting was already up.
            if (step.targetType == ClickableType.None) waiting = true;
            if (step.highlight) ShowFinger(target, step.fingerCoord, step.circleSize, step.circleShift, step.darkimmediate ? 1f : 0f, step.uiMode);
            else tutorialManager?.ShowFinger(target, new System.Numerics.Vector3(step.fingerCoord, 0f));
        }
        else
        {
            // With nothing to point at, the flag is lowered so that the click wait returned below
            // ends at once.
            waiting = false;
            NotFound(step);
        }
        return step.waitClick ? WaitWhileWaiting() : null;
    }

    private IEnumerator WaitWhileWaiting()
    {
        while (waiting) yield return null;
    }

    public IEnumerator Highlight(Step step)
    {
        yield return null;
        var target = step.targetType is ClickableType.CustomScript ? null : PointTarget(step, buttons: false);
        if (target is null || tutorialManager is null) yield break;
        // The UI mode takes the target's RectTransform; the circle's size and shift count only in
        // the other branch.
        if (step.uiMode) tutorialManager.HighlightUI(target.SceneObject.GetComponent<RectTransform>(), 0f);
        else tutorialManager.Highlight(target, step.circleSize, step.circleShift, 1f);
    }

    public IEnumerator TutorialElementState(Step step)
    {
        // An unknown id changes nothing, and the step still takes its one frame.
        if (tutorialManager is not null && tutorialManager.GetElement(step.tutorialElementName, out var element) && element is not null)
            element.SceneObject.SetActive(step.active);
        yield return null;
    }

    /// <summary>Names the one object the player may click; the step does not wait for the click.</summary>
    public IEnumerator AssignAllowedItem(Step step)
    {
        // Cleared first, so a failed lookup or an empty name leaves no item rather than the
        // previous one.
        allowedItem = null;
        if (step.targetType == ClickableType.CustomScript)
        {
            // The custom step may name the allowed item itself; it is played to its end first.
            if (step.customTutorial?.CustomMethod(new ParametersContainer(step.parameters.list)) is { } custom) yield return custom;
        }
        else if (string.IsNullOrEmpty(step.targetName)) CustomDebug.Log("Имя предмета не может быть пустым, при создании обучения");
        else allowedItem = Clickable(step);
        // Raised only for an item that was found. Otherwise the flag keeps its value, and a
        // following WaitItemClick still ends at once because there is no item.
        if (allowedItem is not null) waiting = true;
        yield return null;
    }

    public IEnumerator WaitItemClick()
    {
        while (allowedItem is not null && waiting) yield return null;
        allowedItem = null;
    }

    public IEnumerator WaitHintClose()
    {
        while (waitForHintClose) yield return null;
    }

    public IEnumerator WaitTime(Step step)
    {
        yield return new WaitSeconds(step.waitTime);
    }

    public IEnumerator WaitEvent(Step step)
    {
        CustomDebug.Log("[Tutor] wait " + step.gameActions);
        // For example, with any set and the action absent from waitingActions, the step ends
        // without subscribing.
        if (step.any && !waitingActions.Contains(step.gameActions)) yield break;
        var awaited = true;
        void Heard(GameActions action, IDataProvider? data)
        {
            CustomDebug.Log("[Tutor] Event " + action);
            awaited = false;
            // Unsubscribes on the first signal, so a repeat of the action does not reach this step
            // again.
            dataBus?.RemoveListener(step.gameActions, Heard);
        }
        dataBus?.OnSignal<GameActions>(step.gameActions, Heard, string.Empty);
        while (awaited) yield return null;
    }

    public IEnumerator WaitGameStarted()
    {
        while (!gameStarted) yield return null;
    }

    public IEnumerator WaitItemInUse(Step step)
    {
        var item = ItemsManager.Instance.Get(step.targetName);
        CustomDebug.Log("[Tutor] Wait " + step.targetName + " " + (item is null ? "null" : item.inUse.ToString()));
        // A missing item ends the step at once, and one destroyed while in use ends the loop
        // below.
        if (item is null) yield break;
        while (item.IsAlive() && item.inUse) yield return null;
    }

    public IEnumerator WaitMotherRun()
    {
        // A mother who is absent or standing still ends the step here, since no arrival would be
        // coming to lower the flag.
        if (FindMother()?.agent is not { } agent || !agent.IsMoving()) yield break;
        var walking = true;
        void Arrived(SceneObject? _)
        {
            walking = false;
            agent.onTargetReached -= Arrived;
        }
        agent.onTargetReached += Arrived;
        while (walking) yield return null;
    }

    public IEnumerator TriggerEvent(Step step)
    {
        CustomDebug.Log("[Tutor] Trigger event " + step.actionName);
        EventDelegate.GetEvent(step.actionName).Trigger(new ParametersContainer(step.parameters.list));
        yield return null;
    }
}
