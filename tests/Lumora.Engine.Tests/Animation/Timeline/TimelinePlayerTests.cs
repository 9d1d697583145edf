/*
 * Checks how a TimelinePlayer moves its time, delivers signal markers and applies activation and
 * position tracks. Make builds a small scene around the Intro timeline and returns it as a Rig;
 * the tests step the host, or move the time by hand, and compare the calls recorded by
 * CutsceneScript and CaptionReceiver. A marker counts as passed only when playback advances over
 * it, while setting CurrentTime delivers nothing. Callbacks may themselves pause the player or
 * move its time, so the order within a step matters.
 */
using System.Numerics;
using Lumora.Engine.Animation.Timeline;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Tests.Animation.Timeline;

public class TimelinePlayerTests
{
    /// <summary>The operations a cutscene exposes to its timeline's signals.</summary>
    private sealed class CutsceneScript : Component
    {
        public List<string> Calls { get; } = new();

        /// <summary>
        /// Off by default, so a Halt signal only records itself unless a test asks it to pause the
        /// player as well.
        /// </summary>
        public bool PauseOnHalt;

        public void Run() => Calls.Add("Run");

        /// <summary>
        /// Receives the marker's intArgument; Run and Finished are called without one.
        /// </summary>
        public void ShowMessage(int index) => Calls.Add($"ShowMessage {index}");

        public void Finished() => Calls.Add("Finished");

        /// <summary>
        /// Moves the time while the player is still delivering the markers of the current step.
        /// </summary>
        public void JumpAhead()
        {
            Calls.Add("JumpAhead");
            GetComponent<TimelinePlayer>()!.CurrentTime = 2.5;
        }

        public void Halt()
        {
            Calls.Add("Halt");
            if (PauseOnHalt) GetComponent<TimelinePlayer>()!.Pause();
        }
    }

    /// <summary>
    /// Hears markers as an interface callback on the track's target object, so its marker needs no
    /// operation name.
    /// </summary>
    private sealed class CaptionReceiver : Component, ITimelineMarkerReceiver
    {
        public List<string> Heard { get; } = new();

        /// <summary>Records the marker, and whether the player's time had already reached it.</summary>
        public void OnMarker(TimelinePlayer player, TimelineMarker marker) => Heard.Add($"{marker.name} {(player.CurrentTime >= marker.time ? "reached" : "early")}");
    }

    /// <summary>
    /// A marker with an operation calls the method of that name on the target; the spelling must
    /// match a public method of CutsceneScript, since the compiler does not check the string.
    /// </summary>
    private static TimelineMarker Marker(float time, string name, string operation = "", int argument = 0) =>
        new() { time = time, name = name, operation = operation, intArgument = argument };

    private static TimelineDefinition Intro() => new()
    {
        name = "intro",
        duration = 2f,
        tracks =
        {
            new TimelineTrack
            {
                // The markers, and the position keys below, are listed out of order, so the player
                // has to order them by time itself. This track has no path and so addresses the
                // player's own object.
                name = "signals",
                kind = TimelineTrackKind.Signal,
                markers = { Marker(2f, "End", "Finished"), Marker(0f, "Start", "Run"), Marker(0.5f, "Mid", "ShowMessage", 1) },
            },
            new TimelineTrack { name = "taxi on", kind = TimelineTrackKind.Activation, path = "Taxi", intervals = { new ActivationInterval(0.5f, 1.5f) } },
            new TimelineTrack
            {
                name = "taxi moves",
                kind = TimelineTrackKind.Position,
                path = "Taxi",
                keys = { new PositionKey(1, new Vector3(10, 0, 0)), new PositionKey(0, Vector3.Zero), new PositionKey(2, new Vector3(10, 5, 0)) },
            },
            new TimelineTrack { name = "captions", kind = TimelineTrackKind.Signal, path = "Canvas", markers = { Marker(1f, "Caption") } },
        },
    };

    private sealed record Rig(HeadlessHost Host, TimelinePlayer Player, CutsceneScript Script, SceneObject Taxi, CaptionReceiver Captions);

    /// <summary>
    /// Taxi is a child of the director while Canvas stands at the root of the scene, so the two
    /// track paths cover both places. The first step runs before Play, so no marker has been
    /// delivered when a test begins. The caller owns the host and must dispose it; the tests do so
    /// through an extra using variable because the record is deconstructed.
    /// </summary>
    private static Rig Make(float frameTime = 0.1f)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        var canvas = host.Scene.CreateObject("Canvas");
        var captions = canvas.AddComponent<CaptionReceiver>();
        var director = host.Scene.CreateObject("Cutscene");
        var script = director.AddComponent<CutsceneScript>();
        var player = director.AddComponent<TimelinePlayer>();
        player.timeline = Intro();
        var taxi = host.Scene.CreateObject("Taxi", director);
        host.Step();
        return new Rig(host, player, script, taxi, captions);
    }

    /// <summary>
    /// Twenty-five frames are 2.5 seconds, past the 2 second end. With the wrap mode left as it is,
    /// the time stays at exactly 2 and the player goes on playing, and further frames must not
    /// deliver the end marker again.
    /// </summary>
    [Fact]
    public void PlayingForwardDeliversEveryMarkerOnceInTimeOrder()
    {
        var (host, player, script, _, captions) = Make();
        using var _h = host;
        player.Play();
        Assert.True(player.IsPlaying);
        host.Step(25);
        Assert.Equal(new[] { "Run", "ShowMessage 1", "Finished" }, script.Calls);
        Assert.Equal(new[] { "Caption reached" }, captions.Heard);
        Assert.Equal(2.0, player.CurrentTime);
        Assert.True(player.IsPlaying);
        host.Step(10);
        Assert.Equal(3, script.Calls.Count);
        Assert.Single(captions.Heard);
    }

    /// <summary>
    /// At 1.2 seconds the markers at 0, 0.5 and 1 have been passed. Going back to 0.2 is silent,
    /// and so is jumping over the caption at 1; only the frames played afterwards deliver.
    /// </summary>
    [Fact]
    public void SettingTheTimeDeliversNothingForwardsOrBackwards()
    {
        var (host, player, script, _, captions) = Make();
        using var _h = host;
        player.Play();
        host.Step(12);
        Assert.Equal(new[] { "Run", "ShowMessage 1" }, script.Calls);
        Assert.Single(captions.Heard);

        player.CurrentTime = 0.2;
        host.Step();
        Assert.Equal(2, script.Calls.Count);
        Assert.Single(captions.Heard);

        // Playing on from the earlier time passes the later markers again, once each.
        host.Step(5);
        // Playback went from 0.2 to 0.8, so only the marker at 0.5 was passed a second time.
        Assert.Equal(new[] { "Run", "ShowMessage 1", "ShowMessage 1" }, script.Calls);

        // Jumping past the caption skips it.
        player.CurrentTime = 1.95;
        host.Step();
        Assert.Single(captions.Heard);
        // One frame from 1.95 crosses the end at 2, so the end marker is still delivered after a
        // jump.
        Assert.Equal("Finished", script.Calls[^1]);
        Assert.Equal(4, script.Calls.Count);
    }

    /// <summary>
    /// Positions are interpolated linearly between keys: at 1.5 the taxi is half-way from (10, 0)
    /// to (10, 5). The interval from 0.5 to 1.5 includes its start but not its end. A time past the
    /// end gives the same result as the end, and Evaluate calls no signals.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0f, 0f, false)]
    [InlineData(0.5, 5f, 0f, true)]
    [InlineData(1.0, 10f, 0f, true)]
    [InlineData(1.5, 10f, 2.5f, false)]
    [InlineData(2.0, 10f, 5f, false)]
    [InlineData(9.0, 10f, 5f, false)]
    public void EvaluateAppliesPositionsAndActivationAtTheTime(double time, float x, float y, bool active)
    {
        var (host, player, script, taxi, _) = Make();
        using var _h = host;
        player.CurrentTime = time;
        player.Evaluate();
        Assert.Equal(new Vector3(x, y, 0), taxi.Transform.LocalPosition);
        Assert.Equal(active, taxi.ActiveSelf);
        Assert.Empty(script.Calls);
    }

    /// <summary>
    /// In manual mode Play does not make the frames move the time, so the game must advance it,
    /// deliver markers and evaluate, in that order.
    /// </summary>
    [Fact]
    public void ManualModeWaitsForTheGameToMoveItDeliverAndEvaluate()
    {
        var (host, player, script, taxi, captions) = Make();
        using var _h = host;
        player.updateMode = TimelineUpdateMode.Manual;
        player.Play();
        host.Step(10);
        Assert.Equal(0.0, player.CurrentTime);
        Assert.Empty(script.Calls);

        // The game's own step: advance by 0.75 of the frame, push the markers passed, evaluate.
        for (var frame = 0; frame < 10; frame++)
        {
            // The old time is kept because the window for markers runs from it, inclusive, to the
            // new time, exclusive. Windows then meet without overlap: the marker at 0 is caught in
            // the first frame and no marker is delivered twice.
            var t0 = player.CurrentTime;
            player.CurrentTime = t0 + 0.75 * 0.1;
            for (var track = 0; track < player.TrackCount; track++)
                foreach (var m in player.GetMarkers(track))
                    if (m.time >= t0 && m.time < player.CurrentTime) player.DeliverMarker(track, m);
            player.Evaluate();
        }
        Assert.Equal(new[] { "Run", "ShowMessage 1" }, script.Calls);
        // Ten steps of 0.075 make 0.75: the taxi is active and three quarters of the way to X =
        // 10, and the caption at 1 is still ahead.
        Assert.Equal(0.75, player.CurrentTime, 6);
        Assert.True(taxi.ActiveSelf);
        Assert.Equal(7.5f, taxi.Transform.LocalPosition.X, 3);
        Assert.Equal("captions", player.GetTrack(3).name);

        // Unlike setting CurrentTime, Advance delivers what it passes: going from 0.75 to 1.25
        // crosses the caption.
        player.Advance(0.5);
        Assert.Single(captions.Heard);
        Assert.Equal(1.25, player.CurrentTime, 6);
    }

    /// <summary>
    /// Ten frames of 0.25 make 2.5 seconds, so a 2 second loop stands at 0.5 in its second pass.
    /// The start marker has been delivered again, but the one at exactly 0.5 waits for the next
    /// step, since a step excludes its own end time.
    /// </summary>
    [Fact]
    public void LoopStartsOverAndNoneStopsAtTheEnd()
    {
        var (host, player, script, _, _) = Make(frameTime: 0.25f);
        using var _h = host;
        player.wrapMode = TimelineWrapMode.Loop;
        player.Play();
        host.Step(10);
        Assert.Equal(0.5, player.CurrentTime, 5);
        Assert.Equal(new[] { "Run", "ShowMessage 1", "Finished", "Run" }, script.Calls);
        Assert.True(player.IsPlaying);

        script.Calls.Clear();
        // Stop also rewinds, so the next Play starts at 0 and delivers the start marker again.
        player.Stop();
        Assert.Equal(0.0, player.CurrentTime);
        player.wrapMode = TimelineWrapMode.None;
        player.Play();
        // Nine frames are 2.25 seconds. Without wrapping, the player delivers the end marker,
        // stops by itself and goes back to 0.
        host.Step(9);
        Assert.False(player.IsPlaying);
        Assert.Equal(0.0, player.CurrentTime);
        Assert.Equal(new[] { "Run", "ShowMessage 1", "Finished" }, script.Calls);
    }

    /// <summary>
    /// A step covers 1/3 second. The first passes the markers at 0.1 and 0.2; pausing at 0.1 stops
    /// later steps but not the rest of this one, so message 7 still arrives.
    /// </summary>
    [Fact]
    public void HandlerThatPausesLetsTheStepFinishAndOneThatJumpsEndsIt()
    {
        var (host, player, script, _, _) = Make(frameTime: 1f / 3f);
        using var _h = host;
        player.timeline = new TimelineDefinition
        {
            duration = 3f,
            tracks =
            {
                new TimelineTrack
                {
                    kind = TimelineTrackKind.Signal,
                    markers =
                    {
                        Marker(0.1f, "Halt", "Halt"), Marker(0.2f, "Mid", "ShowMessage", 7),
                        Marker(0.5f, "Late", "ShowMessage", 9),
                        Marker(0.7f, "Jump", "JumpAhead"), Marker(0.8f, "Skipped", "ShowMessage", 8),
                    },
                },
            },
        };
        script.PauseOnHalt = true;
        player.Play();
        host.Step();
        Assert.Equal(new[] { "Halt", "ShowMessage 7" }, script.Calls);
        Assert.False(player.IsPlaying);
        host.Step(3);
        Assert.Equal(2, script.Calls.Count);

        // With the game's time scale at 0 the resumed player does not move from 1/3. Unscaled mode
        // ignores that scale, so the next step goes on to 2/3 and passes the marker at 0.5.
        host.App.Time.TimeScale = 0;
        player.Play();
        host.Step(3);
        Assert.Equal(1 / 3.0, player.CurrentTime, 5);
        player.updateMode = TimelineUpdateMode.Unscaled;
        host.Step();
        Assert.Equal("ShowMessage 9", script.Calls[^1]);
        // The step from 2/3 towards 1 reaches the jump at 0.7. The new time of 2.5 is kept and the
        // rest of the step is dropped, so message 8 at 0.8 is not delivered.
        host.Step();
        Assert.Equal(new[] { "Halt", "ShowMessage 7", "ShowMessage 9", "JumpAhead" }, script.Calls);
        Assert.Equal(2.5, player.CurrentTime, 5);
        Assert.True(player.IsPlaying);
    }
}
