/*
 * Carries out the story commands that act on characters: animating, placing, sorting, removing,
 * giving needs and showing phrases. HandleActionNode passes each handler its action node, and
 * CharacterOf turns the node's "Character" into a living character or null. CharacterAnimation is
 * the handler here that calls the panel's Next(0); the others return without it. Running
 * animations share playingAnimations: a record leaves it through its end callback, through
 * ExitAnimation, through ExitAnimations on a skip, or through CountAnimations, which Update runs
 * while the list is not empty.
 */
using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Core.Pooling;
using Lumora.Game.Presentation.Animation;
using Lumora.Game.Presentation.Localization;
using Lumora.Game.Story.Bubbles;
using Lumora.Game.Story.Dialogues;
using Lumora.Game.Story.Phrases;

namespace Lumora.Game.Story.Cutscenes;

public sealed partial class CutscenesModule
{
    /// <summary>A character animation a command started and that still plays.</summary>
    public sealed class AnimationSettings
    {
        public Character? character;
        public SkeletalSequence? anim;

        /// <summary>Seconds left; 0 or less plays until it is exited or ends by itself.</summary>
        public float time;
    }

    [NonSerialized] public readonly List<AnimationSettings> playingAnimations = new();

    private static Character? CharacterOf(ActionNode a) => CharactersManager.Instance.Get(a.GetParameterValue("Character", "")) is { } c && c.IsAlive() ? c : null;

    private static void StopWandering(Character character) => character.SceneObject.GetComponent<RandomWalk>()?.Stop();

    /// <summary>
    /// Direction 0 means "leave the facing as it is", which is also what a node without a direction
    /// gets in the animation commands.
    /// </summary>
    private static void Turn(Character character, int direction)
    {
        if (direction != 0) character.Look(direction);
    }

    private void CharacterAnimation(ActionNode a)
    {
        var settings = a.GetParameterValue<SkeletalSequenceSettings?>("Animation", null);
        var character = CharacterOf(a);
        var wait = a.GetParameterValue("Wait", false);
        // With nothing to play the story moves on at once, even when "Wait" is set, since no end
        // callback would come to do it.
        if (character is null || settings is null || !character.animator.IsAlive())
        {
            panel?.Next(0);
            return;
        }
        StopWandering(character);
        Turn(character, a.GetParameterValue("Direction", 0));
        // Taken before Play so that the end callback is tied to the play in which the command ran;
        // without "Wait" it is null and the end only drops the record.
        var advance = wait ? Advance() : null;
        var record = new AnimationSettings { character = character, time = a.GetParameterValue("Time", -1f) };
        record.anim = character.animator!.Play(settings, () =>
        {
            playingAnimations.Remove(record);
            advance?.Invoke();
        });
        // An animation that could not start has no end to wait for.
        if (record.anim is null)
        {
            panel?.Next(0);
            return;
        }
        playingAnimations.Add(record);
        if (!wait) panel?.Next(0);
    }

    private void ExitAnimation(ActionNode a)
    {
        if (CharacterOf(a) is not { } character) return;
        // Walking backwards keeps the indexes still to be visited valid while records are removed,
        // so several animations of one character all exit.
        for (var i = playingAnimations.Count - 1; i >= 0; i--)
        {
            var record = playingAnimations[i];
            if (!ReferenceEquals(record.character, character)) continue;
            // The record goes first, so an end callback set off by Exit finds nothing left to
            // remove.
            playingAnimations.RemoveAt(i);
            record.anim?.Exit();
        }
        Turn(character, a.GetParameterValue("Direction", 0));
    }

    private void ExitAnimations()
    {
        // Loops over a copy of the emptied list, because an end callback removes from
        // playingAnimations and would break an enumeration of it.
        var records = playingAnimations.ToArray();
        playingAnimations.Clear();
        foreach (var record in records) record.anim?.Exit();
    }

    // Counts the timed animations down by scaled time; an ended one leaves the list before the next is looked at.
    private void CountAnimations(float delta)
    {
        for (var i = 0; i < playingAnimations.Count;)
        {
            var record = playingAnimations[i];
            if (record.time > 0)
            {
                // With 0.5 seconds left and frames of 0.2 the time runs 0.3, 0.1, -0.1, so the
                // animation exits in the third frame.
                record.time -= delta;
                if (record.time <= 0)
                {
                    playingAnimations.RemoveAt(i);
                    record.anim?.Exit();
                    continue;
                }
            }
            i++;
        }
    }

    private void PlaceCharacter(ActionNode a)
    {
        var point = GetPoint(a.GetParameterValue("Point", ""));
        if (CharacterOf(a) is not { } character || point is null) return;
        // Without "Direction" the point's own scale decides the facing; an explicit 0 keeps the
        // present one.
        Turn(character, a.GetParameterValue("Direction", DefaultDirection(point)));
        var at = point.SceneObject.Transform.Position;
        // The shifts apply to X and Y only; the depth is taken from the point.
        character.SceneObject.Transform.Position = new Vector3(at.X + a.GetParameterValue("XShift", 0f), at.Y + a.GetParameterValue("YShift", 0f), at.Z);
        StopWandering(character);
    }

    /// <summary>
    /// Serves the "RandomWalk" command, which reads nothing from its node and stops the walk of all
    /// living characters.
    /// </summary>
    private static void StopEveryWalk()
    {
        foreach (var character in CharactersManager.Instance.All())
            if (character.IsAlive()) StopWandering(character);
    }

    private static void RandomWalkState(ActionNode a)
    {
        // A node without "State" changes nothing, so the default of true below is not a way to
        // switch walking on.
        if (CharacterOf(a) is not { } character || !a.HasParameter("State")) return;
        if (character.SceneObject.GetComponent<RandomWalk>() is { } walk) walk.Enabled = a.GetParameterValue("State", true);
    }

    private static void SortingSettings(ActionNode a)
    {
        if (CharacterOf(a) is not { } character) return;
        var layer = a.GetParameterValue("Layer", "");
        // int.MinValue stands for "no order given", so layer and order can be set separately and 0
        // remains a usable order.
        var order = a.GetParameterValue("Order", int.MinValue);
        if (string.IsNullOrEmpty(layer) && order == int.MinValue) return;
        foreach (var renderer in character.SceneObject.GetComponentsInChildren<Renderer>())
        {
            // Disabled or inactive renderers are passed over and keep their old sorting, even if
            // they are shown later.
            if (!renderer.Enabled || !renderer.SceneObject.ActiveInHierarchy) continue;
            if (!string.IsNullOrEmpty(layer)) renderer.SortingLayerName = layer;
            if (order != int.MinValue) renderer.SortingOrder = order;
        }
    }

    private static void RemoveCharacter(ActionNode a)
    {
        if (CharacterOf(a) is not { } character) return;
        // The object is handed back to the Instantiator, unlike the copies commands make, which
        // DestroyFirstLive destroys through the scene.
        Instantiator.Instance.Return(character.SceneObject);
    }

    private void CharacterNeed(ActionNode a)
    {
        // "Need" may refer to a need itself or to an object that carries one.
        var template = a.GetParameterValue<Need?>("Need", null) ?? a.GetParameterValue<SceneObject?>("Need", null)?.GetComponent<Need>();
        if (template is null || CharacterOf(a) is not { } character) return;
        StopWandering(character);
        var need = template.Init(character.SceneObject);
        // Only a given direction is applied, and before the start, so the need otherwise begins
        // with the parameters it has.
        if (a.HasParameter("Direction"))
        {
            var parameters = new ParametersContainer<Parameter>();
            parameters.SetParameter(Parameter.Direction, a.GetParameterValue("Direction", 1f));
            need.ApplyTargetPointParameters(parameters);
        }
        need.ShouldStart();
        // Shown but waiting: the story decides when its countdown may run.
        need.PauseCountdown(true);
    }

    private static void PopupPhrase(ActionNode a)
    {
        // Hiding comes first and needs no character; the node's other parameters are then ignored.
        if (a.GetParameterValue("HideAll", false))
        {
            if (PopupDialogueSystem.instance.IsAlive()) PopupDialogueSystem.instance!.Hide();
            return;
        }
        if (CharacterOf(a) is not { } character || character.SceneObject.GetComponent<PopupDialogue>() is not { } anchor) return;
        anchor.ShowPhrase(Localizer.GetString(a.GetParameterValue("Key", ""), "") ?? "");
    }
}
