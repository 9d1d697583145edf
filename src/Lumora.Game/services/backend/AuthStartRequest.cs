namespace Lumora.Game.Services.Backend;

/// <summary>Starts a new user for the install: "/auth/start".</summary>
public sealed class AuthStartRequest : AuthRequest<StartData, StartResponse>
{
    public AuthStartRequest(StartData data)
        : base(data, "/start", "start")
    {
    }
}
