using System.Text.Json;

namespace Lumora.Game.Core.Content;

/// <summary>
/// The bundle list "catalog.json" that <see cref="ABResourceManager"/> fetches from its base
/// address: <c>{"version": "…", "bundles": [ … ]}</c> (see <see cref="BundleInfo"/>). Missing
/// fields keep their defaults; other fields are ignored.
/// </summary>
public sealed class ABCatalog
{
    private static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The catalogue's version text; not read.</summary>
    public string? version;

    /// <summary>The bundles, in download order; null when the file has none.</summary>
    public List<BundleInfo?>? bundles;

    /// <summary>Reads a catalogue text; null for the JSON literal null.</summary>
    /// <exception cref="JsonException">The text is not a catalogue.</exception>
    public static ABCatalog? Parse(string text) => JsonSerializer.Deserialize<ABCatalog>(text, options);
}
