using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Slashfall.Testing;

/// <summary>
/// One request the <see cref="LocalHttpServer"/> got: its path (with the query), its body, its
/// number from 1, and a token cancelled when the server stops (what a held answer should wait on).
/// </summary>
public sealed record LocalRequest(string Path, string Body, int Number, CancellationToken Stopping);

/// <summary>
/// An HTTP server on 127.0.0.1 at a free port, for tests that talk to a server without the
/// internet. Each request is answered by <see cref="Respond"/>, which may also wait as long as it
/// likes (a slow or silent server); disposing the server drops every request still waiting.
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private int _requests;

    public LocalHttpServer(Func<LocalRequest, Task<(int Status, string Body)>> respond)
    {
        Respond = respond;
        (_listener, Url) = StartOnFreePort();
        _loop = Task.Run(ServeAsync);
    }

    /// <summary>A server that answers every request with <paramref name="status"/> and <paramref name="body"/>.</summary>
    public LocalHttpServer(int status, string body = "ok")
        : this(_ => Task.FromResult((status, body)))
    {
    }

    public Func<LocalRequest, Task<(int Status, string Body)>> Respond { get; set; }

    /// <summary>The server's root, <c>http://127.0.0.1:PORT/</c>.</summary>
    public string Url { get; }

    public int Requests => Volatile.Read(ref _requests);

    /// <summary>The address of <paramref name="path"/> on this server (<c>"/ping"</c> or <c>"ping"</c>).</summary>
    public string UrlOf(string path) => Url + path.TrimStart('/');

    /// <summary>A port on which nothing listens, so that connecting is refused.</summary>
    public static int ClosedPort() => FreePort();

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            _ = Task.Run(() => AnswerAsync(context));
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        try
        {
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            var body = await reader.ReadToEndAsync().ConfigureAwait(false);
            var number = Interlocked.Increment(ref _requests);
            var path = context.Request.Url?.PathAndQuery ?? "/";
            var (status, text) = await Respond(new LocalRequest(path, body, number, _stop.Token)).ConfigureAwait(false);
            context.Response.StatusCode = status;
            var bytes = Encoding.UTF8.GetBytes(text);
            await context.Response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException or OperationCanceledException or IOException)
        {
            // The client went away or the server is stopping.
        }
    }

    /// <summary>
    /// Starts a listener on a port nobody holds. The port is probed first and only then bound, so
    /// another process (a parallel test run) may take it in between: then try another one.
    /// </summary>
    private static (HttpListener Listener, string Url) StartOnFreePort()
    {
        for (var attempt = 1; ; attempt++)
        {
            var url = $"http://127.0.0.1:{FreePort()}/";
            var listener = new HttpListener();
            listener.Prefixes.Add(url);
            try
            {
                listener.Start();
                return (listener, url);
            }
            catch (Exception e) when (e is HttpListenerException or SocketException && attempt < 20)
            {
                // Not closed: closing a listener that never started tries to bind the port once more.
            }
        }
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        _stop.Cancel();
        // Close alone: after a Stop, Close lets go of the port a second time, binding it again first,
        // which fails once another process has taken it.
        _listener.Close();
        _loop.Wait(TimeSpan.FromSeconds(10));
        _stop.Dispose();
    }
}
