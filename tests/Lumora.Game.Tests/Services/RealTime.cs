using Lumora.Engine.Hosting;

namespace Lumora.Game.Tests.Services;

/// <summary>
/// Waiting for the services' real exchanges with the loopback back end: a condition is looked at
/// again and again, never timed; the guard only ends a test that would otherwise hang.
/// </summary>
internal static class RealTime
{
    public static readonly TimeSpan Guard = TimeSpan.FromSeconds(30);

    public static async Task WaitUntil(Func<bool> condition)
    {
        using var guard = new CancellationTokenSource(Guard);
        while (!condition()) await Task.Delay(5, guard.Token);
    }

    /// <summary>Frames as fast as the host runs them, with the real time the exchanges need in between.</summary>
    public static async Task StepUntil(HeadlessHost host, Func<bool> condition)
    {
        using var guard = new CancellationTokenSource(Guard);
        while (!condition())
        {
            host.Step();
            await Task.Delay(1, guard.Token);
        }
    }
}
