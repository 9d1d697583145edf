using Lumora.Engine.Animation;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Economy.Workshop;

/// <summary>What the workshop's panels do to their parts, each safe on a part the template left out.</summary>
internal static class WorkshopParts
{
    /// <summary>Shows or hides the object, touching it only when that changes.</summary>
    public static void SetShown(SceneObject? target, bool shown)
    {
        if (target.IsAlive() && target!.ActiveSelf != shown) target.SetActive(shown);
    }

    /// <summary>Shows or hides the component's object.</summary>
    public static void SetShown(Component? target, bool shown)
    {
        if (target.IsAlive()) SetShown(target!.SceneObject, shown);
    }

    public static void SetText(Text? label, string value)
    {
        if (label.IsAlive()) label!.Value = value;
    }

    /// <summary>Plays <paramref name="state"/>; false when the animator has no such state (the caller then does at once what its end would do).</summary>
    public static bool Play(Animator? animator, string state)
    {
        if (!animator.IsAlive() || animator!.controller is null || !animator.HasState(state)) return false;
        animator.Play(state);
        return true;
    }

    public static void SetBool(Animator? animator, string name, bool value)
    {
        if (animator.IsAlive() && animator!.controller is not null) animator.SetBool(name, value);
    }
}

/// <summary>The held state of a pair of scroll arrows: 0 is the arrow towards the end, any other the one towards the start.</summary>
internal sealed class HeldArrows
{
    public bool up { get; set; }

    public bool down { get; set; }

    public void Press(int b)
    {
        if (b != 0) down = true;
        else up = true;
    }

    public void Release(int b)
    {
        if (b != 0) down = false;
        else up = false;
    }
}
