namespace Lumora.Game.Services.Backend;

/// <summary>The reply of "/auth/login".</summary>
[Serializable]
public sealed class LoginResponse : BaseUserResponse
{
}
