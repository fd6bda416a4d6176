using System.Net;
using System.Net.Sockets;
using System.Text;
using Slashfall.Engine.Diagnostics;

namespace Slashfall.Services.Tests;

/// <summary>A data directory of its own for one test.</summary>
internal sealed class TempDirectory : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("slashfall-services-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A child process may still be letting go of a file; the temp folder is cleaned eventually.
        }
    }
}

/// <summary>Log lines written while alive. Other tests log too: filter on text this test owns.</summary>
internal sealed class CapturedLog : IDisposable
{
    private readonly MemoryLogSink _sink = new();

    public CapturedLog() => Log.AddSink(_sink);

    public IReadOnlyList<LogEntry> Mentioning(string fragment) =>
        [.. _sink.Entries.Where(e => e.Message.Contains(fragment, StringComparison.Ordinal))];

    public void Dispose() => Log.RemoveSink(_sink);
}

/// <summary>
/// An HTTP server on 127.0.0.1 at a free port. Each request is answered by <see cref="Respond"/>,
/// which sees the request body and returns status and body; it may also hang to test timeouts.
/// </summary>
internal sealed class LocalHttpServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private int _requests;

    public LocalHttpServer(Func<string, int, Task<(int Status, string Body)>> respond)
    {
        Respond = respond;
        (_listener, Url) = StartOnFreePort();
        _loop = Task.Run(ServeAsync);
    }

    public LocalHttpServer(int status, string body)
        : this((_, _) => Task.FromResult((status, body)))
    {
    }

    public Func<string, int, Task<(int Status, string Body)>> Respond { get; set; }

    public string Url { get; }

    public int Requests => Volatile.Read(ref _requests);

    public CancellationToken Stopping => _stop.Token;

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

            _ = Task.Run(async () =>
            {
                try
                {
                    using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
                    var body = await reader.ReadToEndAsync().ConfigureAwait(false);
                    var number = Interlocked.Increment(ref _requests);
                    var (status, text) = await Respond(body, number).ConfigureAwait(false);
                    context.Response.StatusCode = status;
                    var bytes = Encoding.UTF8.GetBytes(text);
                    await context.Response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
                    context.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException or OperationCanceledException)
                {
                    // The client went away or the server is stopping.
                }
            });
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
