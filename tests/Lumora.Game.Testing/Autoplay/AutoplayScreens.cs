using Lumora.Engine.Scenes;
using Lumora.Game.Levels.Screens;

namespace Lumora.Game.Testing.Autoplay;

/// <summary>
/// The screens before a level as the player goes through them, through the panels' own buttons:
/// Play on the main menu, then Start on the start panel when the level shows it.
/// </summary>
public static class AutoplayScreens
{
    /// <summary>Presses Play when the menu shows it, and Start when the start panel waits; call once per frame until the level starts.</summary>
    public static void PressPlay(Scene scene)
    {
        var start = scene.FindFirst<StartGamePanelControl>();
        // The menu stays behind the start panel: Play again would open the panel anew.
        if (start is { IsOpen: true })
        {
            if (!start.startGame && !Appearing(start)) start.StartGameBtnClick();
            return;
        }
        if (scene.FindFirst<MainMenu>() is { IsShown: true } menu && menu.playBtn?.ActiveSelf != false) menu.Play();
    }

    // A player presses Start once the panel is up, not while it pops in.
    private static bool Appearing(StartPanelBase panel) =>
        panel.anim is { } anim && anim.CurrentStateName == "Appear" && anim.NormalizedTime < 1f;
}
