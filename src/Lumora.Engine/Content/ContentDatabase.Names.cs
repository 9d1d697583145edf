using Lumora.Engine.Diagnostics;

namespace Lumora.Engine.Content;

public sealed partial class ContentDatabase
{
    private readonly Dictionary<Type, Func<string, object?>> resolvers = new();

    /// <summary>
    /// Registers who answers names written as {"sprite": "wall"} or {"sound": "click"} for fields
    /// of exactly <paramref name="fieldType"/> (a list's or array's element type counts). With a
    /// resolver, a name it answers with null is an error of the document. Without one, the field is
    /// left unset and the name is kept: registering the resolver later binds the kept names of
    /// the definitions loaded in this scene load (copies made before keep their unset value).
    /// A kept name that the resolver does not know is logged.
    /// </summary>
    public void RegisterNamedResolver(Type fieldType, Func<string, object?> resolver)
    {
        ArgumentNullException.ThrowIfNull(fieldType);
        ArgumentNullException.ThrowIfNull(resolver);
        resolvers[fieldType] = resolver;
        foreach (var document in documents.Values.OrderBy(d => d.Path, StringComparer.Ordinal))
        {
            var pending = document.PendingNames;
            for (var i = 0; i < pending.Count; i++)
            {
                var name = pending[i];
                if (name.FieldType != fieldType) continue;
                pending.RemoveAt(i--);
                object? value;
                try
                {
                    value = resolver(name.Name);
                }
                catch (Exception e)
                {
                    Log.Error($"[Content] {name.File}:{name.Line}: {name.JsonPath}: looking up '{name.Name}' failed: {e.Message}");
                    continue;
                }
                if (value is null || !fieldType.IsInstanceOfType(value))
                {
                    Log.Error($"[Content] {name.File}:{name.Line}: {name.JsonPath}: nothing named '{name.Name}'");
                    continue;
                }
                name.Bind(value);
            }
        }
    }
}
