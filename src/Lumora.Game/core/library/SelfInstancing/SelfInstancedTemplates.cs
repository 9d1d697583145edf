using System.Diagnostics.CodeAnalysis;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Library.Containers;

namespace Lumora.Game.Core.Library.SelfInstancing;

/// <summary>
/// The templates of self-instancing components that ask to be made from one, keyed by the
/// component type's full name (namespace and name joined by '.'). The built-in resource
/// "SelfInstancedTemplates".
/// </summary>
public sealed class SelfInstancedTemplates : ScriptableSingleton<SelfInstancedTemplates>
{
    public SerializableDictionary<string, SceneObject> templatesSet = new();

    public bool TryGetValue(string typeName, [MaybeNullWhen(false)] out SceneObject template) => templatesSet.TryGetValue(typeName, out template);

    public bool ContainsKey(string key) => templatesSet.ContainsKey(key);

    /// <summary>Registers a template; a name already registered is logged and kept.</summary>
    public bool Add(string typeName, SceneObject template) => templatesSet.Add(typeName, template);

    /// <summary>Registers a template, replacing one registered under the same name.</summary>
    public void Set(string typeName, SceneObject template) => templatesSet[typeName] = template;

    public bool Remove(string typeName) => templatesSet.Remove(typeName);
}
