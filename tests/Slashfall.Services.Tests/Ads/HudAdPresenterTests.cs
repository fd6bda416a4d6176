/*
 * Plays a rewarded ad through the on-screen presenter, clicking its buttons by name as a player
 * would, and compares the order of the network's events with the time spent before closing.
 */
using Slashfall.Engine.Hosting;
using Slashfall.Engine.UI;
using Slashfall.Services.Ads;

namespace Slashfall.Services.Tests.Ads;

public sealed class HudAdPresenterTests
{
    [Theory]
    [InlineData(0.5f, new[] { "clicked", "hidden" })]
    [InlineData(3f, new[] { "clicked", "reward", "hidden" })]
    public void FullscreenAd_ClickedThenClosed_RewardsOnlyAfterTheCountdown(float secondsBeforeClose, string[] expected)
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var presenter = host.Scene.GetOrAddSystem(s => new HudAdPresenter(s));
        var network = host.Scene.GetOrAddSystem(s => new SimulatedAdNetwork(s, new SimulatedAdSettings { FillRate = 1, LoadLatencySeconds = 0, CountdownSeconds = 2 }, presenter));
        var events = new List<string>();
        network.Rewarded.Clicked += (_, _) => events.Add("clicked");
        network.Rewarded.RewardReceived += (_, _) => events.Add("reward");
        network.Rewarded.Hidden += (_, _) => events.Add("hidden");
        network.LoadRewardedAd("unit");
        host.Step();
        network.ShowRewardedAd("unit");
        host.Step();

        Assert.True(UiHitTest.Click(host.Scene.Find("Learn more")!.GetComponent<UiButton>()!));
        // The countdown lasts 2 seconds: closing after 0.5 s leaves the reward out, while 3 s
        // passes it and puts "reward" between "clicked" and "hidden".
        host.RunSeconds(secondsBeforeClose);
        Assert.True(UiHitTest.Click(host.Scene.Find("Close")!.GetComponent<UiButton>()!));
        host.Step();

        Assert.Equal(expected, events);
        // Closing has to take the ad's object out of the scene too, not just raise Hidden.
        Assert.Null(host.Scene.Find("Ad (full screen)"));
    }
}
