using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Lumora.Game.Core.Library.SaveData;

/// <summary>
/// The JSON form of stored records: public fields and properties by their own names, and a
/// "$type" member first in every object naming the declared type ("Namespace.Type, Assembly").
/// The type name is written for whoever reads the stored text, but never read back: a record is
/// always built as the type the caller asks for, whatever the text says.
/// </summary>
internal static class RecordJson
{
    public const string TypeMember = "$type";

    public static readonly JsonSerializerOptions Options = CreateOptions();

    public static string TypeName(Type type) => type.FullName + ", " + type.Assembly.GetName().Name;

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(AddTypeMember);
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            TypeInfoResolver = resolver,
            // An average over no samples is NaN; writing it must not fail the save.
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        };
        options.MakeReadOnly();
        return options;
    }

    private static void AddTypeMember(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var name = TypeName(info.Type);
        var member = info.CreateJsonPropertyInfo(typeof(string), TypeMember);
        member.Get = _ => name;
        // No setter: a "$type" in the stored text is skipped on read.
        info.Properties.Insert(0, member);
    }
}
