using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Levels;

namespace Lumora.Game.Levels.Flow;

/// <summary>
/// The need schedule of one character in the running level: a private copy of the level's entry
/// (points may be appended for a second chance; the level asset is never changed), the index of
/// the next point, and the live need placed from it. Made by <see cref="TasksModule.StartLevel"/>.
/// </summary>
public sealed class NeedsQeue
{
    private Need? currentNeed;
    private bool currentFinalized;

    public NeedsQeue(Level.Settings settings) => this.settings = settings;

    /// <summary>The private copy of the character's schedule.</summary>
    public Level.Settings settings { get; }

    /// <summary>Index of the next point to place.</summary>
    public int nextInd { get; set; }

    /// <summary>The delay in seconds handed to the character with the last placed need.</summary>
    public float delay { get; set; }

    /// <summary>The name of the need last picked for this queue (for the can-follow test).</summary>
    public string? prev { get; set; }

    /// <summary>The queue has no point left and no live need.</summary>
    public bool done { get; set; }

    /// <summary>The live need placed from this queue; none once its object is destroyed, or once a forced need has been finalized.</summary>
    public Need? current
    {
        get => currentNeed.IsAlive() && !currentFinalized ? currentNeed : null;
        set
        {
            currentNeed = value;
            currentFinalized = false;
        }
    }

    /// <summary>True while a point is left to place.</summary>
    public bool HasPointLeft => nextInd < settings.points.Count;

    /// <summary>A forced need counts as gone once it is finalized, before its character destroys it.</summary>
    internal void ForcedNeedFinalized(Need need)
    {
        if (ReferenceEquals(currentNeed, need)) currentFinalized = true;
    }
}
