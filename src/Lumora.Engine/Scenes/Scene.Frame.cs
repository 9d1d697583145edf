namespace Lumora.Engine.Scenes;

public sealed partial class Scene
{
    /// <summary>One fixed step: fixed updates, then the physics step (trigger enter and exit).</summary>
    internal void RunFixedStep()
    {
        Lifecycle.RunFixedUpdates();
        AfterFixedUpdates();
    }

    partial void AfterFixedUpdates();
}
