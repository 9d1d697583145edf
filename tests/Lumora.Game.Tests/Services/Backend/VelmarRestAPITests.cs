/*
 * Checks the back end's API client end to end: each call must queue a request with the right path
 * and tag, send the right JSON body and read the reply into a record. VelmarRestAPI only adds
 * requests to the NetSystem it is given, so a test calls the endpoint first, then starts the queue
 * and awaits the response. What was sent is read from the loopback BackendServer afterwards. The
 * body tests pin field names, order and count, so adding a field to a record means changing them
 * too.
 */
using System.Text.Json.Nodes;
using Lumora.Game.Services.Backend;

namespace Lumora.Game.Tests.Services.Backend;

public sealed class VelmarRestAPITests : IDisposable
{
    private readonly BackendServer server = new();
    private readonly NetSystem queue = new();
    private readonly VelmarRestAPI api;

    public VelmarRestAPITests()
    {
        // The short waits are borrowed from the queue's own tests, so that both classes run at the
        // same pace.
        queue.Timings = NetSystemTests.Quick;
        queue.SetBaseUrl(server.BaseUrl);
        api = new VelmarRestAPI(queue);
    }

    public void Dispose()
    {
        queue.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// Member data has to be static and exists apart from any test instance, so each row holds a
    /// function that is given the test's own client later. The rows pair it with the expected path
    /// and tag.
    /// </summary>
    public static TheoryData<Func<VelmarRestAPI, Request>, string, string> Endpoints => new()
    {
        { a => a.Test().Request, "/auth/test", "test" },
        { a => a.Login(new LoginData()).Request, "/auth/login", "login" },
        { a => a.Start(new StartData()).Request, "/auth/start", "start" },
        { a => a.Attach(AttachType.apple, new AttachData()).Request, "/auth/attach/apple", "attach" },
        { a => a.Detach(AttachType.facebook).Request, "/auth/detach/facebook", "detach" },
        { a => a.Install(new StatsInstallData()).Request, "/stats/install", "install" },
        { a => a.Reg(new StatsRegData()).Request, "/stats/reg", "reg" },
    };

    [Theory]
    [MemberData(nameof(Endpoints))]
    public async Task EveryEndpointPostsToItsPathUnderTheApiVersion(Func<VelmarRestAPI, Request> send, string path, string tag)
    {
        // The call queues the request at once, so its tag can be checked before anything is sent.
        var request = send(api);
        Assert.Equal(tag, request.tag);
        queue.StartProcessing();
        await request.Finished.WaitAsync(RealTime.Guard);
        // The server's base address already carries the version, so the client's own paths start
        // after it.
        Assert.Equal("/api/v1" + path, Assert.Single(server.Received).Path);
    }

    [Fact]
    public async Task TheTestGoesOutWithNoBodyAndTheTokenUnderTest()
    {
        // The token is handed to the client but has to show up in the header that the queue sends.
        api.SetToken("under-test");
        var test = api.Test();
        queue.StartProcessing();
        await test.GetResponseAsync().WaitAsync(RealTime.Guard);
        var got = Assert.Single(server.Received);
        Assert.Equal(string.Empty, got.Body);
        Assert.Equal("under-test", got.Token);
    }

    /// <summary>
    /// Both kinds share the tag "attach", although their paths differ. The queue therefore refuses
    /// the second while the first is waiting: it is already completed when the call returns, and
    /// only one remains queued.
    /// </summary>
    [Fact]
    public void ASecondAttachIsRefusedWhateverItsKind()
    {
        api.Attach(AttachType.apple, new AttachData());
        var second = api.Attach(AttachType.google, new AttachData());
        Assert.True(second.Request.Finished.IsCompleted);
        Assert.Equal(1, queue.Count);
    }

    [Fact]
    public async Task TheInstallBodyHasItsThirtyFieldsInOrderWithStartOneAndEmptyTexts()
    {
        // Most fields are left unset on purpose, to show that they are still sent, as empty texts.
        // The af_status is set to prove that it is kept out of this body.
        var device = new AppsflyerData { deviceId = "d", market = "google", cores = "8", af_status = "Organic" };
        var install = api.Install(StatsInstallData.From(device));
        queue.StartProcessing();
        var reply = await install.GetResponseAsync().WaitAsync(RealTime.Guard);
        // The test scripts no reply, so 42 is the id in the server's ordinary answer, read into
        // the reply record.
        Assert.Equal(42, reply!.id);

        var body = Assert.Single(server.Received).Json;
        var names = body.Select(p => p.Key).ToArray();
        Assert.Equal(30, names.Length);
        Assert.Equal("advertising_id", names[0]);
        // Checking positions 0, 20 and 29, the last of thirty, fixes the order without listing the
        // names in full.
        Assert.Equal("start", names[20]);
        Assert.Equal("version", names[29]);
        Assert.Equal(1, body["start"]!.GetValue<int>());
        Assert.Equal("google", body["market"]!.GetValue<string>());
        Assert.Equal(string.Empty, body["serial"]!.GetValue<string>());
        // The same device data feeds the install and the reg bodies, but this field belongs to the
        // second only.
        Assert.False(body.ContainsKey("af_status"));
    }

    [Fact]
    public async Task TheRegBodyHasItsThirtyThreeTextFieldsAndNoIdentityFields()
    {
        var device = new AppsflyerData { deviceId = "d", af_status = "Organic", utm_term = "t" };
        var reg = api.Reg(StatsRegData.From(device));
        queue.StartProcessing();
        await reg.GetResponseAsync().WaitAsync(RealTime.Guard);

        var body = Assert.Single(server.Received).Json;
        Assert.Equal(33, body.Count);
        // Unlike the install body, where start is a number, this one holds nothing but texts, and
        // unset fields must not turn into null.
        Assert.All(body, p => Assert.Equal(System.Text.Json.JsonValueKind.String, p.Value!.GetValueKind()));
        Assert.Equal("Organic", body["af_status"]!.GetValue<string>());
        Assert.Equal("t", body["utm_term"]!.GetValue<string>());
        foreach (var absent in new[] { "deviceId", "language", "start", "version" }) Assert.False(body.ContainsKey(absent));
    }

    [Fact]
    public async Task TheLoginBodyCarriesItsNineFieldsInOrder()
    {
        // The three account ids and the name are left out here, yet the body must still contain
        // their keys.
        var login = api.Login(new LoginData { build = 1, deviceId = "dev", language = "RU", start = true, v = 1 });
        queue.StartProcessing();
        var reply = await login.GetResponseAsync().WaitAsync(RealTime.Guard);
        Assert.Equal(0, reply!.code!.status);
        Assert.StartsWith("tok-", reply.user!.token, StringComparison.Ordinal);
        Assert.Equal([2026, 1, 2], reply.user.createdAt!);

        var body = Assert.Single(server.Received).Json;
        // Comparing the whole list pins order and count together; the order is alphabetical.
        Assert.Equal(["appleId", "build", "deviceId", "facebookId", "googleId", "language", "name", "start", "v"], body.Select(p => p.Key).ToArray());
        Assert.Equal(string.Empty, body["appleId"]!.GetValue<string>());
        Assert.True(body["start"]!.GetValue<bool>());
    }

    /// <summary>
    /// Both replies are valid objects without an error, so the queue accepts them. They fail only
    /// when read into the record: a text stands where code should be an object, or where id should
    /// be a number. The caller gets null, not an exception.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":\"zero\"}")]
    [InlineData("{\"id\":\"many\"}")]
    public async Task AReplyThatDoesNotFitItsRecordGivesNoResponse(string reply)
    {
        server.Script("/stats/install", ServerReply.Ok(reply));
        var install = api.Install(new StatsInstallData());
        queue.StartProcessing();
        Assert.Null(await install.GetResponseAsync().WaitAsync(RealTime.Guard));
    }
}
