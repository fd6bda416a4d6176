/*
 * Checks web requests from start to finish: answers, timeouts, refused connections, bad addresses,
 * aborting and waiting inside a routine. Most tests start a request against a local server and let
 * Finished wait for it on the test thread. The routine test instead steps a headless host, because
 * its request is given the scene's main-thread queue. Held servers keep a request open for as long
 * as a test needs it unanswered.
 */
using System.Collections;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Networking;

namespace Slashfall.Engine.Tests.Networking;

public sealed class WebRequestTests
{
    // Only a safety net against a hung test; no assertion is about how long anything took.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>A server that holds every request without a word until <paramref name="release"/> is set, then answers 200 "late".</summary>
    private static LocalHttpServer HeldServer(TaskCompletionSource? release = null) =>
        new(async r =>
        {
            // Without a release source, a fresh one that nothing completes is awaited, so only the
            // server's stopping ends the wait.
            await (release ?? new TaskCompletionSource()).Task.WaitAsync(r.Stopping);
            return (200, "late");
        });

    private static WebRequest Finished(WebRequest request)
    {
        // Blocks the test thread without running frames, so it suits requests that need no
        // main-thread queue to finish.
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, Patience), $"{request} never finished");
        return request;
    }

    [Theory]
    [InlineData("/ok", 200, "hello", null)]
    [InlineData("/fail", 500, "broken", "HTTP 500 Internal Server Error")]
    [InlineData("/missing", 404, "", "HTTP 404")]
    public void Get_ReportsStatusBodyAndErrorForNon2xx(string path, int status, string body, string? error)
    {
        using var server = new LocalHttpServer(r => Task.FromResult(r.Path switch
        {
            "/ok" => (200, "hello"),
            "/fail" => (500, "broken"),
            _ => (404, string.Empty),
        }));

        var request = Finished(WebRequest.Get(server.UrlOf(path), timeoutSeconds: 20));

        Assert.Equal(status, request.StatusCode);
        Assert.Equal(body, request.Text);
        if (error is null)
        {
            Assert.Null(request.Error);
        }
        else
        {
            // Only the start is compared, so text after the status code may differ.
            Assert.StartsWith(error, request.Error, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Get_NoAnswerWithinTheTimeout_EndsWithATimeoutError()
    {
        using var server = HeldServer();

        var request = Finished(WebRequest.Get(server.UrlOf("/slow"), timeoutSeconds: 0.2f));

        Assert.Equal("timed out after 0.2 s", request.Error);
        // No answer arrived, so the status stays 0 and the text is empty rather than null.
        Assert.Equal(0, request.StatusCode);
        Assert.Equal(string.Empty, request.Text);
    }

    [Fact]
    public void Get_RefusedConnection_EndsWithAConnectionError()
    {
        var request = Finished(WebRequest.Get($"http://127.0.0.1:{LocalHttpServer.ClosedPort()}/", timeoutSeconds: 20));

        Assert.StartsWith("connection failed", request.Error, StringComparison.Ordinal);
        Assert.Equal(0, request.StatusCode);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("not a url")]
    [InlineData("file:///etc/passwd")]
    public void Get_NotAnHttpAddress_IsDoneAtOnceWithAnError(string url)
    {
        var request = WebRequest.Get(url);

        // Asked without waiting: an address that is refused must leave the request done when Get
        // returns.
        Assert.True(request.IsDone);
        Assert.Equal("not an http or https address", request.Error);
    }

    [Fact]
    public void Get_ReturnsBeforeTheAnswerAndAbortEndsIt()
    {
        using var server = HeldServer();

        var request = WebRequest.Get(server.UrlOf("/held"), timeoutSeconds: 20);
        // The server is still holding its answer, so Get must have returned before one came.
        Assert.False(request.IsDone);
        request.Abort();

        Assert.Equal("aborted", Finished(request).Error);
    }

    [Fact]
    public void Routine_WaitsForTheRequestAndSeesItsResultOnTheMainThreadQueue()
    {
        // Continuations run elsewhere, so SetResult does not run the server's answer on the test
        // thread.
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var server = HeldServer(release);
        var host = new HeadlessHost();
        var caller = host.Scene.CreateObject("caller").AddComponent<RequestCaller>();
        caller.Url = server.UrlOf("/ping");

        // A few frames start the component and let its routine send the request; the held server
        // keeps it from finishing.
        host.RunFrames(3);
        Assert.True(caller.Asked);
        Assert.False(caller.Finished);

        release.SetResult();
        var deadline = DateTime.UtcNow + Patience;
        while (!caller.Finished && DateTime.UtcNow < deadline)
        {
            // The routine goes on only when frames run, so the wait has to step the host. The
            // short sleep leaves time for the network side.
            host.Step();
            Thread.Sleep(2);
        }

        Assert.True(caller.Finished);
        Assert.Null(caller.Error);
        Assert.Equal("late", caller.Text);
        // The steps run on this thread, so the routine must have resumed here and not on a network
        // thread.
        Assert.Equal(System.Environment.CurrentManagedThreadId, caller.ResumedOnThread);
    }

    /// <summary>
    /// Makes a request from a routine and keeps what it saw. Url has to be set before the first
    /// frame, since Start begins the call.
    /// </summary>
    private sealed class RequestCaller : Component
    {
        public string Url { get; set; } = string.Empty;

        public bool Asked { get; private set; }

        public bool Finished { get; private set; }

        public string? Error { get; private set; }

        public string? Text { get; private set; }

        public int ResumedOnThread { get; private set; }

        protected internal override void Start() => StartRoutine(Call());

        private IEnumerator Call()
        {
            Asked = true;
            var request = WebRequest.Get(Url, timeoutSeconds: 20, Scene.MainThread);
            yield return request;
            ResumedOnThread = System.Environment.CurrentManagedThreadId;
            Error = request.Error;
            Text = request.Text;
            // Set last, so that whoever sees it true finds the thread, error and text already
            // filled in.
            Finished = true;
        }
    }
}
