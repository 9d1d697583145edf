using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Lumora.Game.Core.Library.Versioning;

/// <summary>
/// The product name and version text of the running build, read from the entry assembly's
/// metadata (its product and informational version, without a "+build" suffix), else "Lumora"
/// and "1.0". Either can be set (tests); setting null reads the metadata again.
/// </summary>
public static class BuildInfo
{
    public const string FallbackProductName = "Lumora";

    public const string FallbackVersion = "1.0";

    private static string? productName;
    private static string? version;

    [AllowNull]
    public static string ProductName
    {
        get => productName ??= ReadProductName();
        set => productName = value;
    }

    [AllowNull]
    public static string Version
    {
        get => version ??= ReadVersion();
        set => version = value;
    }

    private static string ReadProductName()
    {
        var product = Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyProductAttribute>()?.Product;
        return string.IsNullOrWhiteSpace(product) ? FallbackProductName : product.Trim();
    }

    private static string ReadVersion()
    {
        var entry = Assembly.GetEntryAssembly();
        var text = entry?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(text))
        {
            var plus = text.IndexOf('+');
            text = (plus >= 0 ? text[..plus] : text).Trim();
        }
        if (string.IsNullOrWhiteSpace(text)) text = entry?.GetName().Version?.ToString();
        return string.IsNullOrWhiteSpace(text) ? FallbackVersion : text;
    }
}
