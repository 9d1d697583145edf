namespace Lumora.Game.Services.Backend;

/// <summary>The authentication family of requests, under "/auth".</summary>
public abstract class AuthRequest<TData, TResponse> : BaseRequest<TData, TResponse>, IAuthRequest
    where TData : class
    where TResponse : class
{
    protected AuthRequest(string path, string tag)
        : base(path, tag)
    {
    }

    protected AuthRequest(TData data, string path, string tag)
        : base(data, path, tag)
    {
    }

    public override string RequestGroup => AuthRequestGroup;
}
