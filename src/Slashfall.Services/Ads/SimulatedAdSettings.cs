namespace Slashfall.Services.Ads;

/// <summary>How the simulated ad network behaves: fill, latency, errors and pay.</summary>
public sealed class SimulatedAdSettings
{
    /// <summary>Share of load requests that get an ad, 0..1.</summary>
    public double FillRate { get; set; } = 0.9;

    /// <summary>Seconds (real time) between a load request and its answer.</summary>
    public double LoadLatencySeconds { get; set; } = 1.5;

    /// <summary>Seconds between the start-up request and the start-up callback.</summary>
    public double InitializeLatencySeconds { get; set; } = 0.5;

    /// <summary>Share of show requests on a ready ad that fail to display, 0..1.</summary>
    public double DisplayFailureRate { get; set; }

    /// <summary>Error codes a failed load reports, picked in turn; a code need not have a name.</summary>
    public IReadOnlyList<int> LoadErrorCodes { get; set; } = [204, -1000, -1001, -5001];

    /// <summary>What one impression pays, in US dollars.</summary>
    public double RevenueUsd { get; set; } = 0.012;

    public string NetworkName { get; set; } = "Simulated Network";

    /// <summary>How long a full-screen ad runs before it can be closed with its reward.</summary>
    public double CountdownSeconds { get; set; } = 5;

    /// <summary>Seed of the network's dice, so runs repeat.</summary>
    public int Seed { get; set; } = 7;
}
