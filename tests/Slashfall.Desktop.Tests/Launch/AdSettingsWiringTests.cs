/*
 * Passes a revenue figure through settings text, GameSettings.Parse and
 * ServiceWiring.AdNetworkSettings, and expects exactly the same double back; a step through float
 * would lose digits of 0.0123456789012.
 */
using Slashfall.Desktop.Launch;
using Slashfall.Engine.Content;

namespace Slashfall.Desktop.Tests.Launch;

public sealed class AdSettingsWiringTests
{
    [Theory]
    [InlineData(0.012)]
    [InlineData(0.0123456789012)]
    [InlineData(1.1)]
    public void SimulatedRevenue_IsReadAtFullPrecision(double revenue)
    {
        var text = "{ \"ads.simulated.revenueUsd\": " + revenue.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + " }";
        var settings = GameSettings.Parse(text, "settings.json");

        Assert.Equal(revenue, ServiceWiring.AdNetworkSettings(settings).RevenueUsd);
    }
}
