using Lumora.Engine.Rendering;

namespace Lumora.Game.Presentation.Sorting;

/// <summary>
/// The game's sorting layers, back to front: the house and its scenery, the characters (with their
/// dials and step markers), the items they carry, the house's facade (which covers everything
/// inside when the player zooms out), effects over them, and the tutorial's highlights on top.
/// </summary>
public static class GameSortingLayers
{
    public static readonly IReadOnlyList<string> Names = new[] { SortingLayers.DefaultName, "Characters", "Items", "Foreground", "Effects", "Tutorial" };

    /// <summary>Makes these the drawing's layers (process-wide); the assembler does it as the game starts.</summary>
    public static void Configure() => SortingLayers.Configure(Names);
}
