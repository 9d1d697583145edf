using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Tutorials;

namespace Lumora.Game.Testing.Autoplay;

/// <summary>
/// Plays a scripted tutorial as a player reads it: a tap on the object the finger points at, and a
/// tap anywhere to close a hint that says "tap to continue". It looks at what the tutorial shows
/// (its allowed object while it waits for the tap, the open hint it waits on) and decides nothing
/// itself; the taps go through the game's own input.
/// </summary>
public sealed class FirstLessonsFollower
{
    private readonly Action<Vector3> tapWorld;
    private readonly Action tapAnywhere;
    private readonly AutoplayView view = new(Array.Empty<NeedMove>());
    private int cooldown;

    /// <param name="tapWorld">Taps the screen point under a world point.</param>
    /// <param name="tapAnywhere">Taps a point of the screen where nothing answers.</param>
    public FirstLessonsFollower(Action<Vector3> tapWorld, Action tapAnywhere)
    {
        this.tapWorld = tapWorld;
        this.tapAnywhere = tapAnywhere;
    }

    /// <summary>Frames left between two taps, so a press and its release are not followed by a second tap at once.</summary>
    public int FramesBetweenTaps { get; set; } = 10;

    /// <summary>Every tap made, with what it answered.</summary>
    public List<string> Journal { get; } = new();

    /// <summary>Whether a tutorial of <paramref name="scene"/> still runs its steps.</summary>
    public static bool Running(Scene scene) => scene.FindAll<TutorialBase>().Any(t => t.IsAlive() && !t.tutorialFinished && t.CurrentStep >= 0);

    /// <summary>Looks at the running tutorials and taps what one asks for; call once per frame. True while a tutorial runs.</summary>
    public bool Think(Scene scene)
    {
        if (!Running(scene)) return false;
        if (cooldown > 0)
        {
            cooldown--;
            return true;
        }
        var overlay = scene.FindFirst<TutorialManager>();
        foreach (var tutorial in scene.FindAll<TutorialBase>())
        {
            if (!tutorial.IsAlive() || tutorial.tutorialFinished) continue;
            if (tutorial.waitForHintClose && overlay is { IsHintShown: true })
            {
                Act("close the hint");
                tapAnywhere();
                return true;
            }
            if (tutorial.waiting && tutorial.allowedItem is { } target && target.SceneObject.IsAlive() && MotherFree() && overlay?.IsFingerShown() == true)
            {
                Act("tap " + target.SceneObject.Name);
                tapWorld(view.TapPoint(target.SceneObject));
                return true;
            }
        }
        return true;
    }

    private static bool MotherFree() => Player.instance.IsAlive() && !Player.instance.taking && CommandBuffer.Instance is { } buffer && buffer.NumCommands() == 0;

    private void Act(string why)
    {
        Journal.Add(why);
        cooldown = FramesBetweenTaps;
    }
}
