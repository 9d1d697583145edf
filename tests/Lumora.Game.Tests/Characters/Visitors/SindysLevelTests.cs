/*
 * Plays the shipped level through ShippedLevelFixture and follows Sindy by her arrival and
 * departure events. The first test waits for her ride in, taps through the dialogue, waits for her
 * ride out and only then starts play. The second starts the level with the dialogue already
 * watched and expects her to be absent or inactive. Both end by requiring an error-free log.
 */
using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Input;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Visitors;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Story.Cutscenes;
using Lumora.Game.Tests.Needs;

namespace Lumora.Game.Tests.Characters.Visitors;

/// <summary>House 1's level 14 as shipped: its dialogue brings Sindy on her scooter and sends her off again.</summary>
public sealed class SindysLevelTests
{
    [Fact]
    public void TheFirstPlayRidesHerInAndOutBeforePlay()
    {
        // The replay test leaves this key out, and there the dialogue counts as watched.
        using var f = new ShippedLevelFixture("House1/Levels/Level14.asset", CutscenesModule.SkipDialogueKey(1, 14));
        var events = new List<string>();
        // Each delegate is kept beside its event name because the removal at the end needs the
        // same instance; it appends the name, so the list also shows the order.
        var listeners = new[] { Sindy.ArrivedEvent, Sindy.DepartedEvent }.Select(name => (name, listener: (Action<string, IDataProvider?>)((n, _) => events.Add(n)))).ToArray();
        foreach (var (name, listener) in listeners) EventDelegate.GetEvent(name).AddListener(listener);
        try
        {
            Sindy? sindy = null;
            Vespa? vespa = null;
            var braked = false;
            // The condition also samples the ride at each step. Braking is over by the time she
            // arrives, so the flag latches once the stop clip is seen while she rides.
            Assert.True(f.Host.StepUntil(() =>
            {
                sindy ??= CharactersManager.Instance.Get("Sindy") as Sindy;
                vespa ??= sindy?.vespa;
                braked |= vespa is { skeleton: { } s } && s.GetCurrent(0)?.Name == vespa.stopAnim && sindy!.IsRiding;
                return events.Count > 0;
            }, 1800), "Sindy never arrived");
            Assert.Equal(new[] { Sindy.ArrivedEvent }, events);
            Assert.True(braked, "the scooter never braked");
            Assert.Equal(-16.4f, vespa!.Transform.Position.X, 3);
            Assert.True(sindy!.animator!.SceneObject.ActiveSelf);

            // The player taps through her lines; then she rides off to the exit and is out of the level.
            var tapper = new InputInjector(f.Host);
            var middle = new Vector2(f.Host.App.ScreenWidth / 2f, f.Host.App.ScreenHeight / 2f);
            // At most 120 taps, ten steps apart, ending early once the departure is recorded; the
            // wait after the loop covers a ride still under way.
            for (var i = 0; i < 120 && events.Count < 2; i++)
            {
                tapper.Tap(middle);
                f.Host.Step(10);
            }
            Assert.True(f.Host.StepUntil(() => events.Count > 1, 600), "Sindy never rode away");
            Assert.Equal(new[] { Sindy.ArrivedEvent, Sindy.DepartedEvent }, events);
            Assert.Equal(-24f, vespa.Transform.Position.X, 3);
            f.Host.Step(2);
            Assert.False(sindy.SceneObject.ActiveInHierarchy);
            Assert.True(f.Start(), "the level did not start after the dialogue");
        }
        finally
        {
            foreach (var (name, listener) in listeners) EventDelegate.GetEvent(name).RemoveListener(listener);
        }
        Assert.Empty(f.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void AReplayAfterTheWatchedDialogueLeavesHerOut()
    {
        using var f = new ShippedLevelFixture("House1/Levels/Level14.asset");
        Assert.True(f.Start(), "the level did not start");
        // An unregistered Sindy and a registered but inactive one both pass.
        Assert.False(CharactersManager.Instance.Get("Sindy") is { } sindy && sindy.SceneObject.ActiveInHierarchy, "Sindy stayed in the replayed level");
        Assert.Empty(f.Log.Messages(LogLevel.Error));
    }
}
