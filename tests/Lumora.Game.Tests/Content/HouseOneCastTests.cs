/*
 * Instantiates every character template of house 1 and checks that its figure, agent, animator,
 * wandering and need dial refer to one another. Problems are collected as labelled lines and
 * asserted once after the loop, so one run reports the faults of the whole cast. Templates come
 * from a database built directly on the content folder, and the copies live in a headless host.
 * After the loop the test also requires the mother, husband and daughter to be present.
 */
using Lumora.Engine.Animation.Skeletal;
using Lumora.Engine.Content;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Navigation;
using Lumora.Game.Characters.Places;

namespace Lumora.Game.Tests.Content;

/// <summary>The cast of house 1 as the characters module finds it: every template a wired character.</summary>
public class HouseOneCastTests
{
    /// <summary>
    /// Clip names that each figure's skeleton must contain; a missing one is reported separately by
    /// name.
    /// </summary>
    private static readonly string[] Clips = { "idle", "walk", "run", "sit_idle", "idle_lie" };

    /// <summary>
    /// A character without a need dial passes the dial checks. For the size check, a curve ending
    /// at 1 under a parent scaled to 0.5 gives 0.5, which misses 1 by more than the 0.01 allowed
    /// and is a fault.
    /// </summary>
    [Fact]
    public void EveryTemplateIsACharacterWithItsPartsWired()
    {
        var root = ContentRoot.FindInRepository();
        Assert.True(root is not null, "No content/ folder beside Lumora.sln");
        var database = new ContentDatabase(root!);
        database.BeginSceneLoad();
        var templates = database.LoadAll<SceneObject>("House1/Characters");
        // Without a minimum, an empty or half-loaded folder would give the loop little or nothing
        // to fault.
        Assert.True(templates.Count >= 7, $"only {templates.Count} characters in House1/Characters");

        using var host = new HeadlessHost();
        var faults = new List<string>();
        var names = new HashSet<string>();
        foreach (var template in templates)
        {
            var copy = host.Scene.Instantiate(template);
            host.Step();
            var character = copy.GetComponent<Character>();
            if (character is null)
            {
                faults.Add($"{template.Name}: no Character");
                // The remaining checks all read from the character, so the template is left after
                // this one fault.
                continue;
            }
            // Falls back to the template's name so that a fault line still says which character it
            // concerns.
            var label = string.IsNullOrEmpty(character.Name) ? template.Name : character.Name;
            if (!names.Add(character.Name)) faults.Add($"{label}: name empty or taken twice");
            // A visitor's figure sits on a child, so hiding it never switches the character off.
            var player = copy.GetComponentInChildren<SkeletonPlayer>(true);
            // The pattern fails for a missing player as well as for one that is not ready, and
            // clips are looked up only on a ready one.
            if (player is not { IsReady: true }) faults.Add($"{label}: no ready SkeletonPlayer");
            else faults.AddRange(Clips.Where(c => !player.HasAnimation(c)).Select(c => $"{label}: no clip {c}"));
            var agent = copy.GetComponent<Agent>();
            var walk = copy.GetComponent<RandomWalk>();
            if (agent is null || character.agent != agent) faults.Add($"{label}: agent not wired");
            if (character.animator is null || character.animator != copy.GetComponentInChildren<Lumora.Game.Presentation.Animation.SkeletalAnimator>(true)) faults.Add($"{label}: animator not wired");
            // The animator must drive the very player found in this copy, not merely have one
            // assigned.
            if (character.animator?.skeletonAnimation != player) faults.Add($"{label}: animator does not drive the figure");
            if (agent is not null && agent.anim != character.animator) faults.Add($"{label}: agent does not drive the animator");
            if (walk is null || walk.agent != agent) faults.Add($"{label}: wandering not wired to the agent");
            if (character.needTimer is { } timer && !IsPartOf(timer.SceneObject, copy)) faults.Add($"{label}: need dial outside the copy");
            if (character.needTimer is { phases.Count: 0 }) faults.Add($"{label}: need dial has no phases");
            // Every dial is drawn at one size whatever the figure's scale: the appear curve ends at scale 1, so its parent must undo the figure's scale.
            if (character.needTimer is { } dial && MathF.Abs(dial.appearAnimation.Evaluate(1f) * (dial.Transform.Parent?.LossyScale.X ?? 1f) - 1f) > 0.01f)
                faults.Add($"{label}: need dial drawn at {dial.appearAnimation.Evaluate(1f) * (dial.Transform.Parent?.LossyScale.X ?? 1f)} of its size");
        }

        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
        Assert.Contains("Mother", names);
        // Ties the name to the type: a "Mother" name on some other character would satisfy the
        // line above but not this one.
        Assert.Contains(templates, t => t.GetComponent<Mother>() is { Name: "Mother" });
        Assert.Contains(templates, t => t.GetComponent<Husband>() is not null);
        Assert.Contains(templates, t => t.GetComponent<Daughter>() is not null);
    }

    /// <summary>
    /// Climbs the parents starting at the node itself, so the root counts as its own part and null
    /// does not.
    /// </summary>
    private static bool IsPartOf(SceneObject? node, SceneObject root)
    {
        for (; node is not null; node = node.Parent)
            if (node == root) return true;
        return false;
    }
}
