namespace Lumora.Game.Services.Backend;

/// <summary>Registers the install: "/stats/install"; the reply carries the install id.</summary>
public sealed class StatsInstallRequest : StatsRequest<StatsInstallData, StatsInstallResponse>
{
    public StatsInstallRequest(StatsInstallData data)
        : base(data, "/install", "install")
    {
    }
}
