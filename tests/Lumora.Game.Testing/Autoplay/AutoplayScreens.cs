using Lumora.Engine.Scenes;
using Lumora.Game.Economy.Gifts;
using Lumora.Game.Economy.Workshop;
using Lumora.Game.Levels.Screens;

namespace Lumora.Game.Testing.Autoplay;

/// <summary>
/// The screens before a level as the player goes through them, through the panels' own buttons:
/// Play on the main menu, then Start on the start panel (or the boosters' panel) when the level shows it.
/// A chapter gift handed out on the menu (it holds Play back) is opened and taken first, and the
/// workshop journal, which opens by itself after a level when its marked upgrade is affordable, is closed.
/// </summary>
public static class AutoplayScreens
{
    /// <summary>
    /// Presses Start when the start panel waits, else Play when the menu shows it; call once per
    /// frame until the level starts. Play is not pressed again while the panel is open: that would
    /// open it anew and undo the Start.
    /// </summary>
    public static void PressPlay(Scene scene)
    {
        if (TakeTheGift(scene) || TutorialFollower.AnswerOnTheScreens(scene)) return;
        if (scene.FindFirst<JournalPanelControl>() is { IsOpen: true } journal)
        {
            journal.ClosePanel();
            return;
        }
        var panelOpen = false;
        foreach (var start in scene.FindAll<StartPanelBase>())
        {
            if (!start.IsOpen) continue;
            panelOpen = true;
            if (!start.startGame && !Appearing(start)) start.StartGameBtnClick();
        }
        if (!panelOpen && scene.FindFirst<MainMenu>() is { IsShown: true } menu && menu.playBtn?.ActiveSelf != false) menu.Play();
    }

    // The gift panel wants a tap on the present, then one on its take button.
    private static bool TakeTheGift(Scene scene)
    {
        foreach (var gifts in scene.FindAll<GiftProgress>())
        {
            if (!gifts.SequenceRunning) continue;
            if (!gifts.clicked) gifts.GiftClicked();
            else if (gifts.waitingForClaim) gifts.Claim();
            return true;
        }
        return false;
    }

    // A player presses Start once the panel is up, not while it pops in.
    private static bool Appearing(StartPanelBase panel) =>
        panel.anim is { } anim && anim.CurrentStateName == "Appear" && anim.NormalizedTime < 1f;
}
