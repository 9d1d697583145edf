/*
 * Puts "/auth" before the path a subclass passes, so "/login" is requested as "/auth/login";
 * BaseRequest does the body, the reply and the waiting.
 */
namespace Lumora.Game.Services.Backend;

/// <summary>The authentication family of requests, under "/auth".</summary>
public abstract class AuthRequest<TData, TResponse> : BaseRequest<TData, TResponse>
    where TData : class
    where TResponse : class
{
    private const string Group = "/auth";

    protected AuthRequest(string path, string tag)
        : base(Group + path, tag)
    {
    }

    protected AuthRequest(TData data, string path, string tag)
        : base(data, Group + path, tag)
    {
    }

    public override string RequestGroup => Group;
}
