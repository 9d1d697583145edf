/*
 * Drives a NetSystem request queue against a loopback BackendServer and checks both what reaches
 * the wire and how each Request ends. The constructor shortens the queue's waits and points it at
 * the server. A typical test scripts replies by path, adds requests, calls StartProcessing and
 * awaits Request.Finished, which yields the reply text on success and null on failure. The
 * server's record is read only after that await, because the exchange runs in the background. The
 * awaits are bounded by RealTime.Guard, so a stalled queue fails its test instead of hanging the
 * run.
 */
using Lumora.Game.Services.Backend;

namespace Lumora.Game.Tests.Services.Backend;

public sealed class NetSystemTests : IDisposable
{
    /// <summary>The queue's waits shortened; the time allowed stays long enough for a loopback reply.</summary>
    internal static readonly NetTimings Quick = new()
    {
        Pace = TimeSpan.FromMilliseconds(5),
        TimeAllowed = TimeSpan.FromSeconds(5),
    };

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the server's record and the
    /// queue start empty and no case sees another's requests.
    /// </summary>
    private readonly BackendServer server = new();
    private readonly NetSystem queue = new();

    public NetSystemTests()
    {
        queue.Timings = Quick;
        queue.SetBaseUrl(server.BaseUrl);
    }

    public void Dispose()
    {
        // The queue goes first, so that it is not still sending when its server disappears.
        queue.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// Builds a request whose action appends the reply text to the given list, so a list that stays
    /// empty proves that the action never ran. Without a list the action does nothing. The request
    /// is only built here; the test must still pass it to AddRequest.
    /// </summary>
    private static Request Post(string path, string? tag = null, string body = "{}", List<string>? calls = null)
    {
        var request = new Request(path, tag, text => calls?.Add(text));
        request.SetPostData(body);
        return request;
    }

    [Fact]
    public async Task RequestsGoOutOneAtATimeInOrderAsJsonPosts()
    {
        var first = Post("/stats/a", body: "{\"n\":1}");
        var second = Post("/stats/b", body: "{\"n\":2}");
        // Both requests are waiting before processing starts, which gives the queue the chance to
        // overlap or reorder them.
        queue.AddRequest(first);
        queue.AddRequest(second);
        queue.StartProcessing();
        Assert.NotNull(await second.Finished.WaitAsync(RealTime.Guard));
        Assert.NotNull(await first.Finished.WaitAsync(RealTime.Guard));

        Assert.Equal(["/api/v1/stats/a", "/api/v1/stats/b"], server.Paths);
        // The order of the paths alone would not rule out an overlap; a peak of one request in
        // flight does.
        Assert.Equal(1, server.MostInFlight);
        Assert.All(server.Received, r => Assert.Equal("POST", r.Method));
        Assert.All(server.Received, r => Assert.Equal("application/json", r.ContentType));
        Assert.Equal("{\"n\":2}", server.Received[1].Body);
    }

    [Fact]
    public async Task AFailingServerIsTriedThreeTimesThenTheRequestFailsAndTheNextGoesOut()
    {
        // Four failures are scripted although three tries are expected: a fourth try would also
        // get a 500 and be counted, so a count of three shows that the queue gave up by itself.
        server.Script("/auth/login", new ServerReply(500, "{}"), new ServerReply(500, "{}"), new ServerReply(500, "{}"), new ServerReply(500, "{}"));
        var calls = new List<string>();
        var failing = Post("/auth/login", "login", calls: calls);
        var next = Post("/stats/reg");
        queue.AddRequest(failing);
        queue.AddRequest(next);
        queue.StartProcessing();

        Assert.Null(await failing.Finished.WaitAsync(RealTime.Guard));
        Assert.NotNull(await next.Finished.WaitAsync(RealTime.Guard));
        Assert.Equal(3, server.Paths.Count(p => p == "/api/v1/auth/login"));
        // The last path received belongs to the next request, so the tries of the failing one came
        // before it rather than mixed with it.
        Assert.Equal("/api/v1/stats/reg", server.Paths[^1]);
        Assert.Empty(calls);
    }

    [Fact]
    public async Task AReplyLaterThanTheTimeAllowedIsAbandonedAndSentAgain()
    {
        // Four seconds against three, scaled down.
        queue.Timings = Quick with { TimeAllowed = TimeSpan.FromMilliseconds(300) };
        // The reply is held back 400 ms against the 300 ms allowed, so the first try runs out of
        // time. Only one reply is scripted, and the repeat gets the server's ordinary prompt
        // answer.
        server.Script("/auth/test", new ServerReply(200, "{\"code\":{\"status\":0}}", TimeSpan.FromMilliseconds(400)));
        var request = Post("/auth/test", "test");
        queue.AddRequest(request);
        queue.StartProcessing();

        Assert.NotNull(await request.Finished.WaitAsync(RealTime.Guard));
        // The server counts both arrivals, the abandoned one and the repeat that succeeded.
        Assert.Equal(2, server.Paths.Count);
    }

    /// <summary>
    /// The last two rows fix the edge of the rule: "pay" inside a host name is enough for the long
    /// limit, but at the very start of the text it is not.
    /// </summary>
    [Theory]
    [InlineData("http://h/api/v1/auth/test", 3)]
    [InlineData("http://h/api/v1/shop/pay", 15)]
    [InlineData("http://payments/api/v1/x", 15)]
    [InlineData("pay/api", 3)]
    public void PaymentAddressesGetFifteenSecondsOthersThree(string url, int seconds) =>
        Assert.Equal(TimeSpan.FromSeconds(seconds), NetTimings.Default.TimeAllowedFor(url));

    /// <summary>
    /// The replies arrive without an HTTP failure and are still turned down: an array, text that is
    /// not JSON, an empty body, an error text, and an error that is an object instead of a text.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("plain text")]
    [InlineData("")]
    [InlineData("{\"error\":\"boom\"}")]
    [InlineData("{\"error\":{\"why\":1}}")]
    public async Task AReplyThatIsNotAnAcceptedObjectIsNeitherRetriedNorHandled(string reply)
    {
        server.Script("/stats/x", ServerReply.Ok(reply));
        var calls = new List<string>();
        var request = Post("/stats/x", calls: calls);
        queue.AddRequest(request);
        queue.StartProcessing();

        Assert.Null(await request.Finished.WaitAsync(RealTime.Guard));
        // A 500 is tried three times, but a reply that arrived and was turned down is final, so
        // the server sees a single request.
        Assert.Single(server.Paths);
        Assert.Empty(calls);
    }

    /// <summary>
    /// An error field that is empty or null counts as no error, the same as a missing one.
    /// </summary>
    [Theory]
    [InlineData("{\"error\":\"\",\"id\":1}")]
    [InlineData("{\"error\":null}")]
    [InlineData("{\"id\":1}")]
    public async Task AnObjectWithoutAnErrorTextIsHandedToTheAction(string reply)
    {
        server.Script("/stats/x", ServerReply.Ok(reply));
        var calls = new List<string>();
        var request = Post("/stats/x", calls: calls);
        queue.AddRequest(request);
        queue.StartProcessing();

        // The same unaltered text comes out in three places: the result of Finished, the argument
        // of the action and the response field.
        Assert.Equal(reply, await request.Finished.WaitAsync(RealTime.Guard));
        Assert.Equal([reply], calls);
        Assert.Equal(reply, request.response);
    }

    [Fact]
    public async Task ATagIsRefusedOnlyWhileTheFirstIsQueued()
    {
        var first = Post("/auth/login", "login");
        var duplicate = Post("/auth/login", "login");
        // An empty tag is no tag, so these two do not exclude each other even though their paths
        // are the same.
        var untagged1 = Post("/stats/a", "");
        var untagged2 = Post("/stats/a", "");
        queue.AddRequest(first);
        queue.AddRequest(duplicate);
        queue.AddRequest(untagged1);
        queue.AddRequest(untagged2);
        // The duplicate ends with null before StartProcessing is called, so the refusal happens in
        // AddRequest. Three remain queued: the first login and the two untagged requests.
        Assert.Null(await duplicate.Finished.WaitAsync(RealTime.Guard));
        Assert.Equal(3, queue.Count);

        queue.StartProcessing();
        // Requests go out in order, so once the last one has finished the login ahead of it has
        // left the queue and its tag is free again.
        await untagged2.Finished.WaitAsync(RealTime.Guard);
        var later = Post("/auth/login", "login");
        queue.AddRequest(later);
        Assert.NotNull(await later.Finished.WaitAsync(RealTime.Guard));
        // The two logins that arrive are the first and the later one; the duplicate never reached
        // the server.
        Assert.Equal(2, server.Paths.Count(p => p == "/api/v1/auth/login"));
    }

    [Fact]
    public async Task TheTokenHeaderIsSentOnlyWhenThereIsOne()
    {
        var without = Post("/stats/a");
        queue.AddRequest(without);
        queue.StartProcessing();
        await without.Finished.WaitAsync(RealTime.Guard);
        // The token is set while the queue is already running, and the next request must pick it
        // up without a restart.
        queue.SetAuthToken("t-1");
        var with = Post("/stats/a");
        queue.AddRequest(with);
        await with.Finished.WaitAsync(RealTime.Guard);

        Assert.Null(server.Received[0].Token);
        Assert.Equal("t-1", server.Received[1].Token);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task AReplyLargerThanAnyTheBackEndSendsIsAFailureReadNoFurther(bool unmeasured)
    {
        // The padding is four times the largest accepted reply, and 4L makes the product a long.
        // Three copies are scripted so that a repeated try, if there is one, meets the oversized
        // reply again and not an ordinary one.
        var huge = new ServerReply(200, "{\"code\":{\"status\":0}}") { Padding = 4L * NetSystem.MaxReplyBytes, Unmeasured = unmeasured };
        server.Script("/stats/a", huge, huge, huge);
        var calls = new List<string>();
        var request = Post("/stats/a", calls: calls);
        queue.AddRequest(request);
        queue.StartProcessing();

        Assert.Null(await request.Finished.WaitAsync(RealTime.Guard));
        Assert.Empty(calls);
    }

    [Theory]
    [InlineData("tok\r\nX-Injected: 1")]
    [InlineData("two words")]
    [InlineData("accented-é")]
    [InlineData("LONG")]
    public async Task ATokenThatIsNotShortVisibleTextIsNeverSent(string token)
    {
        // An attribute argument must be a constant, so the word LONG stands in the row for a text
        // of 2,097,152 characters that is built here.
        if (token == "LONG") token = new string('a', 2 * 1024 * 1024);
        queue.SetAuthToken(token);
        var request = Post("/stats/a");
        queue.AddRequest(request);
        queue.StartProcessing();
        await request.Finished.WaitAsync(RealTime.Guard);

        // The unusable token does not stop the request: it still goes out once, without the token
        // header.
        var received = Assert.Single(server.Received);
        Assert.Null(received.Token);
        // The first row holds a line break followed by a header line. Written out raw, it would
        // reach the server as a header of its own, which is why the names are checked as well as
        // the token.
        Assert.DoesNotContain("X-Injected", received.HeaderNames);
    }

    [Fact]
    public async Task ATokenTheServerCannotReadIsDroppedAndTheNextRequestsGoWithoutIt()
    {
        // Status 431 means that the request's header fields are too large. It is scripted once, so
        // whatever follows gets an ordinary reply.
        server.Script("/stats/a", new ServerReply(431, ""));
        var refused = 0;
        queue.TokenRefused += () => refused++;
        queue.SetAuthToken("t-1");
        var first = Post("/stats/a");
        var second = Post("/stats/b");
        queue.AddRequest(first);
        queue.AddRequest(second);
        queue.StartProcessing();
        await second.Finished.WaitAsync(RealTime.Guard);

        Assert.Equal(1, refused);
        Assert.Equal("t-1", server.Received[0].Token);
        // Skipping the first exchange covers whatever came after it, a repeat of the first request
        // as well as the second one: the token must be gone from then on.
        Assert.All(server.Received.Skip(1), r => Assert.Null(r.Token));
    }

    [Theory]
    [InlineData(301)]
    [InlineData(302)]
    [InlineData(303)]
    [InlineData(307)]
    [InlineData(308)]
    public async Task ARedirectToAnotherOriginIsNotFollowedAndTheTokenStaysHome(int status)
    {
        // A second server listens at its own address, which makes it another origin even though
        // both are on the loopback.
        using var elsewhere = new BackendServer();
        using var log = new LogLines();
        // If the redirect were followed, this reply would be accepted and the action would run, so
        // the null result and the empty list below could not hold.
        elsewhere.Script("/stats/a", ServerReply.Ok("{\"code\":{\"status\":0},\"id\":99}"));
        server.Script("/stats/a", ServerReply.Redirect(status, elsewhere.BaseUrl + "/stats/a"));
        queue.SetAuthToken("t-secret");
        var calls = new List<string>();
        var request = Post("/stats/a", calls: calls);
        queue.AddRequest(request);
        queue.StartProcessing();

        Assert.Null(await request.Finished.WaitAsync(RealTime.Guard));
        Assert.Empty(calls);
        Assert.Empty(elsewhere.Received);
        // Asking again would be sent the same way: one exchange, one line.
        Assert.Single(server.Received);
        var line = Assert.Single(log.Lines, l => l.Contains("redirect", StringComparison.Ordinal));
        Assert.Contains("another origin", line, StringComparison.Ordinal);
        // The lines are joined so that the token is looked for in the whole log and not just in
        // the warning.
        Assert.DoesNotContain("t-secret", string.Join("\n", log.Lines), StringComparison.Ordinal);
    }

    /// <summary>
    /// The first two rows leave the web's schemes and must be refused at the first reply; the third
    /// points back at itself and must be cut off by the limit on redirects.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd", "\"file:\" address")]
    [InlineData("ftp://127.0.0.1/x", "\"ftp:\" address")]
    [InlineData("/stats/loop", "more than 5 times")]
    public async Task ARedirectOutOfTheWebOrRoundInCirclesIsRefusedWithOneWarningAndNoException(string location, string reason)
    {
        using var log = new LogLines();
        var absolute = location.StartsWith('/') ? server.BaseUrl + location : location;
        // Ten redirects are more than the queue will follow, so the loop is ended by its limit and
        // not by the script running out.
        server.Script("/stats/loop", Enumerable.Repeat(ServerReply.Redirect(302, absolute), 10).ToArray());
        var request = Post("/stats/loop");
        queue.AddRequest(request);
        queue.StartProcessing();

        Assert.Null(await request.Finished.WaitAsync(RealTime.Guard));
        var line = Assert.Single(log.Lines, l => l.Contains("redirect", StringComparison.Ordinal));
        Assert.Contains(reason, line, StringComparison.Ordinal);
        // The second pattern is how a stack trace line begins, so a trace printed without the word
        // Exception is caught too.
        Assert.DoesNotContain(log.Lines, l => l.Contains("Exception", StringComparison.Ordinal) || l.Contains("   at ", StringComparison.Ordinal));
        // The loop costs six requests, the first one and the five redirects followed; the other
        // schemes cost only the first.
        Assert.Equal(location.StartsWith('/') ? 6 : 1, server.Received.Count);
    }

    /// <summary>
    /// A 307 repeats the request with its method and body, while a 302 turns the POST into a GET
    /// that carries no body. The token is sent along in both cases.
    /// </summary>
    [Theory]
    [InlineData(307, "POST")]
    [InlineData(302, "GET")]
    public async Task ARedirectWithinTheBackEndIsFollowedWithItsToken(int status, string method)
    {
        // The location is a bare path, so the queue has to resolve it against the address that it
        // has just asked.
        server.Script("/stats/old", ServerReply.Redirect(status, "/api/v1/stats/new"));
        server.Script("/stats/new", ServerReply.Ok("{\"code\":{\"status\":0}}"));
        queue.SetAuthToken("t-1");
        var request = Post("/stats/old", body: "{\"n\":1}");
        queue.AddRequest(request);
        queue.StartProcessing();

        Assert.NotNull(await request.Finished.WaitAsync(RealTime.Guard));
        Assert.Equal(["/api/v1/stats/old", "/api/v1/stats/new"], server.Paths);
        var moved = server.Received[1];
        Assert.Equal(method, moved.Method);
        Assert.Equal("t-1", moved.Token);
        Assert.Equal(method == "POST" ? "{\"n\":1}" : string.Empty, moved.Body);
    }

    [Fact]
    public async Task TheServersErrorTextIsLoggedOnOneLine()
    {
        using var log = new LogLines();
        // The doubled backslashes put JSON escapes in the reply, so the parsed error text holds a
        // real line break and a real escape character.
        server.Script("/stats/a", ServerReply.Ok("{\"error\":\"bad\\n2026-12-27T00:00:00.000Z ERROR forged\\u001b[31m\"}"));
        var request = Post("/stats/a");
        queue.AddRequest(request);
        queue.StartProcessing();
        await request.Finished.WaitAsync(RealTime.Guard);

        var line = Assert.Single(log.Lines, l => l.StartsWith("[NetSystem] Server send error", StringComparison.Ordinal));
        // In the log both appear as visible escape sequences. The text therefore stays on one line
        // and cannot pass for a separate log entry or change the terminal's colours.
        Assert.Equal("[NetSystem] Server send error: bad\\n2026-12-27T00:00:00.000Z ERROR forged\\u001b[31m", line);
    }

    /// <summary>
    /// Three ways to have no back end: no address, a text that is not an address, and a well-formed
    /// address whose port refuses the connection.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not an address")]
    [InlineData("http://127.0.0.1:1/api/v1")]
    public async Task ABackEndThatCannotBeReachedFailsTheRequestWithoutThrowing(string baseUrl)
    {
        queue.SetBaseUrl(baseUrl);
        var request = Post("/auth/test", "test");
        queue.AddRequest(request);
        queue.StartProcessing();
        Assert.Null(await request.Finished.WaitAsync(RealTime.Guard));
        // A failed request must also leave the queue, or it would block the ones behind it.
        Assert.Equal(0, queue.Count);
    }

    [Fact]
    public async Task DisposingTheQueueFailsWhatIsStillQueued()
    {
        var request = Post("/stats/a");
        queue.AddRequest(request);
        // Processing never started, so only Dispose can complete the request. The class's own
        // Dispose then calls it again, which means that the queue must tolerate a second call.
        queue.Dispose();
        Assert.Null(await request.Finished.WaitAsync(RealTime.Guard));
    }

    /// <summary>
    /// The two kinds of body exclude each other whichever is set first, so both orders are tried,
    /// each with its own message.
    /// </summary>
    [Fact]
    public void ARequestHasEitherARawBodyOrFormFields()
    {
        var raw = new Request("/a");
        raw.SetPostData("{}");
        Assert.Equal("Request already has Post raw data", Assert.Throws<InvalidOperationException>(() => raw.AddParamsPost("k", "v")).Message);
        var form = new Request("/a");
        form.AddParamsPost("k", "v");
        Assert.Equal("Request already has Post params", Assert.Throws<InvalidOperationException>(() => form.SetPostData("{}")).Message);
    }

    /// <summary>
    /// The separator is "?" unless the address already has one after its first character, and then
    /// it is "&amp;". In "?a" the mark is the first character, so it does not count and a second
    /// one is added.
    /// </summary>
    [Theory]
    [InlineData("/a", "/a?x=1&y=2")]
    [InlineData("/a?z=0", "/a?z=0&x=1&y=2")]
    [InlineData("?a", "?a?x=1&y=2")]
    public void QueryParametersAreAppendedAfterTheFirstCharacter(string url, string expected)
    {
        var request = new Request(url);
        request.AddParamsGet("x", "1");
        request.AddParamsGet("y", "2");
        // Adding a key again neither replaces the first value nor appends a second one, so x stays
        // 1 in the expected address.
        request.AddParamsGet("x", "ignored");
        Assert.Equal(expected, request.GetUrlWithGetParams());
    }
}
