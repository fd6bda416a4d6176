using Slashfall.Game.Platform;
using Slashfall.Game.Tests.Blade;

namespace Slashfall.Game.Tests.Services.Ads;

/// <summary>
/// The first level's game services with a scripted rewarded video on one ad unit and the backend
/// analytics recorded; disposing puts back the services that were there before.
/// </summary>
internal sealed class ScriptedRewardedAd : IDisposable
{
    public const string Unit = "4f1c9a2b7d3e8f60";
    private static readonly AdInfo Info = new(Unit, "REWARDED", "Test Network", "", 0.01);

    private readonly GameServices _previous = GameServices.Current;

    public ScriptedRewardedAd() =>
        GameServices.Current = new GameServices
        {
            AdMediation = Mediation,
            BackendAnalytics = Backend,
            Ads = new AdSettings { SdkKey = "key", RewardedAdUnitId = Unit },
            Content = new Engine.Content.ContentFolder(FirstLevel.ContentRoot),
        };

    public ScriptedAdMediation Mediation { get; } = new();

    public RecordingBackendAnalytics Backend { get; } = new();

    /// <summary>The network finishes starting up and, when asked, has the video loaded and ready.</summary>
    public void Initialize(bool loaded)
    {
        Mediation.CompleteInitialization();
        if (loaded)
        {
            Mediation.Rewarded.RaiseLoaded(Unit, Info);
            Mediation.ReadyUnits.Add(Unit);
        }
    }

    /// <summary>The shown video plays to its end: displayed, then (after two frames) rewarded and closed.</summary>
    public void WatchToTheEnd(FirstLevel level)
    {
        Mediation.Rewarded.RaiseDisplayed(Unit, Info);
        level.Run(2);
        Mediation.Rewarded.RaiseRewardReceived(Unit, Info);
        Mediation.Rewarded.RaiseHidden(Unit, Info);
    }

    public void Dispose() => GameServices.Current = _previous;
}
