using System.Text;

namespace Lumora.Game.Services.Ads;

/// <summary>A finished download as the callbacks get it: its address, the error text (empty for none) and what arrived.</summary>
public sealed class DownloadResult
{
    internal DownloadResult(string url, string error, byte[]? bytes)
    {
        Url = url;
        Error = error;
        Bytes = bytes ?? [];
    }

    public string Url { get; }

    /// <summary>Empty when the download succeeded.</summary>
    public string Error { get; }

    public bool Succeeded => Error.Length == 0;

    public byte[] Bytes { get; }

    /// <summary>The bytes as UTF-8 text.</summary>
    public string Text => Encoding.UTF8.GetString(Bytes);
}
