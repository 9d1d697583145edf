/*
 * Holds one request's values in bare fields, unchecked: unset text stays null, numbers 0.
 */
namespace Lumora.Game.Services.Backend;

/// <summary>The body of "/auth/start".</summary>
[Serializable]
public sealed class StartData
{
    public int build;

    public string? deviceId;

    public string? language;

    public bool start;

    public int v;
}
