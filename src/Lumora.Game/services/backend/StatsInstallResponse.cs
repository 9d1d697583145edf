namespace Lumora.Game.Services.Backend;

/// <summary>The reply of "/stats/install": the install id.</summary>
[Serializable]
public sealed class StatsInstallResponse : BaseResponse
{
    public int id;
}
