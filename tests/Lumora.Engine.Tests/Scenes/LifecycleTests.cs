/*
 * Checks when the engine runs each component callback: on loading, enabling, activating, stepping,
 * failing and quitting. Templates or live probes go into a headless host, frames are stepped by
 * hand, and the journal is taken after each phase, which also empties it, so every expected list
 * covers only what happened since the last one. Log capture is used where an exception must be
 * reported, and private components provide the behaviour a plain probe lacks.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Tests.Scenes;

public class LifecycleTests
{
    [Fact]
    public void ALoadedSceneRunsEveryCreationCallbackBeforeAnyStartAndUpdatesAfterStarts()
    {
        using var journal = new CallJournal();
        using var host = new HeadlessHost();
        var first = SceneBuilding.Template("A");
        SceneBuilding.ChildTemplate(first, "A1");
        var second = SceneBuilding.Template("B");

        host.App.Scenes.LoadObjects("Test", new[] { first, second });

        // The callbacks ran inside LoadObjects, before any Step. Awake covers the whole batch
        // first, so an OnEnable in A may rely on B being awake.
        Assert.Equal(new[] { "A.Awake", "A1.Awake", "B.Awake", "A.OnEnable", "A1.OnEnable", "B.OnEnable" }, journal.Take());
        host.Step();
        Assert.Equal(new[]
        {
            "A.Start", "A1.Start", "B.Start",
            "A.Update", "A1.Update", "B.Update",
            "A.LateUpdate", "A1.LateUpdate", "B.LateUpdate",
        }, journal.Take());
        // The second frame must be the same but without the Start calls.
        host.Step();
        Assert.Equal(new[] { "A.Update", "A1.Update", "B.Update", "A.LateUpdate", "A1.LateUpdate", "B.LateUpdate" }, journal.Take());
    }

    [Fact]
    public void StartRunsOnceBeforeTheFirstUpdateEvenIfTheComponentWasDisabledAndEnabledAgain()
    {
        using var journal = new CallJournal();
        using var host = new HeadlessHost();
        var probe = host.Scene.LiveProbe("P");
        // Off and on again before the first frame: the pending Start must be neither lost nor
        // doubled, so the next Step shows it once.
        probe.Enabled = false;
        probe.Enabled = true;
        Assert.Equal(new[] { "P.Awake", "P.OnEnable", "P.OnDisable", "P.OnEnable" }, journal.Take());

        host.Step();
        Assert.Equal(new[] { "P.Start", "P.Update", "P.LateUpdate" }, journal.Take());

        probe.Enabled = false;
        // A frame passes while the probe is disabled and adds nothing; after re-enabling, Start
        // must not come back because it has already run.
        host.Step();
        probe.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "P.OnDisable", "P.OnEnable", "P.Update", "P.LateUpdate" }, journal.Take());
    }

    [Fact]
    public void AComponentDisabledBeforeItsFirstFrameStartsOnlyWhenEnabled()
    {
        using var journal = new CallJournal();
        using var host = new HeadlessHost();
        var probe = host.Scene.LiveProbe("P");
        probe.Enabled = false;
        // Three frames pass without a Start, which stays owed until the component is enabled.
        host.Step(3);
        Assert.Equal(new[] { "P.Awake", "P.OnEnable", "P.OnDisable" }, journal.Take());

        probe.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "P.OnEnable", "P.Start", "P.Update", "P.LateUpdate" }, journal.Take());
    }

    [Fact]
    public void ComponentsOnInactiveObjectsAreNotAwokenUntilActivated()
    {
        using var journal = new CallJournal();
        using var host = new HeadlessHost();
        var template = SceneBuilding.Template("Root");
        var hidden = SceneBuilding.ChildTemplate(template, "Hidden");
        SceneBuilding.ChildTemplate(hidden, "Deep");
        // Deep stays active itself but is inactive through its parent, so neither object may be
        // awoken.
        hidden.SetActive(false);
        var disabled = SceneBuilding.ChildTemplate(template, "Disabled");
        // Here the object is active and only the component is off: it gets Awake, but no OnEnable
        // or Start.
        disabled.GetComponent<Probe>()!.Enabled = false;

        var copy = host.Scene.Instantiate(template);
        host.Step();
        // The suffixes leave out the Update and LateUpdate entries of this frame, which are
        // forgotten as well.
        Assert.Equal(new[] { "Root.Awake", "Disabled.Awake", "Root.OnEnable", "Root.Start" }, journal.Take("Awake", "OnEnable", "Start"));

        // Hidden was the first child added to the template, so it is child 0 of the copy.
        var live = copy.GetChild(0);
        // The label can be set after adding because Awake waits for activation; on an active
        // object Awake would already have run with an empty label.
        live.AddComponent<Probe>().label = "Added";
        Assert.Empty(journal.Take());

        live.SetActive(true);
        // Activation works object by object: both components of Hidden are awoken and enabled
        // before Deep is reached. Instantiate instead awakens the whole tree before it enables
        // anything.
        Assert.Equal(new[] { "Hidden.Awake", "Added.Awake", "Hidden.OnEnable", "Added.OnEnable", "Deep.Awake", "Deep.OnEnable" }, journal.Take());
        host.Step();
        Assert.Equal(new[] { "Hidden.Start", "Added.Start", "Deep.Start" }, journal.Take("Start"));
    }

    [Fact]
    public void AnAwakeThatDeactivatesAnotherObjectOfTheBatchKeepsThatObjectAsleep()
    {
        using var journal = new CallJournal();
        using var host = new HeadlessHost();
        var hider = new SceneObject("Hider");
        hider.AddComponent<HideOnAwake>().target = "Victim";
        var victim = SceneBuilding.Template("Victim");

        // Hider comes first, so its Awake runs while Victim is still waiting for its own.
        host.App.Scenes.LoadObjects("Test", new[] { hider, victim });
        host.Step();
        // Victim must have no entries at all, not even an OnDisable, since it was never awake.
        Assert.Empty(journal.Take());

        host.Scene.Find("Victim")!.SetActive(true);
        Assert.Equal(new[] { "Victim.Awake", "Victim.OnEnable" }, journal.Take());
    }

    private sealed class HideOnAwake : Component
    {
        public string target = "";

        /// <summary>
        /// Works only if the whole batch is in the scene before the first Awake; otherwise Find
        /// would return null here.
        /// </summary>
        protected internal override void Awake() => Scene!.Find(target)!.SetActive(false);
    }

    [Fact]
    public void DisablingAComponentOrDeactivatingItsObjectStopsItsUpdatesUntilReactivated()
    {
        using var journal = new CallJournal();
        using var host = new HeadlessHost();
        var probe = host.Scene.LiveProbe("P");
        var fixedProbe = probe.SceneObject.AddComponent<FixedProbe>();
        fixedProbe.label = "F";
        host.Step();
        journal.Take();

        probe.Enabled = false;
        fixedProbe.Enabled = false;
        host.Step(2);
        Assert.Equal(new[] { "P.OnDisable" }, journal.Take());

        probe.Enabled = true;
        fixedProbe.Enabled = true;
        host.Step();
        // Distinct keeps the first of each entry in order, so the check doesn't depend on how many
        // fixed steps the frame holds.
        Assert.Equal(new[] { "P.OnEnable", "F.FixedUpdate", "P.Update", "P.LateUpdate" }, journal.Take().Distinct().ToArray());

        // The same round again through the object instead of the component; both probes must stop
        // although their own Enabled stays true.
        probe.SceneObject.SetActive(false);
        host.Step(2);
        Assert.Equal(new[] { "P.OnDisable" }, journal.Take());

        probe.SceneObject.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "P.OnEnable", "F.FixedUpdate", "P.Update", "P.LateUpdate" }, journal.Take().Distinct().ToArray());
    }

    [Fact]
    public void DeactivatingAParentDisablesTheWholeSubtreeAndReactivatingEnablesIt()
    {
        using var journal = new CallJournal();
        using var host = new HeadlessHost();
        var parent = host.Scene.LiveProbe("Parent");
        host.Scene.LiveProbe("Child", parent.SceneObject);
        var inactiveChild = host.Scene.LiveProbe("Off", parent.SceneObject);
        // Switched off on its own before the parent is, so it has nothing to lose below and must
        // not wake when the parent returns.
        inactiveChild.SceneObject.SetActive(false);
        journal.Take();

        parent.SceneObject.SetActive(false);
        Assert.Equal(new[] { "Parent.OnDisable", "Child.OnDisable" }, journal.Take());
        parent.SceneObject.SetActive(true);
        // Off is missing because its own inactive flag outlives the parent's round trip.
        Assert.Equal(new[] { "Parent.OnEnable", "Child.OnEnable" }, journal.Take());
    }

    [Fact]
    public void FixedStepsRunBeforeUpdatesWithTheFixedDeltaTime()
    {
        using var host = new HeadlessHost();
        var o = host.Scene.CreateObject("O");
        var clock = o.AddComponent<StepClock>();
        host.Step();
        // One fixed step of 0.02 fits into the frame of 0.0333, while a second would need 0.04.
        // The same Time.DeltaTime gives the fixed step inside FixedUpdate and the frame time in
        // Update.
        Assert.Equal(new[] { "Fixed 0.02 True", "Update 0.0333 False" }, clock.Seen);
    }

    private sealed class StepClock : Component
    {
        [NonSerialized] public List<string> Seen = new();

        protected internal override void FixedUpdate() => Seen.Add($"Fixed {Time.DeltaTime:0.####} {Time.InFixedStep}");

        protected internal override void Update() => Seen.Add($"Update {Time.DeltaTime:0.####} {Time.InFixedStep}");
    }

    [Fact]
    public void OnlyComponentsThatOverrideAPerFrameCallbackAreTicked()
    {
        using var host = new HeadlessHost();
        var o = host.Scene.CreateObject("O");
        for (var i = 0; i < 10; i++) o.AddComponent<Inert>();
        Assert.Equal(0, host.Scene.Lifecycle.UpdatingCount);
        o.AddComponent<Probe>();
        host.Step();
        // Ten inert components add nothing to the count, and the one probe adds one.
        Assert.Equal(1, host.Scene.Lifecycle.UpdatingCount);
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("FixedUpdate")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    public void AnExceptionInACallbackIsLoggedAndTheFrameGoesOn(string callback)
    {
        using var journal = new CallJournal();
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var template = new SceneObject("Faulty");
        // Added before the probe, so in each stage the failure comes first and would cut off Next
        // if it weren't contained.
        template.AddComponent<Thrower>().throwIn = callback;
        template.AddComponent<Probe>().label = "Next";
        var copy = host.Scene.Instantiate(template);
        // Two frames here and one after Destroy give Next three updates, then its teardown.
        host.Step(2);
        host.Scene.Destroy(copy);
        host.Step();

        // Exactly one error, naming type and callback, for example Thrower.Update. The list for
        // Next is the same in all eight cases.
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains($"Thrower.{callback}", error);
        Assert.Contains("boom", error);
        Assert.Equal(new[] { "Next.Awake", "Next.OnEnable", "Next.Start", "Next.Update", "Next.LateUpdate", "Next.Update", "Next.LateUpdate", "Next.Update", "Next.LateUpdate", "Next.OnDisable", "Next.OnDestroy" }, journal.Take());
    }

    private sealed class Thrower : Component
    {
        public string throwIn = "";
        /// <summary>
        /// Limits the failure to one: without it, a throw in Update would happen in three frames
        /// and log three errors.
        /// </summary>
        private bool thrown;

        /// <summary>
        /// Each callback passes its own name, which must equal throwIn exactly, including case.
        /// </summary>
        private void Fail(string callback)
        {
            if (callback != throwIn || thrown) return;
            thrown = true;
            throw new InvalidOperationException("boom");
        }

        protected internal override void Awake() => Fail(nameof(Awake));

        protected internal override void OnEnable() => Fail(nameof(OnEnable));

        protected internal override void Start() => Fail(nameof(Start));

        protected internal override void Update() => Fail(nameof(Update));

        protected internal override void LateUpdate() => Fail(nameof(LateUpdate));

        protected internal override void FixedUpdate() => Fail(nameof(FixedUpdate));

        protected internal override void OnDisable() => Fail(nameof(OnDisable));

        protected internal override void OnDestroy() => Fail(nameof(OnDestroy));
    }

    [Fact]
    public void ApplicationNoticesReachEveryLiveComponentAndQuitRunsOnce()
    {
        using var journal = new CallJournal();
        // Not a using variable, because the test disposes the host itself and checks what that
        // writes.
        var host = new HeadlessHost();
        host.Scene.LiveProbe("A");
        var b = host.Scene.LiveProbe("B");
        b.Enabled = false;
        // Never put into the scene, so it must receive none of the notices.
        var template = SceneBuilding.Template("Template");
        host.Step();
        journal.Take();

        host.App.NotifyFocus(false);
        Assert.False(host.App.HasFocus);
        host.App.NotifyFocus(true);
        host.App.NotifyPause(true);
        Assert.Equal(new[]
        {
            "A.OnApplicationFocus(False)", "B.OnApplicationFocus(False)",
            "A.OnApplicationFocus(True)", "B.OnApplicationFocus(True)",
            "A.OnApplicationPause(True)", "B.OnApplicationPause(True)",
        }, journal.Take());

        host.Dispose();
        // A shutdown on top of the disposal must not repeat the quit notices or the teardown.
        host.App.Shutdown();
        // Quit notices first, then the scene is torn down (B is disabled, so only A is disabled).
        Assert.Equal(new[] { "A.OnApplicationQuit", "B.OnApplicationQuit", "A.OnDisable", "A.OnDestroy", "B.OnDestroy" }, journal.Take());
        // Keeps the template from being collected early, so its missing entries can't be explained
        // by it being gone.
        GC.KeepAlive(template);
    }

    [Fact]
    public void OnDestroyRunsOnlyForComponentsThatWereAwoken()
    {
        using var journal = new CallJournal();
        using var host = new HeadlessHost();
        var template = SceneBuilding.Template("Asleep");
        template.SetActive(false);
        var copy = host.Scene.Instantiate(template);
        // The copy was inactive from the start, so it dies without OnDisable or OnDestroy, as
        // neither has an Awake or OnEnable to match.
        host.Scene.DestroyImmediate(copy);
        Assert.Empty(journal.Take());
        Assert.False(copy.IsAlive());
    }
}
