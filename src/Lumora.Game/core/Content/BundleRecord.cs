namespace Lumora.Game.Core.Content;

/// <summary>One bundle of the resource database's file list: an absolute address with the checks its download must pass.</summary>
[Serializable]
public sealed class BundleRecord
{
    /// <summary>The CRC-32 of the bundle archive.</summary>
    public uint crc;

    /// <summary>The bundle's version hash (32 hexadecimal digits; see <see cref="BundleInfo.hash"/>).</summary>
    public string hash = string.Empty;

    /// <summary>The bundle's absolute address.</summary>
    public string bundleURL = string.Empty;

    /// <summary>Not used.</summary>
    public string manifestURL = string.Empty;
}
