namespace Lumora.Engine.Tests;

// The game's kill tests start the game's own child program.
internal sealed partial class ChildProcess
{
    private const string ProgramFile = "Lumora.Game.TestSupport.dll";
}
