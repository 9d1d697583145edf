/*
 * Tests what happens when the desktop keyring can't be reached over its bus.
 * `SecretServiceCredentialStore` must then report itself unavailable with a reason and return
 * failure from its calls instead of throwing. `CredentialStoreFactory.Open` must fall back to a
 * `FileCredentialStore` in the data folder. No test needs a working keyring.
 */
using System.Net.Sockets;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Storage;

namespace Lumora.Engine.Tests.Storage;

public class SecretServiceCredentialStoreTests
{
    [Theory]
    [InlineData("unix:path=/nonexistent/lumora-test/bus")]
    [InlineData("")]
    [InlineData("not a bus address")]
    public void WithoutABusTheKeyringIsUnavailableAndCallsFailQuietly(string address)
    {
        using var capture = new LogCapture();
        using var store = new SecretServiceCredentialStore(address);
        Assert.False(store.IsAvailable);
        Assert.False(string.IsNullOrEmpty(store.UnavailableReason));
        Assert.Null(store.Get("token"));
        Assert.False(store.Set("token", "s3cr3t"));
        Assert.False(store.Delete("token"));
        // Looks through the captured messages of all levels, since a failed `Set` is a likely
        // place for a secret to slip into the log.
        Assert.DoesNotContain(capture.AllMessages, m => m.Contains("s3cr3t"));
    }

    [Fact]
    public void ABusThatNeverAnswersCountsAsUnavailableAfterTheTimeout()
    {
        using var folder = new TempFolder();
        var socketPath = folder.File("bus");
        using var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        listener.Bind(new UnixDomainSocketEndPoint(socketPath));
        // Listening without accepting lets the client connect through the backlog, but nobody ever
        // replies. That separates a silent bus from a missing one.
        listener.Listen();

        // A short timeout keeps the test quick; without any limit the store would wait here
        // forever.
        using var store = new SecretServiceCredentialStore("unix:path=" + socketPath, TimeSpan.FromMilliseconds(200));
        Assert.False(store.IsAvailable);
        Assert.Contains("no answer", store.UnavailableReason);
    }

    [Fact]
    public void FactoryFallsBackToTheProtectedFileInTheDataFolder()
    {
        using var folder = new TempFolder();
        using var capture = new LogCapture();
        var store = CredentialStoreFactory.Open(folder.Path, "unix:path=/nonexistent/lumora-test/bus");
        var file = Assert.IsType<FileCredentialStore>(store);
        Assert.Equal(folder.File(FileCredentialStore.FileName), file.Path);
        Assert.True(store.Set("token", "s3cr3t"));
        Assert.Equal("s3cr3t", store.Get("token"));
        // The fallback is announced once as an ordinary message, not as a warning, because the
        // file store works.
        var line = Assert.Single(capture.Messages(LogLevel.Log));
        Assert.StartsWith("[Credentials] The desktop keyring is not available", line);
        Assert.DoesNotContain(capture.AllMessages, m => m.Contains("s3cr3t"));
    }
}
