/*
 * Plays a simulated rewarded ad in a headless scene and follows its revenue into the delivery
 * database. The network's RevenuePaid event feeds TrackAdRevenue, which writes to the outbox; the
 * outbox is disposed before the database is opened, so the record is read from disk rather than
 * from the live object.
 */
using Slashfall.Engine.Hosting;
using Slashfall.Game.Platform;
using Slashfall.Services.Ads;
using Slashfall.Services.Attribution;
using Slashfall.Services.Delivery;

namespace Slashfall.Services.Tests.Ads;

public sealed class AdRevenueReportTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void PaidRewardedVideo_ReachesTheAttributionOutbox_WithTheExactRevenueAndItsPlacement()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var presenter = host.Scene.GetOrAddSystem(s => new AutoClosingAdPresenter(s));
        var network = host.Scene.GetOrAddSystem(s => new SimulatedAdNetwork(s, new SimulatedAdSettings { FillRate = 1, LoadLatencySeconds = 0, RevenueUsd = 0.012 }, presenter));
        using (var outbox = new Outbox(_dir.Path, "s"))
        {
            var attribution = new LocalAttribution(_dir.Path, outbox, new SettingConsentPrompt("allow"));
            network.Rewarded.RevenuePaid += (unit, info) => attribution.TrackAdRevenue(
                new AdRevenueRecord("source", info.Revenue, "USD", info.NetworkName, unit, info.Placement));

            network.LoadRewardedAd("unit");
            host.Step();
            // The placement given here comes back as info.Placement in the revenue event, which is
            // how it reaches the record.
            network.ShowRewardedAd("unit", "double_coins");
            host.RunFrames(3);
        }

        using var connection = OutboxDatabase.Open(OutboxDatabase.PathIn(_dir.Path));
        var revenue = Assert.Single(OutboxDatabase.ReadOldest(connection, 100), r => r.Event == "ad_revenue");
        // The trailing comma marks the end of the number, so 0.0120001 would not pass for 0.012.
        Assert.Contains("\"revenue\":0.012,", revenue.ParametersJson, StringComparison.Ordinal);
        Assert.Contains("\"placement\":\"double_coins\"", revenue.ParametersJson, StringComparison.Ordinal);
    }
}
