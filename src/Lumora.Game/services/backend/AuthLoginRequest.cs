namespace Lumora.Game.Services.Backend;

/// <summary>Logs the install in: "/auth/login".</summary>
public sealed class AuthLoginRequest : AuthRequest<LoginData, LoginResponse>
{
    public AuthLoginRequest(LoginData data)
        : base(data, "/login", "login")
    {
    }
}
