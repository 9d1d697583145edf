using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Startup;
using Lumora.Game.Presentation.Input;
using Lumora.Game.Tutorials;
using Lumora.Game.Tutorials.Levels;

namespace Lumora.Game.Testing.Autoplay;

/// <summary>
/// Follows the scripted tutorials of a level the way a player reads them: a hint that asks for a
/// tap is tapped away, the one object a tutorial points at is tapped, and the start-panel booster
/// lesson gets its booster. While a tutorial that gates the player's taps plays its steps the
/// caller should do nothing of its own: every other tap would be refused anyway.
/// </summary>
public static class AutoplayTutorials
{
    /// <summary>
    /// Does the next thing a running tutorial asks for; true while such a tutorial holds the game
    /// (the caller then does nothing else this frame). <paramref name="tap"/> taps a world point;
    /// without one, pointed-at objects are left alone.
    /// </summary>
    public static bool Follow(Scene scene, Action<Vector3>? tap)
    {
        var holding = false;
        foreach (var tutorial in scene.FindAll<TutorialBase>())
        {
            if (tutorial.tutorialFinished || tutorial.CurrentStep < 0) continue;
            if (tutorial.waitForHintClose)
            {
                scene.FindFirst<Assembler>()?.dataBus.Signal(GameActions.Tap, new DataBox("Position", Vector3.Zero));
                return true;
            }
            if (tutorial is Tutorial4 { WaitingForBooster: true })
            {
                foreach (var panel in scene.FindAll<Lumora.Game.Levels.Screens.StartPanelBase>())
                    if (panel.IsOpen) panel.gainControl?.SelectGain(Tutorial4.LessonBooster);
                return true;
            }
            if (tutorial.waiting && tutorial.allowedItem is { } target && tap is not null)
            {
                tap(TapPoint(target));
                return true;
            }
            holding |= tutorial.forbidClicks && tutorial.gameStarted;
        }
        return holding;
    }

    // The middle of the target's collider, where a player's finger lands.
    private static Vector3 TapPoint(IClickable target)
    {
        var drawn = TutorialManager.DrawnObject(target);
        var collider = drawn.GetComponentInChildren<Lumora.Engine.Physics.Collider2D>();
        return collider is not null ? new Vector3(collider.Bounds.Center, 0f) : drawn.Transform.Position;
    }
}
