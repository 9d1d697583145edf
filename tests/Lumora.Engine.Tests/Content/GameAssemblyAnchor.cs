namespace Lumora.Engine.Tests.Content;

/// <summary>
/// The documents under content/ name the game's types. No engine test uses the game directly, so
/// without this reference the compiler would drop the game assembly from this one's references,
/// the type registry would never load it, and <see cref="ContentFolderTests"/> would find every
/// game type unknown.
/// </summary>
internal static class GameAssemblyAnchor
{
    internal static readonly Type Anchor = typeof(Lumora.Game.Core.Startup.Assembler);
}
