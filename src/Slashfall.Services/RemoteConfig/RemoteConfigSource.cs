using System.Net.Http;

namespace Slashfall.Services.RemoteConfig;

/// <summary>
/// Where remote values come from: an http(s) address answering with a JSON object, or a local file
/// (a path, absolute or relative to the data directory, or a file: address).
/// </summary>
public sealed class RemoteConfigSource
{
    private readonly Uri? _url;
    private readonly string? _file;

    private RemoteConfigSource(Uri? url, string? file, string description)
    {
        _url = url;
        _file = file;
        Description = description;
    }

    /// <summary>The source for log lines: an address without its query, or the file path.</summary>
    public string Description { get; }

    /// <summary>The source named by a setting, or null when the setting is empty (the game runs on its defaults).</summary>
    public static RemoteConfigSource? FromSetting(string? setting, string dataDirectory)
    {
        if (string.IsNullOrWhiteSpace(setting))
        {
            return null;
        }

        var text = setting.Trim();
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri))
        {
            if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            {
                // Queries may carry keys: they stay out of the log.
                return new RemoteConfigSource(uri, null, uri.GetLeftPart(UriPartial.Path));
            }

            if (uri.IsFile)
            {
                return new RemoteConfigSource(null, uri.LocalPath, uri.LocalPath);
            }

            throw new ArgumentException($"remote config source \"{uri.Scheme}:\" is neither http(s) nor a file", nameof(setting));
        }

        var path = Path.GetFullPath(Path.IsPathRooted(text) ? text : Path.Combine(dataDirectory, text));
        return new RemoteConfigSource(null, path, path);
    }

    /// <summary>Reads the document's text; throws on a failed read, a non-2xx answer or the timeout.</summary>
    public async Task<string> ReadAsync(HttpClient http, TimeSpan timeout, CancellationToken cancel = default)
    {
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timer.CancelAfter(timeout);
        try
        {
            if (_url is null)
            {
                return await File.ReadAllTextAsync(_file!, timer.Token).ConfigureAwait(false);
            }

            using var response = await http.GetAsync(_url, timer.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                throw new HttpRequestException($"HTTP {(int)response.StatusCode}");
            }

            return await response.Content.ReadAsStringAsync(timer.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            throw new TimeoutException($"no answer within {timeout.TotalSeconds:0.#} s");
        }
    }
}
