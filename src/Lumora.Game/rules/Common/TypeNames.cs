using System.Text;

namespace Lumora.Game.Rules.Common;

/// <summary>Type names as the registries' messages spell them: the short name, with generic arguments written out ("Func&lt;Int32, String&gt;").</summary>
internal static class TypeNames
{
    internal static string Of(Type type)
    {
        if (!type.IsGenericType) return type.Name;
        var text = new StringBuilder();
        var name = type.Name;
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        text.Append(tick < 0 ? name : name[..tick]).Append('<');
        var arguments = type.GetGenericArguments();
        for (var i = 0; i < arguments.Length; i++)
        {
            if (i > 0) text.Append(", ");
            text.Append(Of(arguments[i]));
        }
        return text.Append('>').ToString();
    }
}
