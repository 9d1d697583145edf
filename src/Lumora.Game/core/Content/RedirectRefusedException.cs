namespace Lumora.Game.Core.Content;

/// <summary>An exchange ended at a redirect the game does not follow (see <see cref="SameOriginRedirectHandler"/>); asking again gets the same.</summary>
public sealed class RedirectRefusedException : HttpRequestException
{
    public RedirectRefusedException(string message)
        : base(message)
    {
    }
}
