/*
 * Checks that overrides laid over an inner configuration win over its values and report a remote
 * source, while other keys read through.
 */
using Slashfall.Game.Platform;

namespace Slashfall.Game.Tests.Services;

public sealed class OverriddenRemoteConfigTests
{
    [Fact]
    public async Task AnOverriddenKey_ReadsItsOverrideAsARemoteValue_OtherKeysReadThrough()
    {
        var inner = new InMemoryRemoteConfig();
        await inner.SetDefaultsAsync([new("show_ads", true), new("rate_us_levels", "5,15,22,30")]);
        var config = new OverriddenRemoteConfig(inner, new Dictionary<string, string> { ["rate_us_levels"] = "1,2", ["fresh_key"] = "x" });

        Assert.Equal(("1,2", RemoteConfigValueSource.Remote), (config.GetValue("rate_us_levels").StringValue, config.GetValue("rate_us_levels").Source));
        Assert.True(config.GetValue("show_ads").BooleanValue);
        Assert.Contains("fresh_key", config.Keys);
        // Two defaults plus fresh_key; rate_us_levels is in both layers and counts once.
        Assert.Equal(3, config.ValueCount);

        // Passing null drops the override, so the inner default shows again.
        config.Override("rate_us_levels", null);
        Assert.Equal("5,15,22,30", config.GetValue("rate_us_levels").StringValue);
    }
}
