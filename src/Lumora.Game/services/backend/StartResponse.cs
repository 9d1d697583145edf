namespace Lumora.Game.Services.Backend;

/// <summary>The reply of "/auth/start".</summary>
[Serializable]
public sealed class StartResponse : BaseUserResponse
{
}
