namespace Services.Ads;

/// <summary>Timings and figures of the local ad network.</summary>
public sealed class LocalAdNetworkOptions
{
    public double InitializeDelaySeconds { get; init; } = 0.5;
    public double InterstitialLoadDelaySeconds { get; init; } = 1.0;
    /// <summary>A shown banner earns one impression when it appears and one per refresh after that.</summary>
    public double BannerRefreshSeconds { get; init; } = 30;
    public double BannerRevenue { get; init; } = 0.0004;
    public double InterstitialRevenue { get; init; } = 0.011;
    public string NetworkName { get; init; } = "House";
}
