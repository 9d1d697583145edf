namespace Lumora.Game.Services.Backend;

/// <summary>Tests the token in the "token" header: "/auth/test", no body.</summary>
public sealed class AuthTestRequest : AuthRequest<DetachData, BaseUserResponse>
{
    public AuthTestRequest()
        : base("/test", "test")
    {
    }
}
