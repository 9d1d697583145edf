using Lumora.Engine.Content;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Modules;
using Lumora.Game.Levels.Goals;
using Lumora.Game.Story.Dialogues;

namespace Lumora.Game.Core.Levels;

/// <summary>
/// The level data asset ("House1/Levels/Level3.asset"): its goals, time, dialogues, the need
/// schedule of each character, the need pool, the objects made for it and its own scripts. A
/// definition shared by everyone who loads it during a scene load; the level flow copies what it
/// changes (<see cref="Settings.Clone"/>).
/// </summary>
public sealed class Level : DataAsset
{
    /// <summary>Free description for the level's authors.</summary>
    public string description = string.Empty;

    /// <summary>The level's number within its house; part of the story's stored keys.</summary>
    public int levelNumber;

    /// <summary>Seconds on the level timer.</summary>
    public float levelTime;

    /// <summary>The main goal, or none.</summary>
    public LevelTarget? mainTarget;

    /// <summary>The score shown as the goal value.</summary>
    public int targetScore;

    /// <summary>The extra goals; entries may be empty.</summary>
    public List<LevelTarget?> additionalTargets = new();

    /// <summary>The dialogue played before the level, or none.</summary>
    public Dialogue? dialogue;

    /// <summary>When set, the level's dialogue counts as already seen.</summary>
    public bool skipDialogue;

    /// <summary>The dialogue played after the level, or none.</summary>
    public Dialogue? post_dialogue;

    /// <summary>A set-up object the cutscenes implement at the start of each loading cycle, or none.</summary>
    public ImplementerBase? resetter;

    /// <summary>Whether needs of this level can earn likes.</summary>
    public bool useLikes = true;

    /// <summary>One need schedule per character.</summary>
    public List<Settings> settings = new();

    /// <summary>The need count of a tutorial level.</summary>
    public int tutorialNeedNum;

    /// <summary>Needs the level flow picks at random.</summary>
    public List<Need?> needsPool = new();

    /// <summary>Templates of the objects made for this level.</summary>
    public List<SceneObject?> toInstantiate = new();

    /// <summary>The level's own scripts (tutorials and per-level behaviour), made and implemented by the implementer module.</summary>
    public List<ImplementerBase?> levelScripts = new();

    /// <summary>The need schedule of one character.</summary>
    [Serializable]
    public sealed class Settings
    {
        /// <summary>The character's name.</summary>
        public string character = string.Empty;

        public bool enabled = true;

        public List<Point> points = new();

        /// <summary>A new schedule for the same character, enabled, with copies of the points (same times, same need templates).</summary>
        public Settings Clone()
        {
            var copy = new Settings { character = character, enabled = true };
            foreach (var point in points)
                if (point is not null) copy.points.Add(new Point { time = point.time, need = point.need });
            return copy;
        }
    }

    /// <summary>A need due at a time of the level.</summary>
    [Serializable]
    public sealed class Point
    {
        /// <summary>Seconds from the level's start.</summary>
        public float time;

        /// <summary>The need template, or none.</summary>
        public Need? need;
    }
}
