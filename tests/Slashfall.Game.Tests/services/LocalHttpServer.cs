using System.Net;
using System.Net.Sockets;

namespace Slashfall.Game.Tests.Services;

/// <summary>An HTTP server on 127.0.0.1 at a free port that answers every request with one status and body.</summary>
internal sealed class LocalHttpServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly Task _loop;
    private int _requests;

    public LocalHttpServer(HttpStatusCode status, string body = "ok")
    {
        (_listener, Url) = StartOnFreePort();
        _loop = Task.Run(async () =>
        {
            while (_listener.IsListening)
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

                Interlocked.Increment(ref _requests);
                context.Response.StatusCode = (int)status;
                var bytes = System.Text.Encoding.UTF8.GetBytes(body);
                await context.Response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
                context.Response.Close();
            }
        });
    }

    public string Url { get; }

    public int Requests => Volatile.Read(ref _requests);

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
        // Close alone: after a Stop, Close lets go of the port a second time, binding it again first,
        // which fails once another process has taken it.
        _listener.Close();
        _loop.Wait(TimeSpan.FromSeconds(10));
    }
}
