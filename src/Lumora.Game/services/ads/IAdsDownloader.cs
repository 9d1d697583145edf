namespace Lumora.Game.Services.Ads;

/// <summary>
/// What the ads need of a download manager: fetch one address, taking no more than a cap fit for
/// what it is, and answer its bytes, or an error text, on the main thread. The ad settings and the own ad's pictures are fetched through it (the
/// game's download manager, <see cref="PellinDownloader"/>, unless a test gives another).
/// </summary>
public interface IAdsDownloader
{
    void Download(string url, long maxBytes, Action<byte[]> onFinished, Action<string> onError);
}
