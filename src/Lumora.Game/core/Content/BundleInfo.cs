using System.Text.Json.Serialization;

namespace Lumora.Game.Core.Content;

/// <summary>One bundle of an <see cref="ABCatalog"/>.</summary>
public sealed class BundleInfo
{
    /// <summary>The CRC-32 of the bundle archive, checked before the bundle is used.</summary>
    public uint crc;

    /// <summary>The bundle's version hash: the first 128 bits of the archive's SHA-256 as 32 hexadecimal digits; it names the cache folder and is checked before use.</summary>
    public string? hash = string.Empty;

    /// <summary>The bundle's address relative to the base address.</summary>
    public string? bundleURL = string.Empty;

    /// <summary>Not read.</summary>
    public string? manifestURL = string.Empty;

    /// <summary>The content folder whose assets the bundle holds ("menus", "house1/levels"); matched without regard to case.</summary>
    public string? path = string.Empty;

    /// <summary>The bundle's download progress, 0 to 1, while the provider starts; never read from the file.</summary>
    [JsonIgnore]
    public float downloadProgress;
}
