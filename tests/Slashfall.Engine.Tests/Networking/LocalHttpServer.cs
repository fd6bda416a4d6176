/*
 * Serves canned answers over a loopback socket so that request tests need no outside network. The
 * constructor starts listening and runs the accept loop in the background, which hands each
 * connection to a task of its own. That task reads the request head, asks the handler and writes
 * the answer. One cancellation source ends the pending waits when the server is disposed.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Slashfall.Engine.Tests.Networking;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 for request tests: answers each request with what the
/// handler returns for its path, or holds the connection open without a word when it returns null.
/// </summary>
internal sealed class LocalHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, so servers can run side by side.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<string, (int Status, string Body)?> _handler;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Filled by the accept loop and walked by Dispose on another thread, so both take the lock on
    /// it.
    /// </summary>
    private readonly List<TcpClient> _clients = [];

    public LocalHttpServer(Func<string, (int Status, string Body)?> handler)
    {
        _handler = handler;
        _listener.Start();
        // The chosen port can be read only once the listener has started.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>Released to let held requests (handler returned null) be answered with 200 "late".</summary>
    public TaskCompletionSource Release { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>A port on which nothing listens, so that connecting is refused.</summary>
    public static int ClosedPort()
    {
        // The system picks a free port for the probe, and stopping it leaves that number without a
        // listener.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        // Cancelling comes first so that the loop and the held requests stop waiting before their
        // sockets are closed.
        _stop.Cancel();
        _listener.Stop();
        lock (_clients)
        {
            foreach (var client in _clients)
            {
                client.Dispose();
            }
        }

        _stop.Dispose();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            lock (_clients)
            {
                _clients.Add(client);
            }

            // Not awaited, so a held request does not keep later connections from being accepted.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var head = new StringBuilder();
            var buffer = new byte[1024];
            // A blank line ends the head. The whole text is searched after each read, because the
            // line breaks may be split between two reads.
            while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                var read = await stream.ReadAsync(buffer, _stop.Token);
                // Zero bytes mean that the client closed its side before the head was complete.
                if (read == 0)
                {
                    return;
                }

                head.Append(Encoding.ASCII.GetString(buffer, 0, read));
            }

            // The request line reads like "GET /ok HTTP/1.1", so the second word is the path.
            var path = head.ToString().Split(' ')[1];
            var answer = _handler(path);
            if (answer is null)
            {
                await Release.Task.WaitAsync(_stop.Token);
                answer = (200, "late");
            }

            var (status, body) = answer.Value;
            var bytes = Encoding.UTF8.GetBytes(body);
            // The length counts encoded bytes, not characters: "é" is one character but two bytes
            // in UTF-8.
            var response = $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Server Error")}\r\nContent-Type: text/plain\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(response), _stop.Token);
            await stream.WriteAsync(bytes, _stop.Token);
            await stream.FlushAsync(_stop.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException or SocketException)
        {
            // The test is over or the client went away.
        }
    }
}
