using Lumora.Engine.Diagnostics;
using Lumora.Engine.Events;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Devtools.Testing;

/// <summary>Traces its object being switched on and off and destroyed (with <see cref="log"/>), and raises <see cref="onEnable"/> when switched on.</summary>
public sealed class EnableTracker : Component
{
    public CallList onEnable = new();

    public string prefix = string.Empty;

    public bool log;

    protected override void OnEnable()
    {
        if (log) Log.Warning(prefix + "Enabled");
        onEnable.Invoke();
    }

    protected override void OnDisable()
    {
        if (log) Log.Info(prefix + "Disabled");
    }

    protected override void OnDestroy()
    {
        if (log) Log.Info(prefix + "Destroy");
    }

    public void DontDestroy() => Scene?.KeepAcrossLoads(SceneObject);
}
