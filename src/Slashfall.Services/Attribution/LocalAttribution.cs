/*
 * Turns the game's attribution calls into outbox records and remembers the player's tracking
 * answer between runs. The constructor loads the saved state once; after that, reads come from
 * memory, and a change goes to memory first, then to the file, then to the outbox. The saved
 * status steers the consent flow: at 0 a request opens the prompt, at 2 or 3 it is answered from
 * memory.
 */
using System.Text.Json;
using Slashfall.Engine.Diagnostics;
using Slashfall.Game.Platform;
using Slashfall.Services.Delivery;

namespace Slashfall.Services.Attribution;

/// <summary>
/// The attribution service: tracked events, ad revenue and the push token go to the outbox as
/// service "attribution"; the tracking-authorization status (0 until the player answers, then 2 for
/// denied or 3 for authorized) and the push token are kept in "attribution.json" in the data
/// directory. An authorization request asks through the prompt unless the question is settled.
/// Main thread only.
/// </summary>
public sealed class LocalAttribution : IAttributionService
{
    public const string ServiceName = "attribution";
    public const string FileName = "attribution.json";
    /// <summary>
    /// The status numbers are written to the state file and the outbox records, so changing one
    /// changes the meaning of answers already saved. 0 is also what a new SavedState holds, so a
    /// missing file reads as "not asked yet".
    /// </summary>
    public const int StatusNotDetermined = 0;
    public const int StatusDenied = 2;
    public const int StatusAuthorized = 3;

    private readonly Outbox _outbox;
    private readonly ITrackingConsentPrompt _prompt;
    private readonly string _stateFile;
    private SavedState _state = new();
    /// <summary>
    /// True while a question is open. It is not saved, so a question left unanswered can be asked
    /// again in the next run.
    /// </summary>
    private bool _asking;

    public LocalAttribution(string dataDirectory, Outbox outbox, ITrackingConsentPrompt prompt)
    {
        _outbox = outbox;
        _prompt = prompt;
        _stateFile = Path.Combine(Path.GetFullPath(dataDirectory), FileName);
        LoadState();
    }

    /// <summary>Event tokens are six characters of lowercase letters and digits.</summary>
    public static bool IsValidToken(string? token) =>
        token is { Length: 6 } && token.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9'));

    public void TrackEvent(string eventToken)
    {
        // "abc123" passes; "ABC123" and "abc12" are logged and dropped before a record is built.
        if (!IsValidToken(eventToken))
        {
            Log.Warning($"attribution: event token \"{eventToken}\" is not six lowercase letters or digits; event not tracked");
            return;
        }

        using var json = new ParametersJson();
        _outbox.Add(ServiceName, "event", json.Text("token", eventToken).Finish());
    }

    public void TrackAdRevenue(AdRevenueRecord record)
    {
        using var json = new ParametersJson();
        _outbox.Add(ServiceName, "ad_revenue", json
            .Text("source", record.Source)
            .Number("revenue", record.Revenue)
            .Text("currency", record.Currency)
            .Text("ad_network", record.AdNetwork)
            .Text("ad_unit", record.AdUnit)
            .Text("placement", record.Placement)
            .Finish());
    }

    /// <summary>
    /// A null token is kept and sent as an empty string. The token is not compared with the old
    /// one, so a repeat is saved and recorded again.
    /// </summary>
    public void SetPushToken(string pushToken)
    {
        _state.PushToken = pushToken ?? string.Empty;
        SaveState();
        using var json = new ParametersJson();
        _outbox.Add(ServiceName, "push_token", json.Text("token", _state.PushToken).Finish());
    }

    public int GetTrackingAuthorizationStatus() => _state.TrackingAuthorizationStatus;

    public void RequestTrackingAuthorization(Action<int> completion, string receiverObjectName)
    {
        if (_state.TrackingAuthorizationStatus != StatusNotDetermined)
        {
            completion?.Invoke(_state.TrackingAuthorizationStatus);
            return;
        }

        // One question at a time: a request made while one is open ends here, and its completion
        // is not kept.
        if (_asking)
        {
            return;
        }

        // Set before Ask because a prompt may answer inside the call, as SettingConsentPrompt does
        // for "allow". Set afterwards, the flag would stay true with no question open.
        _asking = true;
        _prompt.Ask(allowed =>
        {
            _asking = false;
            _state.TrackingAuthorizationStatus = allowed ? StatusAuthorized : StatusDenied;
            SaveState();
            using var json = new ParametersJson();
            _outbox.Add(ServiceName, "tracking_authorization", json.Integer("status", _state.TrackingAuthorizationStatus).Text("receiver", receiverObjectName).Finish());
            completion?.Invoke(_state.TrackingAuthorizationStatus);
        });
    }

    /// <summary>
    /// Sets the answer without the prompt. From 0, false gives 2, is saved and recorded, and later
    /// requests complete at once with 2; a repeated false changes nothing.
    /// </summary>
    public void ChangeTrackingAuthorization(bool allowed)
    {
        var status = allowed ? StatusAuthorized : StatusDenied;
        if (_state.TrackingAuthorizationStatus == status)
        {
            return;
        }

        _state.TrackingAuthorizationStatus = status;
        SaveState();
        using var json = new ParametersJson();
        _outbox.Add(ServiceName, "tracking_authorization", json.Integer("status", status).Text("receiver", "settings").Finish());
    }

    private void LoadState()
    {
        if (!File.Exists(_stateFile))
        {
            return;
        }

        try
        {
            // A file holding the JSON literal null gives a fresh state; if reading or parsing
            // throws, the initial state stays.
            _state = JsonSerializer.Deserialize<SavedState>(File.ReadAllText(_stateFile)) ?? new SavedState();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"attribution: {_stateFile} is unreadable ({e.Message}); the tracking question will be asked again");
        }
    }

    /// <summary>False for a run whose data folder cannot be written: the state lives in memory.</summary>
    public bool KeepsState { get; init; } = true;

    /// <summary>
    /// A failed write is logged and not rethrown, so the caller still adds its outbox record and
    /// the new state holds for this run.
    /// </summary>
    private void SaveState()
    {
        if (!KeepsState)
        {
            return;
        }

        try
        {
            StateFile.WriteAtomically(_stateFile, JsonSerializer.Serialize(_state));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"attribution: cannot save {_stateFile}: {e.Message}");
        }
    }

    /// <summary>
    /// The property names are the JSON keys: after a rename, the value in an existing file is
    /// ignored and the default applies.
    /// </summary>
    private sealed class SavedState
    {
        public int TrackingAuthorizationStatus { get; set; }

        public string PushToken { get; set; } = string.Empty;
    }
}
