using Lumora.Engine.Scenes;
using Lumora.Game.Core.Library.Containers;
using Lumora.Game.Core.Library.SelfInstancing;

namespace Lumora.Game.Presentation.Tooltips.Library;

/// <summary>
/// The tooltip templates by id, the built-in resource "TooltipsSettings". A template is a scene
/// object template carrying a library <see cref="Tooltip"/>; a found one is cached by id.
/// </summary>
public sealed class TooltipsSettings : ScriptableSingleton<TooltipsSettings>
{
    public const string DEFAULT_TEMPLATE_ID = "default";

    /// <summary>Template ids and their template objects; made with one empty "default" entry.</summary>
    public List<SerializablePair<string, SceneObject?>> templates = new() { new SerializablePair<string, SceneObject?>(DEFAULT_TEMPLATE_ID, null) };

    private readonly Dictionary<string, Tooltip> cache = new(StringComparer.Ordinal);

    /// <summary>The template of <paramref name="id"/>, else the "default" one, else null.</summary>
    public Tooltip? GetTemplate(string? id)
    {
        if (TryGetTemplate(id, out var found)) return found;
        return TryGetTemplate(DEFAULT_TEMPLATE_ID, out found) ? found : null;
    }

    /// <summary>
    /// A cached id succeeds at once; otherwise the first entry with that key decides: its object,
    /// when it carries a library tooltip, is cached and answered.
    /// </summary>
    public bool TryGetTemplate(string? id, out Tooltip template)
    {
        template = null!;
        if (id is null) return false;
        if (cache.TryGetValue(id, out var cached) && !cached.IsDestroyed)
        {
            template = cached;
            return true;
        }
        foreach (var pair in templates)
        {
            if (pair is null || pair.key != id) continue;
            if (pair.value is not { IsDestroyed: false } o || o.GetComponent<Tooltip>() is not { } tooltip) return false;
            cache[id] = tooltip;
            template = tooltip;
            return true;
        }
        return false;
    }
}
