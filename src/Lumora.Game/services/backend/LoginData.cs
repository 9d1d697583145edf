namespace Lumora.Game.Services.Backend;

/// <summary>The body of "/auth/login", from the stored identity.</summary>
[Serializable]
public sealed class LoginData
{
    public string? appleId;

    public int build;

    public string? deviceId;

    public string? facebookId;

    public string? googleId;

    public string? language;

    public string? name;

    public bool start;

    public int v;
}
