namespace Slashfall.Services.Delivery;

/// <summary>How the uploader sends the outbox.</summary>
public sealed class UploadOptions
{
    /// <summary>Records per request.</summary>
    public int BatchSize { get; init; } = 200;

    /// <summary>Pause after the first failure; it doubles with every further failure in a row.</summary>
    public TimeSpan FirstRetryDelay { get; init; } = TimeSpan.FromSeconds(2);

    public TimeSpan MaximumRetryDelay { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>How long one request may take.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>How often an empty outbox is looked at again (a commit wakes the uploader sooner).</summary>
    public TimeSpan IdlePoll { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Sent as a bearer token when set; never logged.</summary>
    public string? BearerToken { get; init; }

    /// <summary>The back-off after <paramref name="failuresInARow"/> failures (1 or more).</summary>
    public TimeSpan RetryDelay(int failuresInARow)
    {
        var doublings = Math.Min(Math.Max(failuresInARow - 1, 0), 30);
        var delay = FirstRetryDelay * Math.Pow(2, doublings);
        return delay < MaximumRetryDelay ? delay : MaximumRetryDelay;
    }
}
