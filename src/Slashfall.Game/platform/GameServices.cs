using Slashfall.Engine.Content;
using Slashfall.Engine.Storage;

namespace Slashfall.Game.Platform;

/// <summary>
/// The one place where the game finds its app services. The executable fills <see cref="Current"/>
/// at start-up with the real implementations; tests put in recording fakes. A service left null is
/// not wired: the steps that need it do nothing. Being a record, one set of services can be
/// extended with <c>with { ... }</c> by whoever wires the next kind.
/// </summary>
public sealed record GameServices
{
    /// <summary>The services the running game uses. Main thread only.</summary>
    public static GameServices Current { get; set; } = new();

    /// <summary>The installation's stored settings; in memory until the executable wires the real store.</summary>
    public IStoredSettings Settings { get; init; } = StoredSettings.CreateInMemory();

    /// <summary>The wall clock behind "now" in analytics and time stamps.</summary>
#pragma warning disable RS0030 // The one place the game's calendar clock is wired to the system; tests set their own.
    public TimeProvider Clock { get; init; } = TimeProvider.System;
#pragma warning restore RS0030

    /// <summary>The content folder level records are loaded from.</summary>
    public ContentFolder? Content { get; init; }

    public IBackendDependencies? Dependencies { get; init; }

    public IMainThreadContinuation? MainThread { get; init; }

    public IBackendAnalytics? BackendAnalytics { get; init; }

    public IRemoteConfig? RemoteConfig { get; init; }

    public ICrashReporter? CrashReporter { get; init; }

    public ISecondaryAnalytics? SecondaryAnalytics { get; init; }

    public IAttributionService? Attribution { get; init; }

    public AttributionTokens AttributionTokens { get; init; } = new();

    public IAdMediationService? AdMediation { get; init; }

    public AdSettings Ads { get; init; } = new();

    public IHapticsPlayer? Haptics { get; init; }

    /// <summary>The ad network's fill, as the developer menu forces it; null when the network has no such control.</summary>
    public IAdFillControl? AdFill { get; init; }

    /// <summary>A well-known address over plain HTTP that is always expected to answer; empty means no connection.</summary>
    public string ConnectivityCheckUrl { get; init; } = string.Empty;

    /// <summary>Seconds before the connectivity check gives up.</summary>
    public float ConnectivityCheckTimeoutSeconds { get; init; } = 10f;
}
