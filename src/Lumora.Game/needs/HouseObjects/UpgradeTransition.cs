using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Presentation.Sorting;
using Lumora.Game.Presentation.Transitions;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// How house objects show a change: a fresh copy of the registry's transition effect
/// (<see cref="UpgradesSystem.transitionEffect"/>) glows over the renderer, the change is made at
/// its swap point and the copy is destroyed when it ends. Without an effect (none authored, or a
/// copy without a <see cref="Transition"/>) the change is made at once, so it is never lost.
/// </summary>
public static class UpgradeTransition
{
    /// <summary>
    /// Runs one transition from <paramref name="renderer"/> as it looks now to the renderer with
    /// <paramref name="target"/> (or to no target look when <paramref name="toTarget"/> is false):
    /// <paramref name="onSwap"/> at the swap point, <paramref name="onFinish"/> at the end, before the copy goes.
    /// A <paramref name="sortingShift"/> ranks both glows (and the effect object itself when
    /// <paramref name="shiftEffect"/>) by depth as if they stood that much off their pivot: an object
    /// whose picture hangs high above its feet (the tree's apples, the high chair) keeps its glow in
    /// front of or behind the characters as the object itself is.
    /// </summary>
    public static void Run(SpriteRenderer? renderer, Sprite? target, bool toTarget, Action? onSwap, Action? onFinish, Vector3? sortingShift = null, bool shiftEffect = false)
    {
        var scene = renderer?.Scene ?? Application.Current?.Scene;
        var template = Application.Current is not null ? UpgradesSystem.Instance.transitionEffect : null;
        var copy = template is not null && scene is not null ? scene.Instantiate(template) : null;
        var transition = copy?.GetComponent<Transition>();
        if (transition is null)
        {
            if (copy is not null)
            {
                Log.Warning($"[Upgrade] The transition effect '{template!.Name}' has no transition; the change is made at once.");
                scene!.Destroy(copy);
            }
            onSwap?.Invoke();
            onFinish?.Invoke();
            return;
        }
        copy!.SetActive(true);
        if (sortingShift is { } shift)
        {
            SortBy(transition.SourceConclearer?.SceneObject, shift);
            SortBy(transition.ResultConclearer?.SceneObject, shift);
            if (shiftEffect) SortBy(copy, shift);
        }
        if (onSwap is not null) transition.OnSwap += onSwap;
        transition.OnFinish += () =>
        {
            onFinish?.Invoke();
            scene!.Destroy(copy);
        };
        transition.Begin(new Transition.Info(renderer), toTarget ? new Transition.Info(renderer, target) : null);
    }

    private static void SortBy(SceneObject? target, Vector3 shift)
    {
        if (!target.IsAlive()) return;
        var sorting = target.GetComponent<SortingOrder>() ?? target.AddComponent<SortingOrder>();
        sorting.shift = shift;
    }

    /// <summary>
    /// Puts <paramref name="sprite"/> into <paramref name="target"/>: through one transition when
    /// <paramref name="animate"/>, else at once (<paramref name="onFinish"/> then runs at once too).
    /// No sprite leaves the picture as it is.
    /// </summary>
    public static void SwapPicture(SpriteRenderer? target, Sprite? sprite, bool animate, Action? onFinish = null)
    {
        if (sprite is null || !target.IsAlive()) return;
        if (animate) Run(target, sprite, true, () => target.Sprite = sprite, onFinish);
        else
        {
            target.Sprite = sprite;
            onFinish?.Invoke();
        }
    }

    /// <summary>Reads the modifier's one-shot <c>Animate</c> flag and clears it, so only its first application shows the change with a transition.</summary>
    public static bool TakeAnimate(IModifier upgrade)
    {
        if (upgrade is not IHaveParameters<Parameter> parameters) return false;
        var animate = parameters.GetParameterValue(Parameter.Animate, false);
        if (animate) parameters.SetParameter(Parameter.Animate, false);
        return animate;
    }

    /// <summary>A sprite parameter of the modifier; none when absent.</summary>
    public static Sprite? Sprite(IModifier upgrade, Parameter key) =>
        upgrade is IHaveParameters<Parameter> parameters ? parameters.GetParameterValue<Sprite?>(key, null) : null;
}
