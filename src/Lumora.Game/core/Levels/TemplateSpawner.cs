using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Core.Levels;

/// <summary>
/// Copies <see cref="template"/> into the scene once, when the spawner wakes, as a child of the
/// spawner (so the spawner's transform places it). It lets a viewing scene show templates (a house,
/// a figure) without the game's modules; the game itself makes its copies through its implementers.
/// </summary>
public sealed class TemplateSpawner : Component
{
    /// <summary>The template to copy; nothing happens without one.</summary>
    public SceneObject? template;

    /// <summary>The copy, once made.</summary>
    public SceneObject? spawned { get; private set; }

    protected override void Awake()
    {
        if (!template.IsAlive())
        {
            Log.Warning($"[TemplateSpawner] {Name} has no template; nothing is shown");
            return;
        }
        spawned = Scene?.Instantiate(template, SceneObject);
    }
}
