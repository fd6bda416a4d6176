using Slashfall.Desktop.Input;
using Slashfall.Engine;
using Slashfall.Engine.Content;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Effects;
using Slashfall.Game.Platform;
using Slashfall.Services;
using Slashfall.Services.Ads;
using Slashfall.Services.Feedback;

namespace Slashfall.Desktop.Launch;

/// <summary>
/// Opens the game's local services for one run and wires them into <see cref="GameServices.Current"/>:
/// stored settings, analytics outbox, remote configuration, crash reports, attribution, the simulated
/// ad network (on the HUD in a window, closing by itself headless) and haptics. Settings come from
/// the data folder's settings.json over the defaults shipped in content/settings.json.
/// </summary>
internal sealed class ServiceWiring : IDisposable
{
    public const string SettingsFileName = "settings.json";

    private readonly LocalServices _local;
    private readonly GameServices _previous;

    private ServiceWiring(LocalServices local, GameServices previous)
    {
        _local = local;
        _previous = previous;
    }

    /// <summary>
    /// The services of one run; with <paramref name="keepFiles"/> false nothing is written to
    /// <paramref name="dataDirectory"/>. <paramref name="hudPrompts"/> (default: with a window) asks
    /// the tracking question and shows ads on the HUD; a headless replay asks for them too, so that it
    /// plays what the window played. <paramref name="dev"/> forces the ad network's fill and overrides
    /// remote values (the "--dev" flags). Without <paramref name="askTrackingAtStart"/> (a start at a
    /// chosen level, "--level N") the tracking question waits for the title to show.
    /// </summary>
    public static ServiceWiring Open(Scene scene, string dataDirectory, string contentDirectory, bool headless, bool keepFiles = true, bool? hudPrompts = null, DeveloperOptions? dev = null, bool askTrackingAtStart = true)
    {
        dev ??= DeveloperOptions.None;
        var onHud = hudPrompts ?? !headless;
        var settings = GameSettings.Load(Path.Combine(dataDirectory, SettingsFileName), Path.Combine(contentDirectory, SettingsFileName));
        Log.Info($"settings: {settings.Keys.Count} values");
        var content = new ContentFolder(contentDirectory);
        var local = LocalServices.Open(dataDirectory, settings, scene, content, withWindow: onHud, keepFiles,
            askTrackingAtStart ? null : asking => new TitleConsentPrompt(scene, asking));

        IAdPresenter presenter = !onHud
            ? scene.GetOrAddSystem(static s => new AutoClosingAdPresenter(s))
            : scene.GetOrAddSystem(static s => new HudAdPresenter(s));
        var adNetwork = scene.GetOrAddSystem(s => new SimulatedAdNetwork(s, AdNetworkSettings(settings), presenter));

        var previous = GameServices.Current;
        if (dev.AdFill is { } fill)
        {
            adNetwork.ForcedFill = fill;
        }

        GameServices.Current = local.Services with
        {
            RemoteConfig = dev.RemoteOverrides.Count > 0 && local.Services.RemoteConfig is { } remote
                ? new OverriddenRemoteConfig(remote, dev.RemoteOverrides)
                : local.Services.RemoteConfig,
            AdFill = adNetwork,
            AdMediation = adNetwork,
            Ads = AdSettingsFrom(settings),
            Haptics = RumbleSwitch(new DesktopHaptics(scene, headless ? null : new RaylibGamepadRumble(), settings.GetBool("haptics.enabled", true)), local.Services.Settings, settings),
        };
        CameraShake.Of(scene).Enabled = settings.GetBool("feedback.cameraShake", true);
        return new ServiceWiring(local, previous);
    }

    public void Dispose()
    {
        GameServices.Current = _previous;
        _local.Dispose();
    }

    /// <summary>The player's "rumble" switch of the settings screen, a stored integer under the key the settings name (1 on, 0 off).</summary>
    private static IHapticsPlayer RumbleSwitch(IHapticsPlayer haptics, Slashfall.Engine.Storage.IStoredSettings stored, GameSettings settings)
    {
        var key = settings.GetString("haptics.playerSwitchKey", "settings_rumble");
        return new SwitchableHaptics(haptics, () => stored.GetInt(key, 1) != 0);
    }

    private static AdSettings AdSettingsFrom(GameSettings settings) => new()
    {
        SdkKey = settings.GetString("ads.sdkKey"),
        RewardedAdUnitId = settings.GetString("ads.rewardedAdUnitId"),
        RewardedInterstitialAdUnitId = settings.GetString("ads.rewardedInterstitialAdUnitId"),
        MRecAdUnitId = settings.GetString("ads.mrecAdUnitId"),
        AdPlatformName = settings.GetString("ads.platformName"),
        AttributionRevenueSource = settings.GetString("ads.attributionRevenueSource"),
    };

    internal static SimulatedAdSettings AdNetworkSettings(GameSettings settings)
    {
        var defaults = new SimulatedAdSettings();
        return new SimulatedAdSettings
        {
            FillRate = Math.Clamp(settings.GetFloat("ads.simulated.fillRate", (float)defaults.FillRate), 0f, 1f),
            LoadLatencySeconds = Math.Max(0f, settings.GetFloat("ads.simulated.loadLatencySeconds", (float)defaults.LoadLatencySeconds)),
            DisplayFailureRate = Math.Clamp(settings.GetFloat("ads.simulated.displayFailureRate", 0f), 0f, 1f),
            RevenueUsd = Math.Max(0d, settings.GetDouble("ads.simulated.revenueUsd", defaults.RevenueUsd)),
            CountdownSeconds = Math.Max(0f, settings.GetFloat("ads.simulated.countdownSeconds", (float)defaults.CountdownSeconds)),
            NetworkName = settings.GetString("ads.simulated.networkName", defaults.NetworkName),
        };
    }
}
