using System.Globalization;
using System.Text;
using Lumora.Engine.Diagnostics;
using Tmds.DBus.Protocol;

namespace Lumora.Engine.Storage;

/// <summary>
/// Credentials in the desktop's keyring (the Secret Service on the session bus: GNOME Keyring,
/// KWallet and others). Each credential is one item of the default collection with the attributes
/// <c>application</c> = "lumora" and <c>name</c> = its name; a locked item or collection is
/// unlocked first, which may show the desktop's password prompt.
/// <para><see cref="IsAvailable"/> connects on first use and is false when there is no session bus,
/// no keyring answers within the connect timeout (about a second), or the keyring has no default
/// collection. Calls block the calling thread until the keyring answers (a few seconds at most,
/// longer only while the desktop shows an unlock prompt). Thread-safe.</para>
/// </summary>
public sealed partial class SecretServiceCredentialStore : ICredentialStore, IDisposable
{
    /// <summary>The value of the <c>application</c> attribute of every item this game stores.</summary>
    public const string ApplicationName = "lumora";

    /// <summary>How long the first connection may take before the keyring counts as unavailable.</summary>
    public static readonly TimeSpan DefaultConnectTimeout = TimeSpan.FromSeconds(1);

    private const string LogPrefix = "[Credentials] ";

    private readonly object gate = new();
    private readonly string? busAddress;
    private readonly TimeSpan connectTimeout;
    private DBusConnection? connection;
    private string? sessionPath;
    private bool probed;
    private bool disposed;

    /// <param name="busAddress">The D-Bus address of the session bus; null for the desktop's own (<c>DBUS_SESSION_BUS_ADDRESS</c>).</param>
    /// <param name="connectTimeout">How long connecting may take; default <see cref="DefaultConnectTimeout"/>.</param>
    public SecretServiceCredentialStore(string? busAddress = null, TimeSpan? connectTimeout = null)
    {
        this.busAddress = busAddress ?? DBusAddress.Session;
        this.connectTimeout = connectTimeout ?? DefaultConnectTimeout;
    }

    /// <summary>Whether the keyring answers; connects on first use. Never throws.</summary>
    public bool IsAvailable
    {
        get
        {
            lock (gate) return EnsureConnected();
        }
    }

    /// <summary>Why the keyring is not available, once <see cref="IsAvailable"/> said false; null otherwise.</summary>
    public string? UnavailableReason { get; private set; }

    public string? Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (gate)
        {
            if (!EnsureConnected()) return null;
            var c = connection!;
            var session = sessionPath!;
            return Run("read the credential \"" + name + "\"", () => GetAsync(c, session, name), fallback: null);
        }
    }

    public bool Set(string name, string secret)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(secret);
        lock (gate)
        {
            if (!EnsureConnected()) return false;
            var c = connection!;
            var session = sessionPath!;
            return Run("store the credential \"" + name + "\"", () => SetAsync(c, session, name, secret), fallback: false);
        }
    }

    public bool Delete(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (gate)
        {
            if (!EnsureConnected()) return false;
            var c = connection!;
            return Run("delete the credential \"" + name + "\"", () => DeleteAsync(c, name), fallback: false);
        }
    }

    /// <summary>Closes the keyring session and the bus connection. Safe to call twice.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            if (connection is { } c && sessionPath is { } session)
            {
                // Best effort and short: the service drops the session with the connection anyway.
                try
                {
                    Task.Run(() => CloseSessionAsync(c, session)).Wait(connectTimeout);
                }
                catch (AggregateException)
                {
                }
            }
            Disconnect();
        }
    }

    private bool EnsureConnected()
    {
        if (disposed) return false;
        if (connection is not null) return true;
        if (probed) return false;
        probed = true;
        if (string.IsNullOrWhiteSpace(busAddress))
        {
            UnavailableReason = "no session bus";
            return false;
        }
        DBusConnection? opened = null;
        try
        {
            opened = new DBusConnection(busAddress);
            var c = opened;
            sessionPath = Task.Run(() => OpenAsync(c)).WaitAsync(connectTimeout).GetAwaiter().GetResult();
            connection = opened;
            UnavailableReason = null;
            return true;
        }
        catch (Exception ex)
        {
            // Also ends a connection attempt that is still under way after the timeout.
            opened?.Dispose();
            UnavailableReason = ex is TimeoutException
                ? "no answer within " + connectTimeout.TotalSeconds.ToString("0.#", CultureInfo.InvariantCulture) + " s"
                : Describe(ex);
            return false;
        }
    }

    /// <summary>Runs one keyring operation to its end; a failure is logged by what was asked, never with a secret.</summary>
    private T Run<T>(string what, Func<Task<T>> operation, T fallback)
    {
        try
        {
            return Task.Run(operation).GetAwaiter().GetResult();
        }
        catch (Exception ex)
        {
            Log.Error(LogPrefix + "Could not " + what + " in the desktop keyring (" + Describe(ex) + ").");
            if (ex is DBusConnectionException or ObjectDisposedException)
            {
                // The bus went away; the next call tries once more to reach it.
                Disconnect();
                probed = false;
            }
            return fallback;
        }
    }

    private void Disconnect()
    {
        connection?.Dispose();
        connection = null;
        sessionPath = null;
    }

    private static string Describe(Exception ex) => ex switch
    {
        AggregateException { InnerException: { } inner } => Describe(inner),
        DBusErrorReplyException reply => reply.ErrorName + ": " + reply.ErrorMessage,
        TimeoutException => "the keyring did not answer in time",
        _ => ex.Message,
    };

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
