using Lumora.Game.Core.Modules;

namespace Lumora.Game.Core.Levels;

/// <summary>
/// The least stand-in for the level data asset until the level data lands: only what the
/// implementer module reads of a level, its name and its own scripts.
/// </summary>
public class Level
{
    /// <summary>The asset's name ("Level3").</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>The level's number within its house.</summary>
    public int levelNumber;

    /// <summary>The level's own scripts (tutorials and per-level behaviour), created and implemented by the implementer module.</summary>
    public List<ImplementerBase?> levelScripts = new();

    public override string ToString() => Name;
}
