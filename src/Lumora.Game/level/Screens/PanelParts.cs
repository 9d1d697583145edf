using Lumora.Engine.Animation;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Levels.Screens;

/// <summary>What the level's panels do to their parts, each safe on a part the template left out.</summary>
internal static class PanelParts
{
    public static void SetActive(SceneObject? target, bool active)
    {
        if (target.IsAlive()) target!.SetActive(active);
    }

    public static void SetText(Text? text, string value)
    {
        if (text.IsAlive()) text!.Value = value;
    }

    public static bool HasState(Animator? anim, string state) => anim.IsAlive() && anim!.controller is not null && anim.HasState(state);

    /// <summary>Plays <paramref name="state"/>; false when the animator has no such state (the caller then does at once what its end would do).</summary>
    public static bool PlayState(Animator? anim, string state)
    {
        if (!HasState(anim, state)) return false;
        anim!.Play(state);
        return true;
    }
}
