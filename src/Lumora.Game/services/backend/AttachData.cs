/*
 * Serialized by field name through BaseRequest; fields left null go out as "".
 */
namespace Lumora.Game.Services.Backend;

/// <summary>The body of "/auth/attach/…".</summary>
[Serializable]
public sealed class AttachData
{
    public string? appleId;

    public string? facebookAccessToken;

    public string? facebookId;

    public string? googleId;
}
