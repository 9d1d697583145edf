namespace Lumora.Game.Services.Backend;

/// <summary>
/// The back end's client: one operation per endpoint, each building its request, queuing it on
/// the <see cref="NetSystem"/> and returning it, so the caller can await its reply.
/// </summary>
public sealed class VelmarRestAPI : IRestAPI
{
    private readonly NetSystem _netSystem;
    private string? _token;

    public VelmarRestAPI(NetSystem netSystem)
    {
        _netSystem = netSystem ?? throw new ArgumentNullException(nameof(netSystem));
    }

    /// <summary>The token every request sent from now on carries (none when absent or empty).</summary>
    public string? Token => _token;

    public void SetToken(string? token)
    {
        _token = token;
        _netSystem.SetAuthToken(token);
    }

    public AuthTestRequest Test() => Queue(new AuthTestRequest());

    public AuthLoginRequest Login(LoginData data) => Queue(new AuthLoginRequest(data));

    public AuthStartRequest Start(StartData data) => Queue(new AuthStartRequest(data));

    public AuthAttachRequest Attach(AttachType type, AttachData data) => Queue(new AuthAttachRequest(type, data));

    public AuthDetachRequest Detach(AttachType type) => Queue(new AuthDetachRequest(type));

    public StatsInstallRequest Install(StatsInstallData data) => Queue(new StatsInstallRequest(data));

    public StatsRegRequest Reg(StatsRegData data) => Queue(new StatsRegRequest(data));

    private T Queue<T>(T request)
        where T : IQueuedRequest
    {
        _netSystem.AddRequest(request.Queued);
        return request;
    }
}
