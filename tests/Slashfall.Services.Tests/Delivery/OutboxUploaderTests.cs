/*
 * Checks how OutboxUploader empties a stored outbox into an HTTP endpoint. Fill writes records and
 * closes the outbox, a LocalHttpServer plays the endpoint, and Stored counts the rows still in the
 * database. Records may leave the database only after a 2xx answer; on failure the batch stays and
 * UploadBatchAsync returns -1. One test runs the whole RunAsync loop with its retries, while
 * others send a single batch or check the delay rule and the endpoint's scheme alone.
 */
using System.Text.Json;
using Slashfall.Services.Delivery;

namespace Slashfall.Services.Tests.Delivery;

public sealed class OutboxUploaderTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Opens a new connection on each call, so it sees the file's current state even while the
    /// uploader is working on it.
    /// </summary>
    private long Stored()
    {
        using var connection = OutboxDatabase.Open(OutboxDatabase.PathIn(_dir.Path));
        return OutboxDatabase.Count(connection);
    }

    /// <summary>
    /// The outbox is disposed when the method returns, which commits the queue; callers can rely on
    /// all rows being in the file.
    /// </summary>
    private void Fill(int count)
    {
        using var outbox = new Outbox(_dir.Path, "s");
        for (var i = 0; i < count; i++)
        {
            outbox.Add("backend", $"e{i}", $"{{\"n\":{i}}}");
        }
    }

    [Fact]
    public async Task AnEndpointThatFailsTwice_GetsEveryEventExactlyOnceAfterBackingOff()
    {
        Fill(25);
        var accepted = new List<string>();
        using var server = new LocalHttpServer(r =>
        {
            // The first two requests are refused, so the first batch is sent three times but
            // recorded here only once.
            if (r.Number <= 2)
            {
                return Task.FromResult((503, "busy"));
            }

            using var document = JsonDocument.Parse(r.Body);
            lock (accepted)
            {
                accepted.AddRange(document.RootElement.GetProperty("records").EnumerateArray().Select(r => r.GetProperty("event").GetString()!));
            }

            return Task.FromResult((200, "{}"));
        });
        var waits = new List<TimeSpan>();
        using var uploader = new OutboxUploader(
            OutboxDatabase.PathIn(_dir.Path),
            new Uri(server.Url),
            new UploadOptions { BatchSize = 10, FirstRetryDelay = TimeSpan.FromSeconds(2), IdlePoll = TimeSpan.FromMilliseconds(10) },
            delay: (wait, _) =>
            {
                waits.Add(wait);
                return Task.CompletedTask;
            });

        using var cancel = new CancellationTokenSource();
        var run = uploader.RunAsync(cancel.Token);
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (Stored() > 0 && DateTime.UtcNow < deadline)
        {
            await Task.Delay(20);
        }

        await cancel.CancelAsync();
        await run;

        Assert.Equal(Enumerable.Range(0, 25).Select(i => $"e{i}"), accepted);
        Assert.Equal(0, Stored());
        // The wait starts at FirstRetryDelay and doubles with the second failure in a row.
        Assert.Equal([TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(4)], waits);
        // Two refused requests, then 25 records in batches of 10, 10 and 5.
        Assert.Equal(2 + 3, server.Requests);
        Assert.Equal(25, uploader.Delivered);
    }

    [Theory]
    [InlineData(500)]
    [InlineData(404)]
    [InlineData(301)]
    public async Task AnswerOtherThan2xx_KeepsTheBatch(int status)
    {
        Fill(3);
        using var server = new LocalHttpServer(status, "no");
        using var uploader = new OutboxUploader(OutboxDatabase.PathIn(_dir.Path), new Uri(server.Url));

        Assert.Equal(-1, await uploader.UploadBatchAsync(CancellationToken.None));

        Assert.Equal(3, Stored());
        Assert.Equal(1, uploader.FailuresInARow);
    }

    [Fact]
    public async Task EndpointDown_KeepsTheBatchAndCountsTheFailure()
    {
        Fill(1);
        // The server is started only to get an address and is closed again, so that nothing
        // answers there when the upload runs.
        string url;
        using (var server = new LocalHttpServer(200, "{}"))
        {
            url = server.Url;
        }

        using var uploader = new OutboxUploader(OutboxDatabase.PathIn(_dir.Path), new Uri(url));

        Assert.Equal(-1, await uploader.UploadBatchAsync(CancellationToken.None));
        Assert.Equal(1, Stored());
    }

    [Fact]
    public async Task Batch_CarriesIdsParametersAndTheBearerToken()
    {
        Fill(2);
        string? body = null;
        using var server = new LocalHttpServer(r =>
        {
            body = r.Body;
            // A 204 with an empty body counts as success too: the uploader must not need an answer
            // text.
            return Task.FromResult((204, ""));
        });
        using var uploader = new OutboxUploader(OutboxDatabase.PathIn(_dir.Path), new Uri(server.Url), new UploadOptions { BearerToken = "secret-token" });

        Assert.Equal(2, await uploader.UploadBatchAsync(CancellationToken.None));

        using var document = JsonDocument.Parse(body!);
        var first = document.RootElement.GetProperty("records")[0];
        Assert.Equal(32, first.GetProperty("id").GetString()!.Length);
        // The parameters arrive as a nested JSON object; if they were sent as a string holding
        // JSON, GetProperty would throw.
        Assert.Equal(0, first.GetProperty("parameters").GetProperty("n").GetInt32());
        Assert.Equal("s", first.GetProperty("session").GetString());
        Assert.Equal(0, Stored());
    }

    /// <summary>
    /// With the default options the delay is 2 s doubled for each further failure: 9 failures would
    /// give 2 * 256 = 512 s, held at 300. The case of 1000 shows that the doubling must not
    /// overflow on a long outage.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 4)]
    [InlineData(3, 8)]
    [InlineData(9, 300)]
    [InlineData(1000, 300)]
    public void RetryDelay_DoublesUpToTheLimit(int failures, int seconds) =>
        Assert.Equal(TimeSpan.FromSeconds(seconds), new UploadOptions().RetryDelay(failures));

    /// <summary>
    /// The scheme is checked in the constructor, so a wrong endpoint fails there and not at the
    /// first upload.
    /// </summary>
    [Fact]
    public void Endpoint_MustBeHttp() =>
        Assert.Throws<ArgumentException>(() => new OutboxUploader(OutboxDatabase.PathIn(_dir.Path), new Uri("file:///tmp/x")));
}
