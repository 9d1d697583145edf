/*
 * Names the program assembly that ChildProcess starts beside the tests.
 */
namespace Lumora.Engine.Tests;

internal sealed partial class ChildProcess
{
    private const string ProgramFile = "Lumora.TestSupport.dll";
}
