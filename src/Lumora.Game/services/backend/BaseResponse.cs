namespace Lumora.Game.Services.Backend;

/// <summary>A reply with its outcome.</summary>
[Serializable]
public class BaseResponse
{
    public ErrorCode? code;
}
