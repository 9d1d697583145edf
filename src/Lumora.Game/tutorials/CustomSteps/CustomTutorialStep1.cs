using System.Collections;
using Lumora.Engine.Routines;
using Lumora.Game.Core.Bus;

namespace Lumora.Game.Tutorials.CustomSteps;

/// <summary>A five-second pause in scaled time; the parameters are not read.</summary>
public sealed class CustomTutorialStep1 : CustomTutorialStep
{
    public const float Seconds = 5f;

    public override IEnumerator? CustomMethod(IDataProvider? data) => Wait();

    private static IEnumerator Wait()
    {
        yield return new WaitSeconds(Seconds);
    }
}
