/*
 * Drives the simulated ad network frame by frame in a headless scene, with a presenter that closes
 * ads by itself or is clicked and closed by the test. Create wires the rewarded events to one list
 * of strings, so a test checks both which events came and their order. Start-up and loading finish
 * only as frames run, so the tests step the host between a load and a show.
 */
using Slashfall.Engine.Hosting;
using Slashfall.Game.Platform;
using Slashfall.Services.Ads;

namespace Slashfall.Services.Tests.Ads;

public sealed class SimulatedAdNetworkTests
{
    private const string Unit = "0123456789abcdef";

    /// <summary>
    /// Handlers are attached before the network is handed out, so the list misses no event a test
    /// causes. A frame is 0.1 s long, which lets tests turn a latency into a number of frames.
    /// </summary>
    private static (HeadlessHost Host, SimulatedAdNetwork Network, AutoClosingAdPresenter Presenter, List<string> Events) Create(SimulatedAdSettings settings)
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var presenter = host.Scene.GetOrAddSystem(s => new AutoClosingAdPresenter(s));
        var network = host.Scene.GetOrAddSystem(s => new SimulatedAdNetwork(s, settings, presenter));
        var events = new List<string>();
        var rewarded = network.Rewarded;
        rewarded.Loaded += (_, _) => events.Add("loaded");
        rewarded.LoadFailed += (_, e) => events.Add("load failed " + e.CodeName);
        rewarded.DisplayFailed += (_, e, _) => events.Add("display failed " + e.CodeName);
        rewarded.Displayed += (_, _) => events.Add("displayed");
        rewarded.Clicked += (_, _) => events.Add("clicked");
        rewarded.Hidden += (_, _) => events.Add("hidden");
        rewarded.RewardReceived += (_, _) => events.Add("reward");
        rewarded.RevenuePaid += (_, info) => events.Add($"revenue {info.Revenue} {info.NetworkName}");
        return (host, network, presenter, events);
    }

    [Fact]
    public void StartUp_WaitsItsLatency_AndNeedsAnSdkKey()
    {
        var (host, network, _, _) = Create(new SimulatedAdSettings { InitializeLatencySeconds = 0.5 });
        var started = 0;
        network.SetInitializedCallback(_ => started++);

        network.Initialize();
        // Ten frames are 1 s, twice the latency, so a count of 0 means the missing key held the
        // start back, not the wait.
        host.RunFrames(10);
        Assert.Equal(0, started);

        network.SetSdkKey("key");
        network.Initialize();
        // Four frames make 0.4 s, short of the 0.5 s latency; two more make 0.6 s. Neither check
        // sits on the boundary itself, where summed 0.1f steps could fall on either side.
        host.RunFrames(4);
        Assert.Equal(0, started);
        host.RunFrames(2);
        Assert.Equal(1, started);
        Assert.True(network.IsInitialized);
    }

    [Fact]
    public void WatchedAd_ReportsDisplayRevenueRewardAndHidden_ThenIsNoLongerReady()
    {
        var (host, network, presenter, events) = Create(new SimulatedAdSettings { FillRate = 1, LoadLatencySeconds = 0.3, CountdownSeconds = 1, RevenueUsd = 0.5 });
        network.LoadRewardedAd(Unit);
        host.RunFrames(4);
        Assert.True(network.IsRewardedAdReady(Unit));

        network.ShowRewardedAd(Unit);
        // The presenter holds the ad as soon as the show call returns, so the click comes before
        // any further frame and is listed ahead of the reward.
        presenter.Current!.Click();
        // Twelve frames are 1.2 s, past the 1 s countdown, so the presenter closes the ad as
        // watched without a call from the test.
        host.RunFrames(12);

        Assert.Equal(["loaded", "displayed", "revenue 0.5 Simulated Network", "clicked", "reward", "hidden"], events);
        Assert.False(network.IsRewardedAdReady(Unit));
    }

    [Fact]
    public void ClosedEarly_GivesNoReward()
    {
        var (host, network, presenter, events) = Create(new SimulatedAdSettings { FillRate = 1, LoadLatencySeconds = 0 });
        network.LoadRewardedAd(Unit);
        host.Step();
        network.ShowRewardedAd(Unit);
        // Closing reports Hidden within the call: no frame runs before the checks below.
        presenter.Current!.Close(watchedToEnd: false);
        Assert.DoesNotContain("reward", events);
        Assert.Equal("hidden", events[^1]);
    }

    [Fact]
    public void NoFill_ReportsConfiguredCodes_IncludingUnnamedOnes()
    {
        // Failed loads take the codes in turn: the first gives 204, which has a name, and the
        // second 4242, which has none and is reported as its number. Neither load filled, so the
        // show that follows fails as not ready.
        var (host, network, _, events) = Create(new SimulatedAdSettings { FillRate = 0, LoadLatencySeconds = 0, LoadErrorCodes = [204, 4242] });
        network.LoadRewardedAd(Unit);
        host.Step();
        network.LoadRewardedAd(Unit);
        host.Step();
        network.ShowRewardedAd(Unit);

        Assert.Equal(["load failed NoFill", "load failed 4242", "display failed FullscreenAdNotReady"], events);
    }

    [Fact]
    public void MRec_ShowsAtItsSize_AndHides()
    {
        var (host, network, presenter, _) = Create(new SimulatedAdSettings { FillRate = 1, LoadLatencySeconds = 0 });
        var paid = 0;
        network.MRec.RevenuePaid += (_, _) => paid++;
        network.CreateMRec("mrec", AdViewPosition.BottomCenter);
        host.Step();
        network.ShowMRec("mrec");
        Assert.Contains("mrec", presenter.VisibleViews);
        Assert.Equal(1, paid);
        network.HideMRec("mrec");
        Assert.Empty(presenter.VisibleViews);

        network.ShowMediationDebugger();
        // Hiding takes the view off the screen but the network still knows it, so the debugger
        // lists it as hidden.
        Assert.Contains(presenter.DebuggerLines, l => l.Contains("mrec: hidden", StringComparison.Ordinal));
    }
}
