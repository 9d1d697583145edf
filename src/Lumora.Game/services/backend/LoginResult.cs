namespace Lumora.Game.Services.Backend;

/// <summary>The outcome of a social sign-in.</summary>
public enum LoginResult
{
    Pending = 0,
    Success = 1,
    Fail = 2,
}
