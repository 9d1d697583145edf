using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Core.Events;
using Lumora.Game.Tutorials;

namespace Lumora.Game.Testing.Autoplay;

/// <summary>
/// Does what a running scripted tutorial asks, as a player reading its hints would: a tap to close
/// a hint that says "tap to continue", a tap on the one object the tutorial lets through once the
/// mother is free and the object is shown, the right-hand drop button while the tutorial waits for
/// a drop. It knows nothing of the lessons themselves.
/// </summary>
public sealed class TutorialFollower
{
    private readonly Action<Vector3> tap;
    private readonly Action closeHint;
    private readonly AutoplayView view = new(Array.Empty<NeedMove>());
    private int cooldown;

    /// <param name="tap">Taps the screen point under a world point.</param>
    /// <param name="closeHint">A tap that lands on nothing in the house (it closes a hint).</param>
    public TutorialFollower(Action<Vector3> tap, Action closeHint)
    {
        this.tap = tap;
        this.closeHint = closeHint;
    }

    /// <summary>Every action taken, for the test's report.</summary>
    public List<string> Journal { get; } = new();

    /// <summary>The running tutorial that holds the player, if any.</summary>
    public static TutorialBase? Running(Scene scene)
    {
        foreach (var tutorial in scene.FindAll<TutorialBase>())
            if (tutorial.CurrentStep >= 0 && !tutorial.tutorialFinished) return tutorial;
        return null;
    }

    /// <summary>Acts on what the tutorial shows; call once per frame. False when no tutorial holds the player.</summary>
    public bool Think(Scene scene)
    {
        var tutorial = Running(scene);
        if (tutorial is null) return false;
        if (cooldown > 0)
        {
            cooldown--;
            return true;
        }
        if (scene.FindFirst<TutorialManager>() is { IsHintShown: true, skipText: { } skip } && skip.SceneObject.ActiveInHierarchy)
        {
            Act("close the hint", 10);
            closeHint();
            return true;
        }
        var mother = Player.instance;
        var busy = !mother.IsAlive() || mother.taking || CommandBuffer.Instance?.NumCommands() > 0 || mother.agent?.IsMoving() == true;
        if (tutorial.waiting && tutorial.allowDrop && mother.IsAlive() && mother.IsHandsFull && !busy)
        {
            Act("drop what the mother holds", 15);
            EventDelegate.GetEvent(Player.DropRightEventName).Trigger(null);
            return true;
        }
        // A proxy clickable answers for another object; the finger goes where it is itself.
        var target = tutorial.allowedItem is Component own ? own.SceneObject : tutorial.allowedItem?.SceneObject;
        if (tutorial.waiting && target.IsAlive() && target!.ActiveInHierarchy && !busy)
        {
            Act("tap " + target.Name, 15);
            tap(view.TapPoint(target));
            return true;
        }
        // A finger on a button of a panel: the player presses that button.
        if (tutorial.allowedItem is null && scene.FindFirst<TutorialManager>() is { } overlay && overlay.IsFingerShown()
            && overlay.fingerTarget is { } pointed && pointed.SceneObject.ActiveInHierarchy && pointed.SceneObject.GetComponent<Button>() is { } button && button.IsInteractable())
        {
            Act("press " + pointed.SceneObject.Name, 20);
            button.Press();
        }
        return true;
    }

    private void Act(string what, int frames)
    {
        Journal.Add(what);
        cooldown = frames;
    }
}
