namespace Lanecraft.Platform.Ads.House;

/// <summary>How the house network behaves. The values may change while it runs (a test turns failures on and off).</summary>
public sealed class HouseAdSettings
{
    /// <summary>Seconds a load takes on the network's thread.</summary>
    public double LoadDelay { get; set; } = 0.8;

    /// <summary>The share of loads that fail, 0 to 1.</summary>
    public double FailureRate { get; set; } = 0.1;

    /// <summary>Seconds of real time before an interstitial can be closed.</summary>
    public double CloseDelay { get; set; } = 3;

    /// <summary>Seconds of real time a rewarded video plays.</summary>
    public double VideoLength { get; set; } = 6;

    /// <summary>Seeds the network's choices (failures, which card), so a run can be repeated; none draws a fresh seed.</summary>
    public int? Seed { get; set; }
}
