namespace Lumora.Game.Core.Content;

/// <summary>
/// Makes the game's HTTP clients, all of them, so that every exchange follows redirects only
/// within the origin asked (<see cref="SameOriginRedirectHandler"/>).
/// </summary>
public static class GameHttp
{
    /// <summary>A client that gives up after <paramref name="timeout"/> and keeps the cookies it is sent when <paramref name="keepCookies"/>.</summary>
    public static HttpClient CreateClient(TimeSpan timeout, bool keepCookies = false) =>
        new(CreateHandler(keepCookies)) { Timeout = timeout };

    /// <summary>The handler under <see cref="CreateClient"/>, for a caller that builds its own client.</summary>
    public static HttpMessageHandler CreateHandler(bool keepCookies = false) =>
        new SameOriginRedirectHandler(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = keepCookies });
}
