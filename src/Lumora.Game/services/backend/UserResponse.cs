/*
 * Plain data about one user, where id is 0 until set and the other fields may be null, so readers
 * have to check them before use.
 */
namespace Lumora.Game.Services.Backend;

/// <summary>The user the back end knows for this install.</summary>
[Serializable]
public sealed class UserResponse
{
    public int id;

    public string? name;

    public string? deviceId;

    public int[]? createdAt;

    public string? language;

    public string? version;

    public string? build;

    public string? token;

    public int[]? lastVisit;

    public string? sumDonate;

    public string? appleId;

    public string? facebookId;

    public string? googleId;
}
