/*
 * Tests RoutineHost, which runs iterators frame by frame outside any one scene and hands out
 * shared wait objects by length. A routine is started with its iterator, survives a scene load,
 * and is stopped by passing the same iterator again, so a caller has to keep it.
 */
using System.Collections;
using Lumora.Engine.Hosting;
using Lumora.Game.Core.Singletons;

namespace Lumora.Game.Tests.Core.Singletons;

public class RoutineHostTests
{
    [Fact]
    public void WaitsOfTheSameLengthAreOneSharedObject()
    {
        Assert.Same(RoutineHost.GetWait(0.5f), RoutineHost.GetWait(0.5f));
        Assert.NotSame(RoutineHost.GetWait(0.5f), RoutineHost.GetWait(0.25f));
    }

    [Fact]
    public void RoutinesRunAcrossSceneLoadsAndStopByTheirIterator()
    {
        using var host = new HeadlessHost();
        var ticks = 0;
        IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        var routine = Count();
        var handle = RoutineHost.StartRoutine(routine);
        host.Scene.CreateObject("Menu");
        host.App.Scenes.LoadObjects("Reloaded", Array.Empty<Lumora.Engine.Scenes.SceneObject>());
        host.Step(2);
        // Three is one tick before the stepping plus one for each of the two frames; a routine
        // lost with the scene would stay at 1.
        Assert.Equal(3, ticks);

        RoutineHost.StopRoutine(routine);
        host.Step(2);
        Assert.Equal(3, ticks);
        Assert.False(handle.IsRunning);
    }
}
