/*
 * Checks how start-up gives a scene one instance of each SelfInstancedBehaviour type that asks for
 * it, and how placed objects, templates and singletons change that. Each test arms the static
 * Probes before it makes a HeadlessHost, then steps the host so that Initialize and, a frame
 * later, OnLaunch can run. The counters on the found instances and the shared order of
 * Probes.Events are then compared. Template builds the objects that a test loads as a scene, and
 * InstancesOf counts what is left alive.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Library.Helpers;
using Lumora.Game.Core.Library.SelfInstancing;

namespace Lumora.Game.Tests.Core.Library.SelfInstancing;

public class SelfInstancedBehaviourTests : LibraryState
{
    private static SceneObject Template(string name, params Type[] components)
    {
        var o = new SceneObject(name);
        foreach (var t in components) o.AddComponent(t);
        return o;
    }

    /// <summary>
    /// Compares the exact type, so an instance of a derived type is not counted for its base, and
    /// leaves out components already marked destroyed.
    /// </summary>
    private static List<SelfInstancedBehaviour> InstancesOf(Scene scene, Type type) =>
        scene.FindAll<SelfInstancedBehaviour>().Where(c => c.GetType() == type && !c.IsDestroyed).ToList();

    /// <summary>
    /// StartWatcher sits in the first scene and notes the service's counters when it starts. Its
    /// text therefore proves the order: Initialize ran before the scene's start, OnLaunch had not
    /// run yet.
    /// </summary>
    [Fact]
    public void EveryTypeExistsOnceAfterStartUpAndBeforeTheFirstSceneStarts()
    {
        Probes.Arm();
        using var host = new HeadlessHost();
        host.App.Scenes.LoadObjects("First", new[] { Template("Watcher", typeof(StartWatcher)) });
        host.Step(3);

        foreach (var type in typeof(SelfInstancedBehaviour).GetImplementations())
        {
            // Activator cannot build abstract or open generic types, so they must be passed over
            // before the next statement.
            if (type.IsAbstract || type.ContainsGenericParameters) continue;
            // This instance belongs to no scene. It is made only to read the flag, which turns
            // into an expected count of 1 or 0.
            var expected = ((SelfInstancedBehaviour)Activator.CreateInstance(type)!).ShouldCreateSelfInstanceAutomatically ? 1 : 0;
            Assert.True(expected == InstancesOf(host.Scene, type).Count, $"{type.Name}: expected {expected} instance(s)");
        }
        var auto = Assert.IsType<AutoService>(Assert.Single(InstancesOf(host.Scene, typeof(AutoService))));
        Assert.Equal("AutoService", auto.Name);
        Assert.Equal((1, 1), (auto.Initializations, auto.Launches));
        Assert.Equal("service initialised 1, launched 0", host.Scene.FindFirst<StartWatcher>()!.SeenAtStart);
        // A count of 0 would also fit an instance that was made and destroyed again; the absence
        // of events shows that none reported anything.
        Assert.DoesNotContain(Probes.Events, e => e.StartsWith("ManualService", StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers both ways to start. With a scene loaded first, the instance exists before any step
    /// and must not have launched; without one, it is looked up again after the first step, when it
    /// must be initialised but not launched.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnLaunchRunsOneFrameAfterInitialize(bool sceneLoadedBeforeTheFirstFrame)
    {
        Probes.Arm();
        using var host = new HeadlessHost();
        if (sceneLoadedBeforeTheFirstFrame) host.App.Scenes.LoadObjects("First", new[] { Template("Watcher", typeof(StartWatcher)) });

        var auto = host.Scene.FindFirst<AutoService>();
        if (sceneLoadedBeforeTheFirstFrame) Assert.Equal(0, auto!.Launches);
        host.Step();
        // Keeps the instance found before the step, so the later checks follow the same object,
        // and searches again only if there was none.
        auto ??= host.Scene.FindFirst<AutoService>();
        Assert.NotNull(auto);
        Assert.Equal(1, auto.Initializations);
        if (!sceneLoadedBeforeTheFirstFrame) Assert.Equal(0, auto.Launches);
        host.Step(3);

        Assert.Equal(1, auto.Launches);
        Assert.Equal(auto.InitializeFrame + 1, auto.LaunchFrame);
        // Every Initialize of the pass comes before every OnLaunch.
        var firstLaunch = Probes.Events.FindIndex(e => e.EndsWith(".OnLaunch", StringComparison.Ordinal));
        // Without any recorded launch FindIndex gives -1, and no index is below that, so the check
        // cannot pass on an empty list.
        Assert.True(Probes.Events.FindLastIndex(e => e.EndsWith(".Initialize", StringComparison.Ordinal)) < firstLaunch);
    }

    /// <summary>
    /// ManualService is not created on its own, yet a placed one is initialised and launched. The
    /// object names prove reuse: a created instance would carry its type's name instead of "Also
    /// placed".
    /// </summary>
    [Fact]
    public void AnInstanceAlreadyInTheSceneIsUsedWhateverItsFlags()
    {
        Probes.Arm();
        using var host = new HeadlessHost();
        host.App.Scenes.LoadObjects("First", new[] { Template("Placed", typeof(ManualService)), Template("Also placed", typeof(AutoService)) });
        host.Step(2);

        var manual = (ManualService)Assert.Single(InstancesOf(host.Scene, typeof(ManualService)));
        Assert.Equal(("Placed", 1, 1), (manual.Name, manual.Initializations, manual.Launches));
        var auto = (AutoService)Assert.Single(InstancesOf(host.Scene, typeof(AutoService)));
        Assert.Equal("Also placed", auto.Name);
    }

    /// <summary>
    /// The inactive component stays uninitialised, and since ManualService does not ask for
    /// automatic creation, no replacement named after the type appears either.
    /// </summary>
    [Fact]
    public void AnInactivePlacedInstanceDoesNotCountAndADecliningTypeGetsNone()
    {
        Probes.Arm();
        var inactive = Template("Sleeping", typeof(ManualService));
        inactive.SetActive(false);
        using var host = new HeadlessHost();
        host.App.Scenes.LoadObjects("First", new[] { inactive });
        host.Step(2);

        var placed = host.Scene.Find("Sleeping")!.GetComponent<ManualService>()!;
        Assert.Equal(0, placed.Initializations);
        Assert.Null(host.Scene.Find("ManualService"));
    }

    /// <summary>
    /// With no template registered, Template and TryInstantiateTemplate both give null, but the
    /// service still gets an object of its own and launches normally.
    /// </summary>
    [Fact]
    public void ATypeAskingForAMissingTemplateGetsABareObjectNamedAfterIt()
    {
        Probes.Arm();
        using var host = new HeadlessHost();
        host.Step(2);

        var service = (TemplatedService)Assert.Single(InstancesOf(host.Scene, typeof(TemplatedService)));
        Assert.Equal("TemplatedService", service.Name);
        Assert.True(service.IsEmptyObject);
        Assert.Null(service.Template);
        Assert.Null(service.TryInstantiateTemplate());
        Assert.Equal(1, service.Launches);
    }

    [Fact]
    public void ARegisteredTemplateFromContentIsCopiedAndTheBareObjectDropped()
    {
        // The template set is keyed by namespace and type name, whereas the prefab document names
        // the component by its short type name.
        var key = typeof(TemplatedService).Namespace + ".TemplatedService";
        using var content = new TempContent(
            ("SelfInstancedTemplates", $$"""
                {
                  "type": "SelfInstancedTemplates",
                  "fields": { "templatesSet": { "list": [ { "Key": "{{key}}", "Value": { "asset": "Services/Templated.prefab" } } ] } }
                }
                """),
            ("Services/Templated.prefab", """
                {
                  "objects": [
                    { "name": "Templated Root", "components": [ { "type": "TemplatedService" } ], "children": [ { "name": "Panel" } ] }
                  ]
                }
                """));
        // Must be set before the host steps, because the template is looked up while the services
        // are being created.
        ScriptableSingleton.ResourceLoader = ScriptableSingleton.LoaderFor(content.Database);
        Probes.Arm();
        using var host = new HeadlessHost();
        host.Step(2);

        var service = (TemplatedService)Assert.Single(InstancesOf(host.Scene, typeof(TemplatedService)));
        Assert.Equal("Templated Root", service.Name);
        Assert.False(service.IsEmptyObject);
        Assert.NotNull(service.Template);
        Assert.Equal((1, 1), (service.Initializations, service.Launches));
        // A bare object would be named after the type, so finding none shows that only the copied
        // "Templated Root" is left.
        Assert.Null(host.Scene.Find("TemplatedService"));
    }

    [Fact]
    public void GenericAndAbstractTypesAreSkippedWithoutErrors()
    {
        Probes.Arm();
        // Opened before the host so that errors logged during start-up are captured too.
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        host.Step(2);

        Assert.Empty(log.Messages(LogLevel.Error));
        // Both types are among the implementations found, so the missing objects below mean that
        // they were skipped, not that they were never candidates. An open generic type's name ends
        // in a backtick and its parameter count, hence "GenericService`1".
        Assert.Contains(typeof(GenericService<>), typeof(SelfInstancedBehaviour).GetImplementations());
        Assert.Contains(typeof(ProbeService), typeof(SelfInstancedBehaviour).GetImplementations());
        Assert.Null(host.Scene.Find("GenericService`1"));
        Assert.Null(host.Scene.Find("ProbeService"));
    }

    /// <summary>
    /// Two hosts live in one process and share the static ProbeSingleton.Instance. The second
    /// host's copy is logged as an error and destroyed, while the first survives its own host
    /// loading an empty scene.
    /// </summary>
    [Fact]
    public void ASecondSingletonIsLoggedAndDestroyedAndTheFirstIsKeptAcrossLoads()
    {
        Probes.Arm();
        using var first = new HeadlessHost();
        first.Step(2);
        var kept = ProbeSingleton.Instance;
        Assert.NotNull(kept);
        Assert.True(kept.SceneObject.SurvivesSceneLoad);

        // Opened after the first host has started, so the captured error can only come from what
        // follows.
        using var log = new LogCapture();
        using var second = new HeadlessHost();
        second.Step(2);

        Assert.Contains("Singleton " + typeof(ProbeSingleton).FullName + " already exists!", log.Messages(LogLevel.Error));
        Assert.Same(kept, ProbeSingleton.Instance);
        Assert.Empty(InstancesOf(second.Scene, typeof(ProbeSingleton)));

        first.App.Scenes.LoadObjects("Next", Array.Empty<SceneObject>());
        first.Step();
        Assert.True(kept.IsAlive());
        Assert.Single(InstancesOf(first.Scene, typeof(ProbeSingleton)));
    }

    /// <summary>
    /// CreateSelfInstance returns the instance already in the scene. For ManualService, asked for
    /// after Disarm, it gives null and leaves no object behind, and for StartWatcher it throws.
    /// </summary>
    [Fact]
    public void CreateSelfInstanceFindsOrMakesWithoutInitialising()
    {
        Probes.Arm();
        using var host = new HeadlessHost();
        host.Step();
        var existing = host.Scene.FindFirst<AutoService>();

        Assert.Same(existing, SelfInstancedBehaviour.CreateSelfInstance<AutoService>());
        Probes.Disarm();
        Assert.Null(SelfInstancedBehaviour.CreateSelfInstance(typeof(ManualService)));
        Assert.Null(host.Scene.Find("ManualService"));
        Assert.Throws<ArgumentException>(() => SelfInstancedBehaviour.CreateSelfInstance(typeof(StartWatcher)));

        // CreateEmpty makes a new object although an AutoService already exists, and it does not
        // call Initialize, so the counter stays at 0.
        var bare = SelfInstancedBehaviour.CreateEmpty(typeof(AutoService));
        Assert.Equal("AutoService", bare.Name);
        Assert.Equal(0, bare.GetComponent<AutoService>()!.Initializations);
    }
}
