using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Core.Library.SelfInstancing;

/// <summary>
/// A service component that brings itself into existence when the program starts: every concrete,
/// non-generic subclass gets one instance, taken from the first scene when it is already there,
/// otherwise made from the template registered in <see cref="SelfInstancedTemplates"/> or as a
/// bare object named after the type (see <see cref="CreateInstances()"/>).
/// <para>
/// Order: the start-up pass runs after the first scene's objects exist and before any of them
/// starts. <see cref="Initialize"/> is called once within the pass; <see cref="OnLaunch"/> once,
/// one frame later (never in the same frame), on a routine owned by the instance.
/// </para>
/// </summary>
public abstract partial class SelfInstancedBehaviour : Component
{
    /// <summary>Whether start-up may make a new instance when the scene has none. Default true.</summary>
    public virtual bool ShouldCreateSelfInstanceAutomatically => true;

    /// <summary>Whether a new instance is made from the template registered for the type. Default false.</summary>
    public virtual bool ShouldBeCreatedFromTemplate => false;

    /// <summary>True when the component's object has no child objects (as a bare instance made at start).</summary>
    public bool IsEmptyObject => SceneObject.ChildCount == 0;

    /// <summary>The template registered for this component's own type, or null.</summary>
    public SceneObject? Template => GetTemplate(GetType());

    /// <summary>Starts the deferred launch: one frame from now, <see cref="OnLaunch"/>.</summary>
    public void Launch() => StartRoutine(LaunchNextFrame());

    /// <summary>A copy of the registered template in this component's scene, or null when none is registered.</summary>
    public SceneObject? TryInstantiateTemplate()
    {
        if (Template is not { } template) return null;
        var scene = Scene ?? Application.Current?.Scene;
        return scene?.Instantiate(template);
    }

    /// <summary>Called once, right after start-up found or made this instance.</summary>
    protected virtual void Initialize()
    {
    }

    /// <summary>Called once, one frame after <see cref="Initialize"/>.</summary>
    protected virtual void OnLaunch()
    {
    }

    private IEnumerator<object?> LaunchNextFrame()
    {
        yield return null;
        OnLaunch();
    }
}
