using Lumora.Engine.Diagnostics;

namespace Lumora.Game.Services.Backend;

/// <summary>
/// The install referrer, read from the platform once per run. The text can carry ids, so it is
/// never logged.
/// </summary>
public sealed class AdTrackersManager
{
    private readonly IDeviceInfo device;

    public AdTrackersManager(IDeviceInfo device)
    {
        this.device = device ?? throw new ArgumentNullException(nameof(device));
    }

    public bool isGoogleIdUpdated { get; private set; }

    /// <summary>Nothing changes it.</summary>
    public string googleId { get; } = string.Empty;

    public string refferal { get; private set; } = string.Empty;

    /// <summary>Reads the referrer from the platform, the first time only; a failure is logged and keeps what was read before.</summary>
    public void UpdateGoogleId()
    {
        if (isGoogleIdUpdated) return;
        isGoogleIdUpdated = true;
        try
        {
            refferal = device.InstallReferrer() ?? string.Empty;
        }
        catch (Exception e)
        {
            Log.Warning("[Attribution] The install referrer could not be read (" + e.Message + ").");
        }
    }

    public string GetRefferalString()
    {
        UpdateGoogleId();
        return refferal;
    }
}
