namespace Lumora.Game.Services.Backend;

/// <summary>Detaches a social account: "/auth/detach/" + the kind, no body.</summary>
public sealed class AuthDetachRequest : AuthRequest<DetachData, BaseUserResponse>
{
    public AuthDetachRequest(AttachType type)
        : base("/detach/" + type.ToString(), "detach")
    {
    }
}
