/*
 * Follows one copied two-object template through its whole life and checks the global order of
 * callbacks: each stage finishes for parent and child before the next begins. Recorder components
 * append to one static list, which the test empties before each phase so that every comparison
 * covers that phase alone.
 */
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Tests.Scenes;

public class LifecycleOrderTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Shared by all recorders, so it shows the order between components; leftovers would break
        /// the exact comparisons.
        /// </summary>
        public static List<string> Calls { get; } = new();

        /// <summary>
        /// Set on the template and carried over by Instantiate, otherwise the copies' entries would
        /// have no prefix.
        /// </summary>
        public string label = "";

        protected internal override void Awake() => Calls.Add(label + ".Awake");

        protected internal override void OnEnable() => Calls.Add(label + ".OnEnable");

        protected internal override void Start() => Calls.Add(label + ".Start");

        protected internal override void Update() => Calls.Add(label + ".Update");

        protected internal override void LateUpdate() => Calls.Add(label + ".LateUpdate");

        protected internal override void OnDisable() => Calls.Add(label + ".OnDisable");

        protected internal override void OnDestroy() => Calls.Add(label + ".OnDestroy");
    }

    [Fact]
    public void CopyOfTemplateAwakensAllBeforeEnablingAndStartsNextFrame()
    {
        Recorder.Calls.Clear();
        using var host = new HeadlessHost();
        var template = new SceneObject("T");
        template.AddComponent<Recorder>().label = "a";
        var child = new SceneObject("C");
        child.SetParent(template);
        child.AddComponent<Recorder>().label = "b";

        var copy = host.Scene.Instantiate(template);
        Assert.Equal(new[] { "a.Awake", "b.Awake", "a.OnEnable", "b.OnEnable" }, Recorder.Calls);
        Recorder.Calls.Clear();
        host.Step();
        Assert.Equal(new[] { "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, Recorder.Calls);
        Recorder.Calls.Clear();
        // Only a request: the copy gets one more full frame before its OnDisable and OnDestroy.
        host.Scene.Destroy(copy);
        Assert.True(copy.IsAlive());
        host.Step();
        Assert.False(copy.IsAlive());
        Assert.Equal(new[] { "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "a.OnDisable", "b.OnDisable", "a.OnDestroy", "b.OnDestroy" }, Recorder.Calls);
        Assert.Equal("T", copy.Name);
    }
}
