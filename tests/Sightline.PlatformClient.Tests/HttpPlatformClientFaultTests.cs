/*
 * Feeds HttpPlatformClient faulty answers from a loopback listener and checks the code, message
 * and exception type that reach the caller. Each listener is given a function from the request
 * line to the answer bytes, and null leaves the request unanswered. Tests that aim past
 * initialisation first let that one call succeed, since other calls need it. TestGame builds the
 * clients and is disposed after each test.
 */
using System.Net;
using System.Net.Sockets;
using Sightline.Game.Platform;
using Sightline.PlatformClient.Tests.Support;

namespace Sightline.PlatformClient.Tests;

/// <summary>
/// A service that is down, hangs, answers garbage or refuses: every such call is a
/// <see cref="PlatformException"/> with a clear message, and only the caller's own cancellation is
/// an <see cref="OperationCanceledException"/>.
/// </summary>
public sealed class HttpPlatformClientFaultTests : IDisposable
{
    private static readonly string[] s_scopes = ["public_profile"];
    /// <summary>
    /// A well-formed initialise answer, code 0 with data, so that a test can get past
    /// initialisation and meet its fault in the call that follows.
    /// </summary>
    private const string InitialisedAnswer = """{"code":0,"message":"ok","data":{"clientId":"x","region":0,"serverTimeMs":1}}""";

    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Gives an address that refuses connections. Port 0 lets the system choose a free port, which
    /// is read while the probe is open; leaving the method disposes the probe and closes the port.
    /// </summary>
    private static Uri NothingListening()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return new Uri($"http://127.0.0.1:{((IPEndPoint)probe.LocalEndpoint).Port}/");
    }

    /// <summary>
    /// Each row is a fault, the expected code and the expected message. Failures without a usable
    /// service answer become 1200, while "error body" keeps the service's own code and message.
    /// Only the row for JSON without a code expects the HTTP status in its message.
    /// </summary>
    public static TheoryData<string, int, string> TransportFaults => new()
    {
        { "nothing listening", 1200, "无法连接平台服务" },
        { "never answers", 1200, "平台服务响应超时" },
        { "html page", 1200, "平台服务返回了无法识别的数据" },
        { "proxy error page", 1200, "平台服务返回了无法识别的数据" },
        { "json without code", 1200, "平台服务返回了无法识别的数据（HTTP 401）" },
        { "error body", 429100, "请求过于频繁" },
        { "json of another shape", 1200, "平台服务返回了无法识别的数据" },
    };

    [Theory]
    [MemberData(nameof(TransportFaults))]
    public async Task A_failed_initialise_is_a_platform_exception_with_the_cause(string fault, int code, string message)
    {
        // The last arm answers "error body". "nothing listening" would fall there too, but its
        // client is never pointed at this listener.
        using var listener = new LoopbackListener(_ => fault switch
        {
            "never answers" => null,
            "html page" => LoopbackListener.Answer(200, "text/html", "<html><body>hello</body></html>"),
            "proxy error page" => LoopbackListener.Answer(502, "text/html", "<html>Bad Gateway</html>"),
            "json without code" => LoopbackListener.Answer(401, "application/json", """{"error":"nope"}"""),
            "json of another shape" => LoopbackListener.Answer(200, "application/json", "[1, 2]"),
            _ => LoopbackListener.Answer(429, "application/json", """{"code":429100,"message":"请求过于频繁","data":null}"""),
        });
        Uri address = fault == "nothing listening" ? NothingListening() : listener.Address;
        // The short timeout is what ends the "never answers" row, after half a second.
        HttpPlatformClient client = _game.Client(address, o => o with { Timeout = TimeSpan.FromMilliseconds(500) });

        var error = await Assert.ThrowsAsync<PlatformException>(() => client.InitialiseAsync(TestGame.Init));

        Assert.Equal((code, message), (error.Code, error.Message));
    }

    /// <summary>
    /// Each row is a call and the HTTP 200 answer it gets. The session rows vary the envelope
    /// around the data; the score rows have no envelope and break the entries, the rank type or the
    /// required open id.
    /// </summary>
    public static TheoryData<string, string> WrongShapes => new()
    {
        { "POST /v1/sessions", """{"code":0,"message":"ok","data":{"accessToken":5}}""" },
        { "POST /v1/sessions", """{"code":0,"message":"ok","data":null}""" },
        { "POST /v1/sessions", """[1,2,3]""" },
        { "GET /v1/leaderboards/AimTrainer/scores", """{"entries":{},"nextPageToken":""}""" },
        { "GET /v1/leaderboards/AimTrainer/scores", """{"entries":[{"rank":"first","user":{"openId":"a"}}]}""" },
        { "GET /v1/leaderboards/AimTrainer/scores", """{"entries":[{"rank":1,"user":{"nickname":"no open id"}}]}""" },
    };

    [Theory]
    [MemberData(nameof(WrongShapes))]
    public async Task A_successful_answer_of_the_wrong_shape_is_code_1200(string call, string answer)
    {
        // Initialisation gets a good answer whichever row runs, so the failure can only come from
        // the call under test.
        using var listener = new LoopbackListener(line => LoopbackListener.Answer(200, "application/json",
            line.StartsWith("POST /v1/clients/initialise", StringComparison.Ordinal) ? InitialisedAnswer : answer));
        HttpPlatformClient client = _game.Client(listener.Address);
        await client.InitialiseAsync(TestGame.Init);

        var error = await Assert.ThrowsAsync<PlatformException>(() => call.StartsWith("POST", StringComparison.Ordinal)
            ? client.LoginAsync(s_scopes, new PlatformCredentials("someone", "password 12"))
            : client.LoadScoresAsync("AimTrainer", "", null, null));

        Assert.Equal(1200, error.Code);
        Assert.Equal("平台服务返回了无法识别的数据", error.Message);
        // Code 1200 is shared with transport faults; the inner FormatException shows that the
        // answer did arrive and failed in reading.
        Assert.IsType<FormatException>(error.InnerException);
    }

    [Fact]
    public async Task Cancelling_a_call_is_an_operation_cancelled_exception_not_a_timeout()
    {
        // Only initialisation is answered. The score request hangs, so it is still under way when
        // the token fires.
        using var listener = new LoopbackListener(line =>
            line.StartsWith("POST /v1/clients/initialise", StringComparison.Ordinal) ? LoopbackListener.Answer(200, "application/json", InitialisedAnswer) : null);
        HttpPlatformClient client = _game.Client(listener.Address, o => o with { Timeout = TimeSpan.FromSeconds(5) });
        await client.InitialiseAsync(TestGame.Init);
        // 150 ms is far below the client's 5 s timeout, so cancellation comes first. A timeout
        // would surface as a PlatformException instead.
        using var cancel = new CancellationTokenSource(TimeSpan.FromMilliseconds(150));

        Exception error = await Record.ExceptionAsync(() => client.LoadScoresAsync("AimTrainer", "", null, null, cancel.Token));

        Assert.IsAssignableFrom<OperationCanceledException>(error);
        // A token cancelled before the call starts must give the same kind of exception.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => client.LoadScoresAsync("AimTrainer", "", null, null, new CancellationToken(true)));
    }

    [Fact]
    public async Task A_service_that_never_started_makes_every_call_fail_with_1200()
    {
        // The address is handed over as a task that has already failed. The client reports its own
        // fixed message, not the text of the IOException.
        HttpPlatformClient client = _game.Client(Task.FromException<Uri>(new IOException("address in use")));

        var error = await Assert.ThrowsAsync<PlatformException>(() => client.InitialiseAsync(TestGame.Init));

        Assert.Equal((1200, "平台服务未能启动"), (error.Code, error.Message));
    }
}
