using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Slashfall.Engine.Diagnostics;

namespace Slashfall.Services.Delivery;

/// <summary>
/// Sends the outbox to an HTTP endpoint in batches, oldest first, as a JSON object
/// <c>{"records":[{"id","service","event","parameters","time","session"}...]}</c>. A batch is
/// deleted only after a 2xx answer; any other outcome keeps it and waits longer before the next
/// try (doubling up to a limit). Every record carries a unique id, so a receiver that saw a batch
/// whose answer got lost can drop the repeat. Runs on its own task, never on the main thread.
/// </summary>
public sealed class OutboxUploader : IDisposable
{
    private readonly string _outboxPath;
    private readonly Uri _endpoint;
    private readonly UploadOptions _options;
    private readonly HttpClient _http;
    private readonly Func<TimeSpan, CancellationToken, Task> _delay;
    private readonly SemaphoreSlim _wake = new(0);
    private CancellationTokenSource? _stop;
    private Task? _loop;
    private bool _lastFailed;

    /// <summary>An uploader of the outbox at <paramref name="outboxPath"/>; <paramref name="delay"/> is how it waits between tries (tests pass one that records and returns at once).</summary>
    public OutboxUploader(string outboxPath, Uri endpoint, UploadOptions? options = null, HttpMessageHandler? handler = null, Func<TimeSpan, CancellationToken, Task>? delay = null)
    {
        if (endpoint.Scheme != Uri.UriSchemeHttp && endpoint.Scheme != Uri.UriSchemeHttps)
        {
            throw new ArgumentException($"the upload endpoint must be an http or https address, not {endpoint.Scheme}", nameof(endpoint));
        }

        _outboxPath = outboxPath;
        _endpoint = endpoint;
        _options = options ?? new UploadOptions();
        _http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        _http.Timeout = _options.RequestTimeout;
        _delay = delay ?? Task.Delay;
    }

    /// <summary>Failed tries since the last delivered batch.</summary>
    public int FailuresInARow { get; private set; }

    /// <summary>Records delivered by this uploader.</summary>
    public long Delivered { get; private set; }

    /// <summary>Starts sending in the background until <see cref="Dispose"/>.</summary>
    public void Start()
    {
        if (_loop is not null)
        {
            return;
        }

        _stop = new CancellationTokenSource();
        _loop = Task.Run(() => RunAsync(_stop.Token));
    }

    /// <summary>Tells the uploader there is something new (the outbox's commit event).</summary>
    public void Nudge()
    {
        if (_wake.CurrentCount == 0)
        {
            _wake.Release();
        }
    }

    /// <summary>Sends batches until the outbox is empty or <paramref name="cancel"/> fires, backing off after failures.</summary>
    public async Task RunAsync(CancellationToken cancel)
    {
        while (!cancel.IsCancellationRequested)
        {
            int sent;
            try
            {
                sent = await UploadBatchAsync(cancel).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (cancel.IsCancellationRequested)
            {
                return;
            }

            try
            {
                if (sent < 0)
                {
                    await _delay(_options.RetryDelay(FailuresInARow), cancel).ConfigureAwait(false);
                }
                else if (sent == 0)
                {
                    await _wake.WaitAsync(_options.IdlePoll, cancel).ConfigureAwait(false);
                }
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    /// <summary>One try: sends the oldest batch. The number of records delivered, 0 when there was nothing to send, -1 when the try failed.</summary>
    public async Task<int> UploadBatchAsync(CancellationToken cancel)
    {
        List<OutboxRecord> batch;
        try
        {
            using var connection = OutboxDatabase.Open(_outboxPath);
            batch = OutboxDatabase.ReadOldest(connection, _options.BatchSize);
        }
        catch (Exception e) when (e is SqliteException or NotAnOutboxException)
        {
            return Failed($"cannot read the outbox: {e.Message}");
        }

        if (batch.Count == 0)
        {
            return 0;
        }

        using var request = new HttpRequestMessage(HttpMethod.Post, _endpoint)
        {
            Content = new StringContent(BatchJson(batch), Encoding.UTF8, "application/json"),
        };
        if (!string.IsNullOrEmpty(_options.BearerToken))
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _options.BearerToken);
        }

        try
        {
            using var response = await _http.SendAsync(request, cancel).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                return Failed($"the endpoint answered HTTP {(int)response.StatusCode}");
            }
        }
        catch (HttpRequestException e)
        {
            return Failed($"connection failed: {e.Message}");
        }
        catch (TaskCanceledException) when (!cancel.IsCancellationRequested)
        {
            return Failed($"no answer within {_options.RequestTimeout.TotalSeconds:0.#} s");
        }

        try
        {
            using var connection = OutboxDatabase.Open(_outboxPath);
            OutboxDatabase.DeleteRange(connection, batch[0].Sequence, batch[^1].Sequence);
        }
        catch (Exception e) when (e is SqliteException or NotAnOutboxException)
        {
            // Delivered but still stored: it goes again, and the receiver drops it by id.
            return Failed($"delivered, but cannot delete the batch: {e.Message}");
        }

        FailuresInARow = 0;
        Delivered += batch.Count;
        if (_lastFailed)
        {
            _lastFailed = false;
            Log.Info($"analytics upload: delivering again ({batch.Count} records sent)");
        }

        return batch.Count;
    }

    private int Failed(string why)
    {
        FailuresInARow++;
        _lastFailed = true;
        Log.Warning($"analytics upload: {why}; trying again in {_options.RetryDelay(FailuresInARow).TotalSeconds:0.#} s");
        return -1;
    }

    internal static string BatchJson(IReadOnlyList<OutboxRecord> batch)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteStartArray("records");
            foreach (var record in batch)
            {
                json.WriteStartObject();
                json.WriteString("id", record.Id);
                json.WriteString("service", record.Service);
                json.WriteString("event", record.Event);
                json.WritePropertyName("parameters");
                json.WriteRawValue(record.ParametersJson, skipInputValidation: false);
                json.WriteString("time", record.Time);
                json.WriteString("session", record.SessionId);
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public void Dispose()
    {
        _stop?.Cancel();
        try
        {
            _loop?.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // The loop ends by cancellation; nothing else to report at shutdown.
        }

        _stop?.Dispose();
        _http.Dispose();
        _wake.Dispose();
    }
}
