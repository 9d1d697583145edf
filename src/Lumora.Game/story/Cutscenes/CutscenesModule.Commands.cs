/*
 * Dispatches the story's action nodes to their handlers and keeps the waits that decide when the
 * dialogue panel moves on. The panel's onGameAction event calls HandleActionNode, whose switch
 * picks the handler by action name. A handler either calls Next(0) at once, leaves it to a
 * callback made by Advance, or registers an event name or a countdown that OnNamedEvent or Update
 * resolves. NewPlay clears the names and the countdown and raises the play number, which silences
 * older Advance callbacks. Movement and camera commands live here too, along with GetPoint, which
 * the other handlers share.
 */
using System.Globalization;
using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Presentation.Audio;
using Lumora.Game.Presentation.Cameras;
using Lumora.Game.Story.Dialogues;

namespace Lumora.Game.Story.Cutscenes;

public sealed partial class CutscenesModule
{
    /// <summary>From this speed on a moved character runs.</summary>
    public const float RunSpeed = 4.1f;

    /// <summary>The walk animation of a running character.</summary>
    public const string RunAnimation = "run";

    /// <summary>
    /// Speed of each character, by name, from before its running move. An entry exists only between
    /// MoveTo and the arrival, and is added and removed together with the one in
    /// baseWalkAnimations.
    /// </summary>
    [NonSerialized] public readonly Dictionary<string, float> baseSpeeds = new(StringComparer.Ordinal);
    [NonSerialized] public readonly Dictionary<string, string> baseWalkAnimations = new(StringComparer.Ordinal);
    /// <summary>
    /// Event names the story waits for; each is held once and is used up by the first event of that
    /// name.
    /// </summary>
    [NonSerialized] public readonly List<string> waitingEvents = new();
    /// <summary>
    /// Seconds left of a timed wait; 0 or less means that none is running.
    /// </summary>
    [NonSerialized] public float waitingTimer;
    /// <summary>
    /// Filled by the first GetPoint that finds it empty and not refreshed afterwards, so points
    /// added to the scene later are not found through it.
    /// </summary>
    [NonSerialized] public readonly List<SpecialPoint> allPoints = new();

    /// <summary>Carries out an action node's command; the commands that advance call the panel's <c>Next(0)</c> themselves.</summary>
    public void HandleActionNode(ActionNode a)
    {
        Log.Info("Action " + a.actionName + " | " + a.parameters.Count);
        // Signalled before the command runs, and also for an action name the switch does not know;
        // such a name does nothing more and does not advance the panel.
        dataBus.Signal(GameActions.DialogueAction, new DataBox());
        switch (a.actionName)
        {
            case "PlaySound": PlaySound(a); break;
            case "MoveTo": MoveTo(a); break;
            case "WaitingFor": WaitFor(a); break;
            case "CameraFocus": CameraCommand(a, a.GetParameterValue("DampTime", 0.5f), Camera.Focus); break;
            case "CameraFollow": CameraCommand(a, a.GetParameterValue("DampTime", 0.2f), Camera.Follow); break;
            case "CameraZoom": CameraCommand(a, a.GetParameterValue("DampTime", 0.5f), Camera.Zoom); break;
            case "FinishDialogue": FinishDialogue(); break;
            case "HideDialoguePanel": panel?.HidePanel(); break;
            case "TriggerEvent": TriggerEvent(a); break;
            case "TakeItem": TakeItem(a); break;
            case "RemoveItem": RemoveItem(a); break;
            case "Instantiate": Instantiate(a); break;
            case "CharacterAnimation": CharacterAnimation(a); break;
            case "ExitAnimation": ExitAnimation(a); break;
            case "PlaceCharacter": PlaceCharacter(a); break;
            case "RandomWalk": StopEveryWalk(); break;
            case "RandomWalkState": RandomWalkState(a); break;
            case "SortingSettings": SortingSettings(a); break;
            case "RemoveCharacter": RemoveCharacter(a); break;
            case "CharacterNeed": CharacterNeed(a); break;
            case "PopupPhrase": PopupPhrase(a); break;
            case "HouseDoorState": HouseDoorState(a); break;
            case "ForegroundState": ForegroundState(a); break;
            case "OccupyPoint": OccupyPoint(a); break;
            case "FlashBackBG": FlashBackBG(a); break;
            case "Interact": Interact(a); break;
            case "PlaceHiddenObject": PlaceHiddenObject(a); break;
        }
    }

    /// <summary>
    /// Inside this class the plain name Camera means this enum, so the engine's camera type has to
    /// be written with its full name.
    /// </summary>
    private enum Camera
    {
        Focus,
        Follow,
        Zoom,
    }

    /// <summary>The first named point of the scene with that mark, or none.</summary>
    public SpecialPoint? GetPoint(string? mark)
    {
        if (allPoints.Count == 0 && SceneObject.Scene is { } scene) scene.FindAll(allPoints);
        foreach (var point in allPoints)
            if (point.IsAlive() && string.Equals(point.mark, mark, StringComparison.Ordinal)) return point;
        return null;
    }

    // A wait handed out by a command advances only within the play that handed it out.
    private Action Advance()
    {
        // If the play number is 3 when the wait is handed out and a skip raises it to 4, the late
        // callback compares 3 with 4 and does nothing.
        var token = play;
        return () =>
        {
            if (token == play) panel?.Next(0);
        };
    }

    private static void PlaySound(ActionNode a)
    {
        var sfx = a.GetParameterValue("SFX", "");
        if (string.IsNullOrEmpty(sfx)) return;
        SFXPlayer.Play(sfx, false, false, 1f, a.GetParameterValue("Group", 0));
    }

    private void MoveTo(ActionNode a)
    {
        var point = GetPoint(a.GetParameterValue("Point", ""));
        var character = CharactersManager.Instance.Get(a.GetParameterValue("Character", ""));
        var wait = a.GetParameterValue("Wait", false);
        var agent = character.IsAlive() ? character.agent : null;
        // A move that cannot start advances at once, since no arrival would follow to end a wait.
        if (point is null || !agent.IsAlive())
        {
            panel?.Next(0);
            return;
        }
        var name = character!.Name;
        character.SceneObject.GetComponent<RandomWalk>()?.Stop();
        // A second move before the first arrives keeps the first one's base values.
        if (!baseSpeeds.TryGetValue(name, out var baseSpeed))
        {
            baseSpeeds[name] = baseSpeed = agent!.speed;
            baseWalkAnimations[name] = character.walkAnimation;
        }
        var baseWalk = baseWalkAnimations[name];
        // Without "Speed" the agent's present speed stays, which during an unfinished move is the
        // speed that move set.
        var speed = a.GetParameterValue("Speed", agent!.speed);
        agent.speed = speed;
        var walk = character.walkAnimation;
        // With a base speed of 2, a speed of 5 gives "run" and a speed of 3 gives the base walk,
        // while 2 keeps the animation now set. An explicit "Animation" overrides all of these.
        if (speed != baseSpeed) walk = speed >= RunSpeed ? RunAnimation : baseWalk;
        walk = a.GetParameterValue("Animation", walk);
        if (!string.Equals(walk, character.walkAnimation, StringComparison.Ordinal))
        {
            character.walkAnimation = walk;
            character.AnimationsChanged();
        }
        var direction = a.GetParameterValue("Direction", DefaultDirection(point));
        var advance = wait ? Advance() : null;
        // On arrival the base speed and walk come back and the stored entries go, so the next move
        // reads fresh base values. The restoring happens whatever the play; only advance checks
        // it.
        agent.SetDestination(point.SceneObject.Transform.Position, () =>
        {
            if (direction != 0) character.Look(direction);
            agent.speed = baseSpeed;
            if (!string.Equals(character.walkAnimation, baseWalk, StringComparison.Ordinal))
            {
                character.walkAnimation = baseWalk;
                character.AnimationsChanged();
            }
            baseSpeeds.Remove(name);
            baseWalkAnimations.Remove(name);
            advance?.Invoke();
        });
        if (!wait) panel?.Next(0);
    }

    /// <summary>
    /// A point with a horizontal scale of 1 gives -1 and one with -1 gives 1. The result is never
    /// 0, so a command that falls back on it turns the character.
    /// </summary>
    private static int DefaultDirection(SpecialPoint point) => point.SceneObject.Transform.LocalScale.X >= 0 ? -1 : 1;

    private void WaitFor(ActionNode a)
    {
        var name = a.GetParameterValue("Event", "");
        // Without an event name the wait is timed, and so is a second wait for a name already in
        // the list.
        if (string.IsNullOrEmpty(name) || waitingEvents.Contains(name))
        {
            var time = a.GetParameterValue("Time", 1f);
            // A time of 0 or less becomes a tiny positive one, because Update only finishes a
            // countdown that is above 0; the story then goes on at a following update.
            waitingTimer = time > 0 ? time : 0.001f;
            Log.Info("Waiting for " + waitingTimer.ToString(CultureInfo.InvariantCulture));
        }
        else waitingEvents.Add(name);
    }

    private void CameraCommand(ActionNode a, float damp, Camera kind)
    {
        var camera = CameraController.instance;
        if (!camera.IsAlive())
        {
            panel?.Next(0);
            return;
        }
        var instant = a.GetParameterValue("Instant", false);
        // Focusing and following keep the present zoom unless told otherwise, while a zoom command
        // without a value returns to 1.
        var zoom = a.GetParameterValue("Zoom", kind == Camera.Zoom ? 1f : camera.zoom);
        var shift = new Vector3(a.GetParameterValue("XShift", 0f), a.GetParameterValue("YShift", 0f), 0);
        var character = CharactersManager.Instance.Get(a.GetParameterValue("Character", ""));
        var target = character.IsAlive() ? character.SceneObject.Transform : null;
        switch (kind)
        {
            case Camera.Focus:
                // Only focusing falls back to a named point, and only when no living character was
                // found; following takes characters alone.
                target ??= GetPoint(a.GetParameterValue("Point", ""))?.SceneObject.Transform;
                camera.FocusOn(target, shift, instant, damp);
                camera.Zoom(zoom, instant, damp);
                break;
            case Camera.Follow:
                camera.Zoom(zoom, instant, damp);
                camera.Follow(target, shift, instant, damp);
                break;
            default:
                // A zoom recentres the camera only when a shift is given; otherwise its focus is
                // left alone.
                if (shift.X != 0 || shift.Y != 0) camera.FocusOn(null, shift, false, damp);
                camera.Zoom(zoom, instant, damp);
                break;
        }
        // An instant move has no settling to wait for, so it advances at once even with "Wait".
        if (a.GetParameterValue("Wait", false) && !instant) camera.onDamped += Advance();
        else panel?.Next(0);
    }

    /// <summary>
    /// Brings the camera back to zoom 1 without a target and moves the panel on. It does not end
    /// the story itself: that happens in OnDialogueFinished, when the panel reports its end or a
    /// skip's delay runs out.
    /// </summary>
    private void FinishDialogue()
    {
        if (CameraController.instance is { } camera && camera.IsAlive())
        {
            camera.FocusOn(null, Vector3.Zero, false, 0.5f);
            camera.Zoom(1, false, 0.5f);
        }
        panel?.Next(0);
    }

    private static void TriggerEvent(ActionNode a)
    {
        var name = a.GetParameterValue("Event", "");
        if (string.IsNullOrEmpty(name)) return;
        var parameters = new ParametersContainer(new List<ParametersContainer<string>.Element>());
        // Texts stay texts, so a listener reads them as numbers or flags as it would a place's parameters.
        foreach (var p in a.parameters)
        {
            if (p.obj is not null) parameters.Add<object>(p.name, p.obj);
            else parameters.Add(p.name, p.value);
        }
        EventDelegate.GetEvent(name).Trigger(parameters);
    }

    private void OnNamedEvent(string name, object? data)
    {
        // Called for named events in general, so Remove both tests whether this one is awaited and
        // ends the wait: a repeated event does not advance twice.
        if (!this.IsAlive() || !waitingEvents.Remove(name)) return;
        panel?.Next(0);
    }

    protected override void Update()
    {
        var delta = Time.DeltaTime;
        if (waitingTimer > 0)
        {
            waitingTimer -= delta;
            if (waitingTimer <= 0)
            {
                Log.Info("Stop waiting");
                // The countdown is already at or below 0 here, so a new timed wait set during Next
                // is not overwritten.
                panel?.Next(0);
            }
        }
        if (playingAnimations.Count > 0) CountAnimations(delta);
    }

    // The commands' state lives for the scene; a reset only gives back the places and the characters' animators.
    private void ResetCommands()
    {
        foreach (var character in CharactersManager.Instance.All())
            if (character.IsAlive() && character.animator.IsAlive()) character.animator!.Unfreeze();
        FreeOccupiedPoints();
    }
}
