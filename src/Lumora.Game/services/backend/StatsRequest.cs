/*
 * Puts the shared "/stats" prefix before the path a derived request passes, so "/install" becomes
 * "/stats/install", and reports that same prefix as the request group.
 */
namespace Lumora.Game.Services.Backend;

/// <summary>The statistics family of requests, under "/stats".</summary>
public abstract class StatsRequest<TData, TResponse> : BaseRequest<TData, TResponse>
    where TData : class
    where TResponse : class
{
    private const string Group = "/stats";

    protected StatsRequest(string path, string tag)
        : base(Group + path, tag)
    {
    }

    protected StatsRequest(TData data, string path, string tag)
        : base(data, Group + path, tag)
    {
    }

    public override string RequestGroup => Group;
}
