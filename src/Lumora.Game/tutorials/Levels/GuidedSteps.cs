using System.Collections;
using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Navigation;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Presentation.Input;
using Lumora.Game.Presentation.Localization;
using Lumora.Game.Presentation.Widgets;

namespace Lumora.Game.Tutorials.Levels;

/// <summary>
/// The pieces the level tutorials build their steps from: a hint (waited for when it closes on a
/// tap), the guided tap (the one allowed target, the finger on it, the wait for the click) and the
/// mother's arrival after it. Every wait checks once per frame.
/// </summary>
public static class GuidedSteps
{
    /// <summary>Shows the localized hint <paramref name="key"/>; one that closes on a tap is waited for unless <paramref name="wait"/> is false.</summary>
    public static IEnumerator Hint(TutorialBase tutorial, string key, Vector2 position, bool hideOnTap, bool sceneMode = true, bool wait = true)
    {
        if (tutorial.tutorialManager is not { } overlay) yield break;
        wait &= hideOnTap;
        if (wait) tutorial.waitForHintClose = true;
        overlay.ShowHint(Localizer.GetString(key, string.Empty) ?? string.Empty, OnScreen(position), hideOnTap, sceneMode);
        while (wait && tutorial.waitForHintClose) yield return null;
    }

    /// <summary>
    /// A hint place that keeps the whole bubble (about 640 × 200 of the overlay's 1920 × 1080
    /// canvas, drawn at the overlay's hint shift of (-286, 23)) on the screen: places set for a
    /// wider screen are pulled in.
    /// </summary>
    public static Vector2 OnScreen(Vector2 position) => new(Math.Clamp(position.X, -344f, 916f), Math.Clamp(position.Y, -463f, 417f));

    /// <summary>
    /// Lets only <paramref name="target"/> be clicked, points at it (with a circle of
    /// <paramref name="circleSize"/> when above zero) and waits for the click. Without
    /// a target the step is logged and skipped, so a missing object never locks the level.
    /// </summary>
    public static IEnumerator Tap(TutorialBase tutorial, IClickable? target, Vector2 fingerShift, Vector2 circleSize, Vector2 circleShift, string what)
    {
        if (target is null || !target.SceneObject.IsAlive())
        {
            Log.Warning("[Tutorial] " + tutorial.GetType().Name + ": no " + what + " to point at; the tap is skipped");
            yield break;
        }
        tutorial.allowedItem = target;
        var where = TutorialManager.DrawnObject(target).Transform;
        // Without a circle only the finger shows: a hole of no size would block the tap on the target.
        if (circleSize == Vector2.Zero) tutorial.tutorialManager?.ShowFinger(where, new Vector3(fingerShift, 0f));
        else tutorial.ShowFinger(where, fingerShift, circleSize, circleShift, 0f, false);
        tutorial.waiting = true;
        while (tutorial.waiting) yield return null;
    }

    /// <summary>
    /// Lets only the hidden <paramref name="found"/> be clicked and waits for the click; the finger
    /// comes only when it has not been found within <paramref name="grace"/> seconds.
    /// </summary>
    public static IEnumerator Search(TutorialBase tutorial, HiddenObject found, float grace, Vector2 fingerShift, Vector2 circleSize, Vector2 circleShift)
    {
        tutorial.allowedItem = found;
        tutorial.waiting = true;
        while (tutorial.waiting && grace > 0f)
        {
            grace -= tutorial.Time.DeltaTime;
            yield return null;
        }
        if (tutorial.waiting) tutorial.ShowFinger(found.Transform, fingerShift, circleSize, circleShift, 0f, false);
        while (tutorial.waiting) yield return null;
    }

    /// <summary>A fresh copy of a need template, inactive and named as the template; the template itself when it cannot be copied.</summary>
    public static T? Copy<T>(Scene? scene, T? template) where T : Component
    {
        if (template is null || scene is null) return template;
        var copy = scene.Instantiate(template.SceneObject);
        copy.Name = template.SceneObject.Name;
        copy.SetActive(false);
        return copy.GetComponent<T>() ?? template;
    }

    /// <summary>Hides hint and finger and lets no object be clicked.</summary>
    public static void Clear(TutorialBase tutorial, bool hint = true)
    {
        if (hint) tutorial.tutorialManager?.HideHint();
        tutorial.HideFinger();
        tutorial.allowedItem = null;
    }

    /// <summary>The sprite button of the fridge's last ingredient button named <paramref name="name"/>, inactive ones included.</summary>
    public static IClickable? Ingredient(Frige? fridge, string name)
    {
        if (!fridge.IsAlive()) return null;
        IClickable? found = null;
        var buttons = new List<IngredientButton>();
        fridge.SceneObject.GetComponentsInChildren(buttons, includeInactive: true);
        foreach (var button in buttons)
            if (string.Equals(button.ingredientName, name, StringComparison.Ordinal) && button.button is { } sprite) found = sprite;
        return found;
    }

    /// <summary>The clickable of the fridge's result picture.</summary>
    public static IClickable? Dish(Frige? fridge) =>
        fridge.IsAlive() && fridge.result.IsAlive() ? fridge.result.SceneObject.GetComponent<IClickable>() : null;

    /// <summary>The fridge's own button, which opens its menu.</summary>
    public static IClickable? FridgeButton(Frige? fridge) => fridge.IsAlive() ? fridge.GetComponent<SpriteButton>() : null;

    public static IClickable? Character(string name) => CharactersManager.Instance.Get(name) is { } who && who.IsAlive() ? who : null;

    public static IClickable? Item(string name) =>
        Lumora.Game.Characters.Items.ItemsManager.Instance.Get(name) is { } item && item.IsAlive() ? item : null;

    /// <summary>Watches the mother's next arrival: <see cref="Walking"/> until her agent reaches a target once.</summary>
    public sealed class Arrival
    {
        private Agent? agent;

        public bool Walking { get; private set; }

        /// <summary>Starts watching; without a mother (or her agent) nothing is waited for.</summary>
        public void Watch()
        {
            Stop();
            agent = CharactersManager.Instance.Get("Mother") is { } mother && mother.IsAlive() ? mother.agent : null;
            if (!agent.IsAlive()) return;
            Walking = true;
            agent.onTargetReached += Reached;
        }

        /// <summary>Waits for the arrival; a mother told nothing to do stops the wait after <paramref name="limit"/> seconds.</summary>
        public IEnumerator Wait(Component owner, float limit = 15f)
        {
            while (Walking && limit > 0f)
            {
                limit -= owner.Time.DeltaTime;
                yield return null;
            }
            Stop();
        }

        private void Reached(SceneObject? target) => Stop();

        private void Stop()
        {
            Walking = false;
            if (agent is not null) agent.onTargetReached -= Reached;
            agent = null;
        }
    }

    /// <summary>
    /// The refusing gates a lesson installs, each removed exactly once: by the step that is done
    /// with it, or all together when the tutorial is reset or disposed mid-step (a stopped routine
    /// runs none of its own clean-up).
    /// </summary>
    public sealed class Gates
    {
        private readonly List<(string action, AllowanceChecker checker)> installed = new();

        /// <summary>Refuses <paramref name="action"/> until <see cref="Lift"/>; a second call for the same action adds nothing.</summary>
        public void Forbid(string action)
        {
            foreach (var (name, _) in installed)
                if (string.Equals(name, action, StringComparison.Ordinal)) return;
            var checker = new AllowanceChecker(static (_, _) => false, false);
            installed.Add((action, checker));
            Permissions.AddForbider(action, checker);
        }

        public void Lift(string action)
        {
            for (var i = installed.Count - 1; i >= 0; i--)
            {
                if (!string.Equals(installed[i].action, action, StringComparison.Ordinal)) continue;
                Permissions.RemoveForbider(action, installed[i].checker);
                installed.RemoveAt(i);
            }
        }

        public void LiftAll()
        {
            foreach (var (action, checker) in installed) Permissions.RemoveForbider(action, checker);
            installed.Clear();
        }
    }
}
