using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Economy.Gifts;
using Lumora.Game.Economy.Workshop;
using Lumora.Game.Levels.Screens;

namespace Lumora.Game.Testing.Autoplay;

/// <summary>
/// The screens before a level as the player goes through them, by taps where the panels' own
/// buttons are drawn: Play on the main menu, then Start on the start panel (or the boosters' panel)
/// when the level shows it. A chapter gift handed out on the menu (it holds Play back) is opened
/// and taken first, and the workshop journal, which opens by itself after a level when its marked
/// upgrade is affordable, is closed.
/// </summary>
public static class AutoplayScreens
{
    /// <summary>
    /// Taps Start when the start panel waits, else Play when the menu shows it; call once per frame
    /// until the level starts. <paramref name="tap"/> is the driver's tap on a world point. Play is
    /// not tapped again while the panel is open: that would open it anew and undo the Start.
    /// </summary>
    public static void PressPlay(Scene scene, Action<Vector3> tap)
    {
        if (TakeTheGift(scene, tap) || TutorialFollower.AnswerOnTheScreens(scene, tap)) return;
        if (scene.FindFirst<JournalPanelControl>() is { IsOpen: true } journal)
        {
            Press(scene, journal, nameof(JournalPanelControl.ClosePanel), tap);
            return;
        }
        var panelOpen = false;
        foreach (var start in scene.FindAll<StartPanelBase>())
        {
            if (!start.IsOpen) continue;
            panelOpen = true;
            if (!start.startGame && !Appearing(start)) Press(scene, start, nameof(StartPanelBase.StartGameBtnClick), tap);
        }
        if (!panelOpen && scene.FindFirst<MainMenu>() is { IsShown: true } menu && menu.playBtn?.ActiveSelf != false) Press(scene, menu, nameof(MainMenu.Play), tap);
    }

    /// <summary>
    /// Taps the button whose click runs <paramref name="operation"/> on <paramref name="target"/>;
    /// false when none is drawn, or something drawn over it would take the tap (a player waits
    /// until the button shows).
    /// </summary>
    public static bool Press(Scene scene, Component target, string operation, Action<Vector3> tap) =>
        ScreenTaps.Wired(scene, target, operation) is { } button && ScreenTaps.Covered(scene, button) is null && ScreenTaps.Tap(scene, button, tap);

    /// <summary>Taps the HUD's drop button of the right or the left hand; false when it is not drawn.</summary>
    public static bool PressDrop(Scene scene, bool right, Action<Vector3> tap) =>
        scene.FindFirst<GameplayPanelControl>() is { } hud && Press(scene, hud, right ? nameof(GameplayPanelControl.DropRight) : nameof(GameplayPanelControl.DropLeft), tap);

    /// <summary>What keeps a tap from the HUD's drop button: none when it can be tapped.</summary>
    public static string? DropCovered(Scene scene, bool right) =>
        scene.FindFirst<GameplayPanelControl>() is not { } hud ? "no HUD"
        : ScreenTaps.Wired(scene, hud, right ? nameof(GameplayPanelControl.DropRight) : nameof(GameplayPanelControl.DropLeft)) is not { } button ? "no button drawn"
        : ScreenTaps.Covered(scene, button);

    // The gift panel wants a tap on the present, then one on its take button.
    private static bool TakeTheGift(Scene scene, Action<Vector3> tap)
    {
        foreach (var gifts in scene.FindAll<GiftProgress>())
        {
            if (!gifts.SequenceRunning) continue;
            if (!gifts.clicked) Press(scene, gifts, nameof(GiftProgress.GiftClicked), tap);
            else if (gifts.waitingForClaim) Press(scene, gifts, nameof(GiftProgress.Claim), tap);
            return true;
        }
        return false;
    }

    // A player presses Start once the panel is up, not while it pops in.
    private static bool Appearing(StartPanelBase panel) =>
        panel.anim is { } anim && anim.CurrentStateName == "Appear" && anim.NormalizedTime < 1f;
}
