namespace Lumora.Game.Services.Backend;

/// <summary>Attaches a social account: "/auth/attach/" + the kind.</summary>
public sealed class AuthAttachRequest : AuthRequest<AttachData, BaseUserResponse>
{
    public AuthAttachRequest(AttachType type, AttachData data)
        : base(data, "/attach/" + type.ToString(), "attach")
    {
    }
}
