namespace Lumora.Game.Services.Backend;

/// <summary>The back end's operations; each queues its request and returns it for awaiting.</summary>
public interface IRestAPI
{
    AuthTestRequest Test();

    AuthLoginRequest Login(LoginData data);

    AuthStartRequest Start(StartData data);

    AuthAttachRequest Attach(AttachType type, AttachData data);

    AuthDetachRequest Detach(AttachType type);

    StatsInstallRequest Install(StatsInstallData data);

    StatsRegRequest Reg(StatsRegData data);
}
