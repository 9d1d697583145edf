/*
 * Loads the shipped visitor prefabs from the repository's content folder and checks them in a
 * headless scene. xUnit builds a new instance of the class for each test case, so the host and the
 * content database start fresh, and Dispose ends the host. The scene tests instantiate a prefab,
 * step the host once so that its components settle, and then read their public state. The sound
 * and sprite test uses no scene and opens its own libraries on the same folder. ScooterFixture
 * supplies just the marked points, which are placed before the prefab is instantiated.
 */
using System.Numerics;
using Lumora.Engine.Audio;
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Visitors;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;

namespace Lumora.Game.Tests.Characters.Visitors;

/// <summary>The courier, Sindy and her scooter as the game ships them.</summary>
public class ShippedVisitorsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly ContentDatabase content;

    public ShippedVisitorsTests()
    {
        var root = ContentRoot.FindInRepository();
        Assert.True(root is not null, "No content/ folder beside Lumora.sln");
        content = new ContentDatabase(root!);
        content.BeginSceneLoad();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_scooter_has_every_clip_it_names_and_they_move_only_its_own_parts()
    {
        // Opened before the prefab loads, so warnings raised by loading, instantiating or the
        // first step reach the check below.
        using var log = new LogCapture();
        var vespa = host.Scene.Instantiate(content.Load<Vespa>("House1/Visitors/Vespa.prefab"));
        host.Step();

        var skeleton = vespa.skeleton!;
        Assert.Same(skeleton, vespa.animator!.skeletonAnimation);
        Assert.NotNull(vespa.standPoint);
        foreach (var clip in new[] { vespa.noBikerAnim, vespa.idleAnim, vespa.startAnim, vespa.movingAnim, vespa.stopAnim })
        {
            var definition = skeleton.FindAnimation(clip);
            Assert.True(definition is not null, clip);
            Assert.True(definition!.duration > 0, clip);
            // A negative index from FindPart means that the timeline names a part this skeleton
            // lacks.
            Assert.All(definition.timelines, t => Assert.True(skeleton.FindPart(t.part) >= 0, $"{clip} animates '{t.part}'"));
        }
        // Only warnings holding one of these three fragments fail the test; a warning about
        // something else passes.
        Assert.DoesNotContain(log.Messages(LogLevel.Warning), m => m.Contains("unknown") || m.Contains("own ancestor") || m.Contains("twice"));

        // The rider shows only while someone rides.
        var rider = skeleton.FindPart("riderHead");
        // Past the clips' mix.
        vespa.BikerOff();
        host.Step(10);
        // The rider is hidden by scale, not by removing the part, so the pose can still be read
        // and its scale compared with zero.
        Assert.Equal(0f, skeleton.GetPartWorldPose(rider).Scale.X, 3);
        vespa.BikerOn();
        host.Step(10);
        Assert.True(skeleton.GetPartWorldPose(rider).Scale.X > 0.5f);
    }

    [Fact]
    public void The_scooters_sounds_and_sprites_are_shipped_recipes()
    {
        var folder = ContentRoot.FindInRepository()!;
        // Created without a scene object, just to read the sound names its fields start with, so
        // names set in a prefab are not covered here.
        var defaults = new Vespa();
        var sounds = new SoundLibrary(Path.Combine(folder, "Sounds"), 8000);
        foreach (var name in new[] { defaults.idleSFX, defaults.startSFX, defaults.finishSFX })
            Assert.False(sounds.Get(name).IsSilence, name);
        var sprites = new SpriteLibrary(Path.Combine(folder, "Sprites"), useAtlas: false);
        // Opened after the sounds were read, so the check for no warnings covers the sprite
        // lookups alone.
        using var log = new LogCapture();
        foreach (var name in new[] { "Visitors/VespaBody", "Visitors/VespaWheel", "Visitors/VespaHandle" })
            Assert.False(SpriteLibrary.IsPlaceholder(sprites.Get(name)), name);
        Assert.Empty(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Sindy_rides_in_on_her_shipped_scooter_and_gets_off_beside_it()
    {
        foreach (var (mark, x) in new[] { (Sindy.StartMark, -23f), (Sindy.StandMark, -16.4f), (Sindy.ExitMark, -24f) })
            ScooterFixture.Point(host.Scene, mark, x);
        var sindy = host.Scene.Instantiate(content.Load<Sindy>("House1/Characters/Sindy.prefab"));
        host.Step();
        var vespa = sindy.vespa!;
        // Nobody has triggered her arrival yet: the scooter already stands at the stand mark in
        // its riderless clip.
        Assert.Equal(-16.4f, vespa.Transform.Position.X);
        Assert.Equal(vespa.noBikerAnim, vespa.skeleton!.GetCurrent(0)!.Name);
        var arrived = 0;
        Action<string, IDataProvider?> count = (_, _) => arrived++;
        EventDelegate.GetEvent(Sindy.ArrivedEvent).AddListener(count);
        try
        {
            EventDelegate.GetEvent(Sindy.ArriveEvent).Trigger(new DataBox());
            // The figure hangs on the animator's own object, so it can be hidden during the ride
            // while Sindy's component stays active to finish it.
            Assert.False(sindy.animator!.SceneObject.ActiveSelf);
            Assert.True(sindy.IsActiveAndEnabled);
            Assert.True(host.StepUntil(() => arrived > 0, 300));
        }
        finally
        {
            // Events are found by name through a static class and not through the host, so the
            // listener is removed even when an assertion throws; otherwise it could go on counting
            // in later tests.
            EventDelegate.GetEvent(Sindy.ArrivedEvent).RemoveListener(count);
        }

        Assert.True(sindy.animator.SceneObject.ActiveSelf);
        // She ends at the stand point's world position plus the arrival raise; Z is not compared.
        var expected = vespa.standPoint!.Transform.Position + new Vector3(0f, Sindy.ArrivalRaise, 0f);
        Assert.Equal(expected.X, sindy.Transform.Position.X, 3);
        Assert.Equal(expected.Y, sindy.Transform.Position.Y, 3);
    }

    [Fact]
    public void The_courier_waits_at_its_spawn_place_with_its_figure_hidden_and_cannot_be_tapped()
    {
        ScooterFixture.Point(host.Scene, Courier.SpawnMark, -19f);
        var courier = host.Scene.Instantiate(content.Load<Courier>("House1/Characters/Courier.prefab"));
        host.Step();

        Assert.Equal(-19f, courier.Transform.Position.X);
        Assert.False(courier.animator!.SceneObject.ActiveSelf);
        Assert.True(courier.IsActiveAndEnabled);
        Assert.False(courier.clickable!.Enabled);
        Assert.NotNull(courier.interf);
    }
}
