namespace Lumora.Game.Services.Backend;

/// <summary>A reply with its outcome and the user.</summary>
[Serializable]
public class BaseUserResponse : BaseResponse
{
    public UserResponse? user;
}
