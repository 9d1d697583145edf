namespace Lumora.Game.Services.Backend;

/// <summary>Sends the registration statistics with the attribution: "/stats/reg".</summary>
public sealed class StatsRegRequest : StatsRequest<StatsRegData, BaseResponse>
{
    public StatsRegRequest(StatsRegData data)
        : base(data, "/reg", "reg")
    {
    }
}
