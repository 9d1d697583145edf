namespace Lumora.Game.Services.Backend;

/// <summary>The reply of "/stats/install": the install id, absent when the reply carries none.</summary>
[Serializable]
public sealed class StatsInstallResponse : BaseResponse
{
    public int? id;
}
