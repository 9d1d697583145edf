using Lumora.Engine.Scenes;

namespace Lumora.Engine.Tests.Scenes;

/// <summary>Writes each lifecycle callback it receives to the journal as "label.Callback".</summary>
public class Probe : Component
{
    public string label = "";

    protected internal override void Awake() => CallJournal.Write(label + ".Awake");

    protected internal override void OnEnable() => CallJournal.Write(label + ".OnEnable");

    protected internal override void Start() => CallJournal.Write(label + ".Start");

    protected internal override void Update() => CallJournal.Write(label + ".Update");

    protected internal override void LateUpdate() => CallJournal.Write(label + ".LateUpdate");

    protected internal override void OnDisable() => CallJournal.Write(label + ".OnDisable");

    protected internal override void OnDestroy() => CallJournal.Write(label + ".OnDestroy");

    protected internal override void OnApplicationQuit() => CallJournal.Write(label + ".OnApplicationQuit");

    protected internal override void OnApplicationFocus(bool hasFocus) => CallJournal.Write($"{label}.OnApplicationFocus({hasFocus})");

    protected internal override void OnApplicationPause(bool paused) => CallJournal.Write($"{label}.OnApplicationPause({paused})");
}

/// <summary>Writes only its fixed steps to the journal.</summary>
public sealed class FixedProbe : Component
{
    public string label = "";

    protected internal override void FixedUpdate() => CallJournal.Write(label + ".FixedUpdate");
}

/// <summary>A component with no per-frame callback.</summary>
public sealed class Inert : Component
{
    public int value;
}

/// <summary>Helpers for building test scenes.</summary>
public static class SceneBuilding
{
    /// <summary>A detached object carrying a probe with this label.</summary>
    public static SceneObject Template(string name, string? label = null)
    {
        var o = new SceneObject(name);
        o.AddComponent<Probe>().label = label ?? name;
        return o;
    }

    /// <summary>A detached child under a detached parent, carrying a probe with this label.</summary>
    public static SceneObject ChildTemplate(SceneObject parent, string name, string? label = null)
    {
        var child = Template(name, label);
        child.SetParent(parent);
        return child;
    }

    /// <summary>A live copy of <see cref="Template"/>, at the root or under <paramref name="parent"/>.</summary>
    public static Probe LiveProbe(this Scene scene, string name, SceneObject? parent = null)
        => scene.Instantiate(Template(name), parent).GetComponent<Probe>()!;
}
