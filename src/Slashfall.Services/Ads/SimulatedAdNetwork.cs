/*
 * Imitates ad loading and display with a list of timed actions. Initialize, Load and CreateMRec
 * queue their outcome through After, and AfterLateUpdate runs what is due, changing state and
 * raising callbacks. A filled load puts the unit id in _ready, and Show takes it out again, so one
 * load allows at most one display attempt. Show passes a FullscreenAdSession to the presenter, and
 * the player's click and close return through its delegates. Initialize needs SetSdkKey to have
 * been called first.
 */
using System.Globalization;
using Slashfall.Engine;
using Slashfall.Engine.Diagnostics;
using Slashfall.Game.Platform;

namespace Slashfall.Services.Ads;

/// <summary>
/// An ad mediation service with no network behind it that behaves like one: start-up after a delay,
/// loads that fill or fail after a latency with real error codes, show that puts a full-screen ad on
/// screen and reports displayed, clicked, reward and hidden, revenue for every impression, a medium
/// rectangle view and a debugger. It runs on the scene's real-time clock, so every callback arrives
/// on the main thread and slow motion does not slow the ads.
/// </summary>
public sealed class SimulatedAdNetwork : IAdMediationService, ISceneSystem, IAdFillControl
{
    public const int MRecWidth = 300;
    public const int MRecHeight = 250;

    private readonly Scene _scene;
    private readonly SimulatedAdSettings _settings;
    private readonly IAdPresenter _presenter;
    private readonly Random _dice;
    /// <summary>
    /// Kept in the order queued, not by due time, so two actions that fall due in the same frame
    /// run in queue order.
    /// </summary>
    private readonly List<(double At, Action Action)> _timers = [];
    /// <summary>
    /// Both full-screen formats share this set and _loading, so a unit's state depends on its id
    /// alone.
    /// </summary>
    private readonly HashSet<string> _ready = [];
    private readonly HashSet<string> _loading = [];
    private readonly Dictionary<string, AdViewPosition> _views = [];
    private readonly Dictionary<string, string> _lastEvent = [];
    private Action<AdSdkConfiguration>? _initialized;
    /// <summary>
    /// Stays set after the ad closes; Show therefore tests IsClosed as well as null.
    /// </summary>
    private FullscreenAdSession? _showing;
    private int _nextError;
    private bool _initializing;

    public SimulatedAdNetwork(Scene scene, SimulatedAdSettings settings, IAdPresenter presenter)
    {
        _scene = scene;
        _settings = settings;
        _presenter = presenter;
        // The same seed gives the same outcomes only if loads and shows draw from it in the same
        // order.
        _dice = new Random(settings.Seed);
    }

    public FullscreenAdCallbacks Rewarded { get; } = new();

    public FullscreenAdCallbacks RewardedInterstitial { get; } = new();

    public ViewAdCallbacks MRec { get; } = new();

    public bool IsInitialized { get; private set; }

    public string? SdkKey { get; private set; }

    public int Order => 200;

    /// <summary>
    /// Holds one callback: a later call replaces the earlier one. It is read when the timer fires,
    /// so it may also be set after Initialize.
    /// </summary>
    public void SetInitializedCallback(Action<AdSdkConfiguration> onInitialized) => _initialized = onInitialized;

    public void SetSdkKey(string sdkKey) => SdkKey = sdkKey;

    public void Initialize()
    {
        if (IsInitialized)
        {
            // A controller that comes later (a reloaded scene) still hears that the service is up.
            After(0, () => _initialized?.Invoke(new AdSdkConfiguration("US", IsTestMode: true)));
            return;
        }

        // A repeated call during start-up adds no second timer; the pending one answers with a
        // single callback.
        if (_initializing)
        {
            return;
        }

        // Refused before _initializing is set, so the caller can set a key and try again.
        if (string.IsNullOrWhiteSpace(SdkKey))
        {
            Log.Error("ad network: start-up refused, no SDK key set");
            return;
        }

        _initializing = true;
        After(_settings.InitializeLatencySeconds, () =>
        {
            // Both flags change before the callback, so a handler that checks IsInitialized sees
            // start-up as complete.
            IsInitialized = true;
            _initializing = false;
            _initialized?.Invoke(new AdSdkConfiguration("US", IsTestMode: true));
        });
    }

    public void LoadRewardedAd(string adUnitId) => Load(adUnitId, "REWARDED", Rewarded);

    public bool IsRewardedAdReady(string adUnitId) => _ready.Contains(adUnitId);

    public void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null) =>
        Show(adUnitId, "REWARDED", placement, Rewarded);

    public void LoadRewardedInterstitialAd(string adUnitId) => Load(adUnitId, "REWARDED_INTERSTITIAL", RewardedInterstitial);

    public bool IsRewardedInterstitialAdReady(string adUnitId) => _ready.Contains(adUnitId);

    public void ShowRewardedInterstitialAd(string adUnitId, string? placement = null, string? customData = null) =>
        Show(adUnitId, "REWARDED_INTERSTITIAL", placement, RewardedInterstitial);

    public void CreateMRec(string adUnitId, AdViewPosition position)
    {
        if (!IsInitialized)
        {
            Log.Warning($"ad network: medium rectangle {adUnitId} created before start-up");
        }

        // Recorded at once, as ShowMRec needs only this entry; creating the unit again replaces
        // its position and queues another load.
        _views[adUnitId] = position;
        After(_settings.LoadLatencySeconds, () =>
        {
            if (Fills())
            {
                Note(adUnitId, "loaded");
                MRec.RaiseLoaded(adUnitId, Info(adUnitId, "MREC", string.Empty));
            }
            else
            {
                var error = NextError();
                Note(adUnitId, "load failed " + error.CodeName);
                MRec.RaiseLoadFailed(adUnitId, error);
            }
        });
    }

    public void ShowMRec(string adUnitId)
    {
        if (!_views.TryGetValue(adUnitId, out var position))
        {
            Log.Warning($"ad network: medium rectangle {adUnitId} was never created");
            return;
        }

        _presenter.ShowView(adUnitId, position, MRecWidth, MRecHeight);
        Note(adUnitId, "shown");
        MRec.RaiseRevenuePaid(adUnitId, Info(adUnitId, "MREC", string.Empty));
    }

    public void HideMRec(string adUnitId)
    {
        _presenter.HideView(adUnitId);
        Note(adUnitId, "hidden");
    }

    public void ShowMediationDebugger()
    {
        var lines = new List<string> { $"network: {_settings.NetworkName}", $"initialized: {IsInitialized}" };
        foreach (var (unit, what) in _lastEvent.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            // _lastEvent does not hold the format, so it is inferred from whether the unit was
            // created as a rectangle.
            var format = _views.ContainsKey(unit) ? "MREC" : "FULLSCREEN";
            lines.Add($"{format} {unit}: {what}");
        }

        _presenter.ShowDebugger(lines);
    }

    void ISceneSystem.AfterLateUpdate()
    {
        var now = _scene.Time.UnscaledTime;
        for (var i = 0; i < _timers.Count;)
        {
            if (_timers[i].At <= now)
            {
                // Removed before it runs, because an action may queue more timers. Those join the
                // end of the list, where this same pass reaches them and runs any already due. The
                // index stays put, since the next timer has moved into this slot.
                var action = _timers[i].Action;
                _timers.RemoveAt(i);
                action();
            }
            else
            {
                i++;
            }
        }
    }

    private void Load(string adUnitId, string format, FullscreenAdCallbacks callbacks)
    {
        // A request during a pending load is absorbed by it, and one callback answers both.
        if (_loading.Contains(adUnitId))
        {
            return;
        }

        // Loading again gives up an ad that was ready: the unit is not ready until the latency has
        // passed, nor after that if the load fails.
        _ready.Remove(adUnitId);
        _loading.Add(adUnitId);
        After(_settings.LoadLatencySeconds, () =>
        {
            // Cleared before the callbacks, so a failure handler can call Load again straight away
            // without being stopped by the check above.
            _loading.Remove(adUnitId);
            if (Fills())
            {
                _ready.Add(adUnitId);
                Note(adUnitId, "loaded");
                callbacks.RaiseLoaded(adUnitId, Info(adUnitId, format, string.Empty));
            }
            else
            {
                var error = NextError();
                Note(adUnitId, "load failed " + error.CodeName);
                callbacks.RaiseLoadFailed(adUnitId, error);
            }
        });
    }

    private void Show(string adUnitId, string format, string? placement, FullscreenAdCallbacks callbacks)
    {
        var info = Info(adUnitId, format, placement ?? string.Empty);
        // Tested before _ready is touched, so an ad refused here stays loaded for a later try.
        if (_showing is { IsClosed: false })
        {
            callbacks.RaiseDisplayFailed(adUnitId, new AdError(AdErrorCode.FullscreenAdAlreadyShowing, "another ad is showing"), info);
            return;
        }

        // Tests and uses up the loaded ad in one step; even if the display then fails, the unit
        // must be loaded again.
        if (!_ready.Remove(adUnitId))
        {
            callbacks.RaiseDisplayFailed(adUnitId, new AdError(AdErrorCode.FullscreenAdNotReady, "no ad loaded"), info);
            return;
        }

        // NextDouble is at least 0 and below 1, so a rate of 0 never fails and a rate of 1 always
        // does.
        if (_dice.NextDouble() < _settings.DisplayFailureRate)
        {
            Note(adUnitId, "display failed");
            callbacks.RaiseDisplayFailed(adUnitId, new AdError(AdErrorCode.Unspecified, "the ad could not be displayed"), info);
            return;
        }

        _showing = new FullscreenAdSession(
            info,
            _settings.CountdownSeconds,
            session =>
            {
                Note(adUnitId, "clicked");
                callbacks.RaiseClicked(adUnitId, session.Info);
            },
            (session, watchedToEnd) =>
            {
                // The reward is raised before hidden, so a hidden handler already knows whether it
                // was earned. The session marks itself closed before calling this, so that handler
                // may show another ad.
                if (watchedToEnd)
                {
                    callbacks.RaiseRewardReceived(adUnitId, session.Info);
                }

                Note(adUnitId, watchedToEnd ? "hidden after reward" : "hidden early");
                callbacks.RaiseHidden(adUnitId, session.Info);
            });
        Note(adUnitId, "displayed");
        _presenter.PresentFullscreen(_showing);
        callbacks.RaiseDisplayed(adUnitId, info);
        callbacks.RaiseRevenuePaid(adUnitId, info);
    }

    /// <summary>True: every request fills; false: none does; null: the fill rate decides (the developer menu sets it).</summary>
    public bool? ForcedFill { get; set; }

    /// <summary>
    /// A forced answer draws no random number, which shifts the later draws. With a fill rate of
    /// 0.8, a draw of 0.79 fills and 0.8 does not.
    /// </summary>
    private bool Fills() => ForcedFill ?? (_dice.NextDouble() < _settings.FillRate);

    private AdError NextError()
    {
        var codes = _settings.LoadErrorCodes;
        // Cycles through the configured codes: with three of them, failures use index 0, 1, 2,
        // then 0 again, across all units. An empty list gives NoFill.
        var code = codes.Count == 0 ? (int)AdErrorCode.NoFill : codes[_nextError++ % codes.Count];
        return new AdError((AdErrorCode)code, "no ad available (code " + code.ToString(CultureInfo.InvariantCulture) + ")");
    }

    private AdInfo Info(string adUnitId, string format, string placement) =>
        new(adUnitId, format, _settings.NetworkName, placement, _settings.RevenueUsd);

    private void Note(string adUnitId, string what) => _lastEvent[adUnitId] = what;

    /// <summary>
    /// A negative delay counts as zero, and even then the action waits for AfterLateUpdate to run
    /// it, never inside this call.
    /// </summary>
    private void After(double seconds, Action action) => _timers.Add((_scene.Time.UnscaledTime + Math.Max(0, seconds), action));
}
