using Lumora.Engine.Content;
using Lumora.Game.Core.Modules;

namespace Lumora.Game.Core.Startup;

/// <summary>
/// The settings asset the assembler loads from "Settings/" (by default
/// "Settings/ApplicationSettings"): the module templates to create, in the order they are created,
/// connected, initialised, checked for readiness and reset. A definition: never changed at run time.
/// </summary>
public sealed class ApplicationSettings : DataAsset
{
    /// <summary>The module templates; empty entries are skipped.</summary>
    public List<ModuleBase?> modules = new();

    /// <summary>Kept for the editor only: <see cref="testHouse"/> always answers −1.</summary>
    public int _testHouse = -1;

    /// <summary>Kept for the editor only: <see cref="testLevel"/> always answers −1.</summary>
    public int _testLevel = -1;

    /// <summary>Kept for the editor only: <see cref="developerMode"/> always answers false.</summary>
    public bool _developerMode;

    /// <summary>A house to play instead of the current one; never set in this game (−1).</summary>
    public int testHouse => -1;

    /// <summary>A level to play instead of the current one; never set in this game (−1).</summary>
    public int testLevel => -1;

    /// <summary>Whether the level HUD shows its game-design timer; always false.</summary>
    public bool developerMode => false;
}
