using System.Net;
using System.Net.Http;
using System.Net.Sockets;
using Slashfall.Engine.Routines;

namespace Slashfall.Engine.Networking;

/// <summary>
/// An HTTP GET that a timed routine can wait on (<c>yield return request;</c>). It runs on the
/// thread pool over one shared <see cref="HttpClient"/> and never blocks the caller. When it ends,
/// <see cref="Error"/> is null for a 2xx answer and says what went wrong otherwise: the timeout
/// elapsed, the connection failed, or the server answered with another status. Given the scene's
/// main-thread queue, the result appears at that point of the frame, like every other worker result.
/// </summary>
#pragma warning disable CA1001 // The token source has no timer, so it holds nothing to free; disposing it would race a late Abort().
public sealed class WebRequest : IAsyncOperation
#pragma warning restore CA1001
{
    private static readonly HttpClient Client = CreateClient();

    private readonly CancellationTokenSource _cancel = new();
    private volatile bool _isDone;

    private WebRequest(Uri? url, string requested)
    {
        Url = url;
        RequestedUrl = requested;
    }

    /// <summary>The address as given.</summary>
    public string RequestedUrl { get; }

    /// <summary>The parsed address, or null when it was not an http(s) address.</summary>
    public Uri? Url { get; }

    /// <summary>True once the request has finished, successfully or not. Everything else is final then.</summary>
    public bool IsDone => _isDone;

    /// <summary>Null when the request succeeded (a 2xx answer); otherwise what went wrong.</summary>
    public string? Error { get; private set; }

    /// <summary>The body of the answer (also for a non-2xx answer), or empty text when there was none.</summary>
    public string Text { get; private set; } = string.Empty;

    /// <summary>The HTTP status of the answer, or 0 when no answer came.</summary>
    public int StatusCode { get; private set; }

    /// <summary>
    /// Starts a GET of <paramref name="url"/> that fails after <paramref name="timeoutSeconds"/>.
    /// With <paramref name="mainThread"/> the request finishes (<see cref="IsDone"/> turns true) when
    /// that queue runs; without it, as soon as the answer is in.
    /// </summary>
    public static WebRequest Get(string url, float timeoutSeconds = 10f, MainThreadQueue? mainThread = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            var invalid = new WebRequest(null, url);
            invalid.Finish(0, string.Empty, "not an http or https address", null);
            return invalid;
        }

        if (!(timeoutSeconds > 0f) || float.IsInfinity(timeoutSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(timeoutSeconds), timeoutSeconds, "the timeout must be a positive number of seconds");
        }

        var request = new WebRequest(uri, url);
        // Task.Run: even the start of a send (name look-up, connection set-up) stays off the caller's thread.
        _ = Task.Run(() => request.RunAsync(TimeSpan.FromSeconds(timeoutSeconds), mainThread));
        return request;
    }

    /// <summary>Stops the request; it ends with an error unless it had finished already.</summary>
    public void Abort() => _cancel.Cancel();

    private async Task RunAsync(TimeSpan timeout, MainThreadQueue? mainThread)
    {
        var status = 0;
        var text = string.Empty;
        string? error;
        using var timer = new CancellationTokenSource(timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timer.Token, _cancel.Token);
        try
        {
            using var response = await Client.GetAsync(Url, HttpCompletionOption.ResponseContentRead, linked.Token).ConfigureAwait(false);
            status = (int)response.StatusCode;
            text = await response.Content.ReadAsStringAsync(linked.Token).ConfigureAwait(false);
            error = response.IsSuccessStatusCode ? null : $"HTTP {status} {response.ReasonPhrase}".TrimEnd();
        }
        catch (OperationCanceledException) when (timer.IsCancellationRequested)
        {
            error = $"timed out after {timeout.TotalSeconds:0.###} s";
        }
        catch (OperationCanceledException)
        {
            error = "aborted";
        }
        catch (HttpRequestException e)
        {
            error = e.InnerException is SocketException socket
                ? $"connection failed: {socket.SocketErrorCode}"
                : $"connection failed: {e.Message}";
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            error = $"connection failed: {e.Message}";
        }

        Finish(status, text, error, mainThread);
    }

    private void Finish(int status, string text, string? error, MainThreadQueue? mainThread)
    {
        void Publish()
        {
            StatusCode = status;
            Text = text;
            Error = error;
            // Volatile write last: whoever sees IsDone sees the results.
            _isDone = true;
        }

        if (mainThread is null)
        {
            Publish();
        }
        else
        {
            mainThread.Post(Publish);
        }
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            // Pooled connections are renewed so that a changed DNS answer is picked up.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AutomaticDecompression = DecompressionMethods.All,
        };
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public override string ToString() => $"GET {RequestedUrl}";
}
