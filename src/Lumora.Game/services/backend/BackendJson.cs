using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lumora.Game.Services.Backend;

/// <summary>
/// How the back end's records go to and from JSON: public fields by their own names, in
/// declaration order, compact; a text with no value is written as "".
/// </summary>
internal static class BackendJson
{
    public static JsonSerializerOptions Options { get; } = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        Converters = { new EmptyForNullText() },
    };

    /// <summary>A new <typeparamref name="TTarget"/> with the fields of <paramref name="source"/> that have the same names.</summary>
    public static TTarget Copy<TSource, TTarget>(TSource source)
        where TTarget : new()
    {
        var text = JsonSerializer.Serialize(source, CopyOptions);
        return JsonSerializer.Deserialize<TTarget>(text, CopyOptions) ?? new TTarget();
    }

    // Absent stays absent when copying; only the wire writes it as "".
    private static JsonSerializerOptions CopyOptions { get; } = new() { IncludeFields = true };

    private sealed class EmptyForNullText : JsonConverter<string>
    {
        public override bool HandleNull => true;

        public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType switch
            {
                JsonTokenType.Null => null,
                JsonTokenType.String => reader.GetString(),
                // A number or flag where the records want text: keep its literal text.
                JsonTokenType.Number or JsonTokenType.True or JsonTokenType.False => System.Text.Encoding.UTF8.GetString(reader.ValueSpan),
                _ => throw new JsonException("Expected a text, found " + reader.TokenType + "."),
            };

        public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options) => writer.WriteStringValue(value ?? string.Empty);
    }
}
