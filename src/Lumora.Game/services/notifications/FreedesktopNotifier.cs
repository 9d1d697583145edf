/*
 * Turns the game's notification ids into D-Bus calls and remembers which server id each one got.
 * Show and Remove start a task and return; the task gets the shared connection from ConnectAsync,
 * opened on first need, then makes its call. A failed Notify ends in GiveUp, which sets a flag
 * that makes later Show and Remove calls return at once. A failed close is only logged, unless
 * there is no bus address.
 */
using System.Collections.Concurrent;
using Lumora.Engine.Diagnostics;
using Tmds.DBus.Protocol;

namespace Lumora.Game.Services.Notifications;

/// <summary>
/// Shows notifications through the desktop's notification service (org.freedesktop.Notifications
/// on the session bus). Calls go out on a worker and never hold up the frame; with no session
/// bus or no service the first failure is logged once and later notifications are dropped.
/// </summary>
public sealed class FreedesktopNotifier : INotificationDisplay, IDisposable
{
    private const string Service = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";
    private const string Interface = "org.freedesktop.Notifications";
    private static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(3);

    private readonly string? address;
    /// <summary>
    /// Game id to the id the server returned. An entry is written only after a Notify reply
    /// arrives, and Remove takes it out.
    /// </summary>
    private readonly ConcurrentDictionary<int, uint> shown = new();
    /// <summary>
    /// Lets one task at a time through ConnectAsync, so tasks started together share one connection
    /// instead of opening several.
    /// </summary>
    private readonly SemaphoreSlim gate = new(1, 1);
    private DBusConnection? connection;
    /// <summary>
    /// Written on worker tasks and read by callers of Show and Remove, hence volatile; nothing sets
    /// it back to false.
    /// </summary>
    private volatile bool unavailable;
    private int warned;

    /// <param name="address">The session bus address; none: the desktop's own.</param>
    public FreedesktopNotifier(string? address = null) => this.address = address ?? DBusAddress.Session;

    /// <summary>The application name the desktop shows beside each notification.</summary>
    public string ApplicationName { get; init; } = "Lumora";

    public void Show(int id, string title, string body)
    {
        if (unavailable) return;
        _ = Task.Run(() => NotifyAsync(id, title, body));
    }

    public void Remove(int id)
    {
        // Taking the entry out first means a second Remove of the same id does nothing, and a
        // later Show of it starts a new notification.
        if (unavailable || !shown.TryRemove(id, out var serverId)) return;
        _ = Task.Run(() => CloseAsync(serverId));
    }

    public void Dispose()
    {
        connection?.Dispose();
        gate.Dispose();
    }

    /// <summary>
    /// Catches the expected bus failures itself, because Show discards the task and nobody would
    /// see the exception.
    /// </summary>
    internal async Task NotifyAsync(int id, string title, string body)
    {
        try
        {
            var c = await ConnectAsync().ConfigureAwait(false);
            if (c is null) return;
            // Leaves 0 when the id has no entry, which the service takes as a new notification;
            // otherwise the earlier server id makes it replace that one in place.
            shown.TryGetValue(id, out var replaces);
            var writer = c.GetMessageWriter();
            MessageBuffer message;
            try
            {
                // The signature fixes the order and types of the writes below: s name, u replaced
                // id, s icon, s title, s body, as actions, a{sv} hints, i expiry. Changing one
                // write means changing the signature too.
                writer.WriteMethodCallHeader(Service, ObjectPath, Interface, "Notify", "susssasa{sv}i", MessageFlags.None);
                writer.WriteString(ApplicationName);
                writer.WriteUInt32(replaces);
                writer.WriteString(string.Empty);
                writer.WriteString(title);
                writer.WriteString(body);
                writer.WriteArray(Array.Empty<string>());
                writer.WriteDictionaryEnd(writer.WriteDictionaryStart());
                // An expiry of -1 leaves it to the desktop how long the notification stays.
                writer.WriteInt32(-1);
                message = writer.CreateMessage();
            }
            finally
            {
                writer.Dispose();
            }
            // The reply's single uint is the server id, needed later to replace or close the
            // notification. The wait ends with a TimeoutException after three seconds.
            var serverId = await c.CallMethodAsync(message, static (m, _) => m.GetBodyReader().ReadUInt32(), null).WaitAsync(CallTimeout).ConfigureAwait(false);
            shown[id] = serverId;
        }
        catch (Exception e) when (e is DBusConnectionException or DBusErrorReplyException or DBusMessageException or TimeoutException or InvalidOperationException or IOException or ObjectDisposedException)
        {
            GiveUp(e.Message);
        }
    }

    private async Task CloseAsync(uint serverId)
    {
        try
        {
            var c = await ConnectAsync().ConfigureAwait(false);
            if (c is null) return;
            var writer = c.GetMessageWriter();
            MessageBuffer message;
            try
            {
                writer.WriteMethodCallHeader(Service, ObjectPath, Interface, "CloseNotification", "u", MessageFlags.None);
                writer.WriteUInt32(serverId);
                message = writer.CreateMessage();
            }
            finally
            {
                writer.Dispose();
            }
            await c.CallMethodAsync(message).WaitAsync(CallTimeout).ConfigureAwait(false);
        }
        catch (Exception e) when (e is DBusConnectionException or DBusErrorReplyException or DBusMessageException or TimeoutException or InvalidOperationException or IOException or ObjectDisposedException)
        {
            // A notification the desktop has closed already answers an error; nothing is lost.
            Log.Info("[Notifications] A notification could not be taken away: " + e.Message);
        }
    }

    private async Task<DBusConnection?> ConnectAsync()
    {
        await gate.WaitAsync().ConfigureAwait(false);
        try
        {
            // Checked inside the gate, so a task that waited while another connected picks up that
            // connection, and one that waited through a failed Notify connection does not try
            // again.
            if (connection is not null || unavailable) return connection;
            if (string.IsNullOrWhiteSpace(address))
            {
                GiveUp("there is no session bus");
                return null;
            }
            var c = new DBusConnection(address);
            try
            {
                await c.ConnectAsync().AsTask().WaitAsync(CallTimeout).ConfigureAwait(false);
            }
            catch
            {
                // The field is not assigned yet, so Dispose could not reach this connection; it is
                // released here before the caller handles the failure.
                c.Dispose();
                throw;
            }
            connection = c;
            return c;
        }
        finally
        {
            gate.Release();
        }
    }

    private void GiveUp(string why)
    {
        unavailable = true;
        // Several tasks may fail together; the exchange returns 0 to the first of them only, so
        // one warning is written.
        if (Interlocked.Exchange(ref warned, 1) == 0)
            Log.Warning("[Notifications] The desktop's notification service cannot be reached (" + why + "); the game goes on without showing notifications.");
    }
}
