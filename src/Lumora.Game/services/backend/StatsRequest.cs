namespace Lumora.Game.Services.Backend;

/// <summary>The statistics family of requests, under "/stats".</summary>
public abstract class StatsRequest<TData, TResponse> : BaseRequest<TData, TResponse>, IStatsRequest
    where TData : class
    where TResponse : class
{
    protected StatsRequest(string path, string tag)
        : base(path, tag)
    {
    }

    protected StatsRequest(TData data, string path, string tag)
        : base(data, path, tag)
    {
    }

    public override string RequestGroup => StatsRequestGroup;
}
