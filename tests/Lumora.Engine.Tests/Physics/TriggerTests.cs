/*
 * Checks when trigger colliders report enter and exit, to which receivers and in what order. Moves
 * and switches made by a test are reported only once Host.Step reaches a fixed step, so each test
 * changes something, steps, and then reads what was recorded. Most scenarios use Fixture, whose
 * Zone and Walker each carry a box and a Receiver that keeps its calls as text in order of
 * arrival. The last test instead lets PairRecorder components share one set of pairs and compares
 * it with a direct test of every pair.
 */
using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Physics;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Tests.Physics;

public class TriggerTests
{
    private sealed class Receiver : Component, ITriggerReceiver2D
    {
        public List<string> Calls { get; } = new();

        public bool Throw { get; set; }

        public void OnTriggerEnter2D(Collider2D other)
        {
            Calls.Add("enter " + other.Name);
            // Thrown after the call is recorded, so a faulting receiver still shows that it was
            // reached.
            if (Throw) throw new InvalidOperationException("receiver fault");
        }

        public void OnTriggerExit2D(Collider2D other) => Calls.Add("exit " + other.Name);
    }

    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Host is set by its initializer, which runs before this body, so Make can already use its
        /// scene. Zone starts at 0 and Walker at 10, well apart, so nothing overlaps until a test
        /// moves something.
        /// </summary>
        public Fixture()
        {
            Zone = Make("Zone", 0, trigger: true);
            Walker = Make("Walker", 10, trigger: false);
            ZoneReceiver = Zone.GetComponent<Receiver>()!;
            WalkerReceiver = Walker.GetComponent<Receiver>()!;
        }

        public HeadlessHost Host { get; } = new();

        public Collider2D Zone { get; }

        public Collider2D Walker { get; }

        public Receiver ZoneReceiver { get; }

        public Receiver WalkerReceiver { get; }

        /// <summary>
        /// The receiver goes on the collider's own object, which is where callbacks are delivered.
        /// The box keeps its default size, so two of these overlap when their positions are at most
        /// 1 apart.
        /// </summary>
        public Collider2D Make(string name, float x, bool trigger)
        {
            var o = Host.Scene.CreateObject(name);
            o.Transform.Position = new Vector3(x, 0, 0);
            var c = o.AddComponent<BoxCollider2D>();
            c.IsTrigger = trigger;
            o.AddComponent<Receiver>();
            return c;
        }

        public void MoveWalker(float x) => Walker.Transform.Position = new Vector3(x, 0, 0);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void EnterAndExitReachBothObjectsOnceEach()
    {
        using var f = new Fixture();
        // Has a receiver but no collider, so it shows that callbacks go to the two objects
        // involved and are not broadcast.
        var bystander = f.Host.Scene.CreateObject("Bystander").AddComponent<Receiver>();
        f.Host.Step(3);
        Assert.Empty(f.ZoneReceiver.Calls);

        f.MoveWalker(0.5f);
        // The overlap lasts through all these frames, yet only a single enter may be recorded.
        f.Host.Step(3);
        Assert.Equal(new[] { "enter Walker" }, f.ZoneReceiver.Calls);
        Assert.Equal(new[] { "enter Zone" }, f.WalkerReceiver.Calls);

        f.MoveWalker(5);
        f.Host.Step(3);
        Assert.Equal(new[] { "enter Walker", "exit Walker" }, f.ZoneReceiver.Calls);
        Assert.Equal(new[] { "enter Zone", "exit Zone" }, f.WalkerReceiver.Calls);
        Assert.Empty(bystander.Calls);
    }

    [Fact]
    public void CallbacksWaitForAFixedStep()
    {
        using var f = new Fixture();
        // One frame brings 0.03 of the 0.05 a fixed step needs, so nothing is reported; the second
        // brings the total to 0.06 and one fixed step runs.
        f.Host.App.Time.FixedDeltaTime = 0.05f;
        f.Host.FrameTime = 0.03f;
        f.MoveWalker(0);
        f.Host.Step();
        Assert.Empty(f.ZoneReceiver.Calls);
        f.Host.Step();
        Assert.Equal(new[] { "enter Walker" }, f.ZoneReceiver.Calls);
    }

    [Fact]
    public void SolidCollidersAloneReportNothing()
    {
        using var f = new Fixture();
        f.Zone.IsTrigger = false;
        f.MoveWalker(0);
        f.Host.Step(3);
        Assert.Empty(f.ZoneReceiver.Calls);
        Assert.Empty(f.WalkerReceiver.Calls);

        // Nothing moves from here on. Turning one collider of an overlapping pair into a trigger
        // must count as an enter, and turning it back as an exit.
        f.Walker.IsTrigger = true;
        f.Host.Step(3);
        Assert.Equal(new[] { "enter Walker" }, f.ZoneReceiver.Calls);
        f.Walker.IsTrigger = false;
        f.Host.Step(3);
        Assert.Equal(new[] { "enter Walker", "exit Walker" }, f.ZoneReceiver.Calls);
    }

    [Fact]
    public void TwoTriggersMeetOnce()
    {
        using var f = new Fixture();
        // The pair now qualifies from either side, which must not lead to a second report.
        f.Walker.IsTrigger = true;
        f.MoveWalker(0.2f);
        f.Host.Step(3);
        Assert.Equal(new[] { "enter Walker" }, f.ZoneReceiver.Calls);
        Assert.Equal(new[] { "enter Zone" }, f.WalkerReceiver.Calls);
    }

    /// <summary>
    /// The first and last values remove only the collider, so Walker's receiver lives on and hears
    /// the exit. The other two take the whole object away, receiver included.
    /// </summary>
    public enum Leaving { DisableCollider, DeactivateObject, DestroyObject, DestroyCollider }

    [Theory]
    [InlineData(Leaving.DisableCollider, true)]
    [InlineData(Leaving.DeactivateObject, false)]
    [InlineData(Leaving.DestroyObject, false)]
    [InlineData(Leaving.DestroyCollider, true)]
    public void ColliderLeavingWhileOverlappingGivesAnExit(Leaving leaving, bool walkerStillHears)
    {
        using var f = new Fixture();
        f.MoveWalker(0);
        f.Host.Step(3);
        switch (leaving)
        {
            case Leaving.DisableCollider: f.Walker.Enabled = false; break;
            case Leaving.DeactivateObject: f.Walker.SceneObject.SetActive(false); break;
            case Leaving.DestroyObject: f.Host.Scene.Destroy(f.Walker.SceneObject); break;
            case Leaving.DestroyCollider: f.Host.Scene.Destroy(f.Walker); break;
        }
        f.Host.Step(3);
        // In the destroy cases the exit hands over a collider that is already destroyed, and
        // Receiver reads its Name, so the name must outlive destruction.
        Assert.Equal(new[] { "enter Walker", "exit Walker" }, f.ZoneReceiver.Calls);
        // The receiver was fetched when the fixture was built, so its list can be read even after
        // its object is gone.
        Assert.Equal(walkerStillHears ? new[] { "enter Zone", "exit Zone" } : new[] { "enter Zone" }, f.WalkerReceiver.Calls);

        if (leaving != Leaving.DisableCollider) return;
        // Coming back in the same place is a new enter, although neither object has moved.
        f.Walker.Enabled = true;
        f.Host.Step(3);
        Assert.Equal(new[] { "enter Walker", "exit Walker", "enter Walker" }, f.ZoneReceiver.Calls);
    }

    [Fact]
    public void ExitsComeBeforeEntersInOneStep()
    {
        using var f = new Fixture();
        var second = f.Make("Second", 20, trigger: true);
        f.MoveWalker(0);
        f.Host.Step(3);
        f.WalkerReceiver.Calls.Clear();

        // A single jump leaves Zone and reaches Second between two steps, so both changes are
        // found by the same fixed step and their order can be checked.
        f.MoveWalker(20);
        f.Host.Step(3);
        Assert.Equal(new[] { "exit Zone", "enter Second" }, f.WalkerReceiver.Calls);
        Assert.Equal(new[] { "enter Walker" }, second.GetComponent<Receiver>()!.Calls);
    }

    [Fact]
    public void DisabledReceiverHearsNothingAndAFaultyOneIsLogged()
    {
        using var capture = new LogCapture();
        using var f = new Fixture();
        f.WalkerReceiver.Enabled = false;
        f.ZoneReceiver.Throw = true;
        // A second receiver on the same object shows that an exception from one does not keep the
        // callback from the others.
        var another = f.Zone.SceneObject.AddComponent<Receiver>();
        f.MoveWalker(0);
        f.Host.Step(3);

        Assert.Empty(f.WalkerReceiver.Calls);
        Assert.Equal(new[] { "enter Walker" }, f.ZoneReceiver.Calls);
        Assert.Equal(new[] { "enter Walker" }, another.Calls);
        Assert.Contains(capture.Messages(LogLevel.Error), m => m.Contains("OnTriggerEnter2D") && m.Contains("receiver fault"));
    }

    [Fact]
    public void ManyTriggersPairUpLikeTestingEveryPair()
    {
        // Enters and exits keep a live set of overlapping pairs; after every step it must match
        // the shapes' own pair tests, while colliders move, turn, switch trigger and leave.
        using var capture = new LogCapture();
        using var host = new HeadlessHost();
        // The sets are compared after each Host.Step, so every frame has to bring a fixed step
        // with it; too long an interval would leave the live set behind.
        host.App.Time.FixedDeltaTime = 1f / 30;
        // The fixed seed repeats the same layout and changes on every run.
        var random = new Random(77);
        var colliders = new List<Collider2D>();
        // Holds ordered pairs, the receiver's collider first, so one overlap appears as both (a,
        // b) and (b, a).
        var live = new HashSet<(int, int)>();
        for (var i = 0; i < 120; i++)
        {
            var o = host.Scene.CreateObject("T" + i);
            o.Transform.Position = new Vector3(random.Next(-100, 100) / 10f, random.Next(-50, 50) / 10f, 0);
            Collider2D c = i % 2 == 0 ? o.AddComponent<CircleCollider2D>() : o.AddComponent<BoxCollider2D>();
            // Every third collider is a trigger while shapes alternate, so both kinds occur among
            // the triggers: 0 is a circle, 3 is a box.
            c.IsTrigger = i % 3 == 0;
            // Must be set before the first step, or the recorder would write into its own private
            // set.
            o.AddComponent<PairRecorder>().Live = live;
            colliders.Add(c);
        }

        for (var step = 0; step < 60; step++)
        {
            host.Step();
            var expected = new HashSet<(int, int)>();
            foreach (var a in colliders)
                foreach (var b in colliders)
                    if (a != b && a.IsActiveAndEnabled && b.IsActiveAndEnabled && (a.IsTrigger || b.IsTrigger) && a.Overlaps(b))
                        expected.Add((a.InstanceId, b.InstanceId));
            // Without any overlap at the start, two empty sets would match and prove nothing.
            if (step == 0) Assert.NotEmpty(expected);
            // Sorted because a HashSet promises no order.
            Assert.Equal(expected.OrderBy(p => p).ToList(), live.OrderBy(p => p).ToList());

            // These changes are made after the comparison and take effect in the next step's. One
            // collider may be picked more than once.
            for (var m = 0; m < 5; m++)
            {
                var c = colliders[random.Next(colliders.Count)];
                switch (random.Next(5))
                {
                    case 0: c.Transform.Position += new Vector3(random.Next(-10, 10) / 10f, random.Next(-10, 10) / 10f, 0); break;
                    case 1: c.Transform.Rotation += 30; break;
                    case 2: c.IsTrigger = !c.IsTrigger; break;
                    case 3: c.Enabled = !c.Enabled; break;
                    default: c.Transform.Position = new Vector3(random.Next(-100, 100) / 10f, random.Next(-50, 50) / 10f, 0); break;
                }
            }
        }
        // An exception in a receiver is logged and does not reach the test, so this is what makes
        // PairRecorder's complaints about doubled or unmatched callbacks fail it.
        Assert.Empty(capture.Messages(LogLevel.Error));
    }

    private sealed class PairRecorder : Component, ITriggerReceiver2D
    {
        public HashSet<(int, int)> Live { get; set; } = new();

        /// <summary>
        /// Looked up at each call, and must also work when the object's own collider is disabled,
        /// since the resulting exit arrives after that.
        /// </summary>
        private int OwnId => SceneObject.GetComponent<Collider2D>()!.InstanceId;

        public void OnTriggerEnter2D(Collider2D other)
        {
            if (!Live.Add((OwnId, other.InstanceId))) throw new InvalidOperationException("entered twice");
        }

        public void OnTriggerExit2D(Collider2D other)
        {
            if (!Live.Remove((OwnId, other.InstanceId))) throw new InvalidOperationException("left without entering");
        }
    }
}
