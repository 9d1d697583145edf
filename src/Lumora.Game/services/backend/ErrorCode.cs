namespace Lumora.Game.Services.Backend;

/// <summary>The outcome in a reply: status 0 is success.</summary>
[Serializable]
public sealed class ErrorCode
{
    public string? message;

    public int status;
}
