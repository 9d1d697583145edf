using Lumora.Engine.Diagnostics;

namespace Lumora.Engine.Storage;

/// <summary>Chooses where the game keeps its credentials.</summary>
public static class CredentialStoreFactory
{
    /// <summary>
    /// The desktop keyring when it answers within about a second, else a <see cref="FileCredentialStore"/>
    /// (<see cref="FileCredentialStore.FileName"/> in the data folder). Logs the choice once, by
    /// name. The caller disposes the result when it is <see cref="IDisposable"/>.
    /// </summary>
    /// <param name="dataFolder">The data folder, for the file.</param>
    /// <param name="busAddress">The session bus to look for the keyring on; null for the desktop's own.</param>
    public static ICredentialStore Open(string dataFolder, string? busAddress = null)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        var keyring = new SecretServiceCredentialStore(busAddress);
        if (keyring.IsAvailable)
        {
            Log.Info("[Credentials] Credentials are kept in the desktop keyring.");
            return keyring;
        }
        var reason = keyring.UnavailableReason;
        keyring.Dispose();
        var file = new FileCredentialStore(Path.Combine(dataFolder, FileCredentialStore.FileName));
        Log.Info("[Credentials] The desktop keyring is not available (" + reason + "); credentials are kept in \"" + file.Path +
            "\", readable by this user only.");
        return file;
    }
}
