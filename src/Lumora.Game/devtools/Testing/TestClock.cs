using Lumora.Engine.Diagnostics;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Library.Attributes;

namespace Lumora.Game.Devtools.Testing;

/// <summary>Ticks and tacks once a second of game time, from an editor button.</summary>
public sealed class TestClock : Component
{
    [EditorButton]
    public void RunClock(int duration) => StartRoutine(Clock(duration));

    private static IEnumerator<object?> Clock(int duration)
    {
        for (var n = 0; n < duration; n++)
        {
            Log.Info(n % 2 == 0 ? "Tick" : "Tack");
            yield return new WaitSeconds(1);
        }
    }
}
