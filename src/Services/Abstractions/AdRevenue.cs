/*
 * Carries one ad revenue report to IAttributionService.TrackAdRevenue; the source is fixed at
 * construction.
 */
namespace Services;

public sealed class AdRevenue
{
    public AdRevenue(string source) => Source = source;

    public string Source { get; }
    public double Revenue { get; private set; }
    public string Currency { get; private set; } = "";
    public string? AdRevenueNetwork { get; set; }
    public string? AdRevenueUnit { get; set; }
    public string? AdRevenuePlacement { get; set; }

    /// <summary>
    /// Sets amount and currency together, as neither has a public setter; until then they are 0 and
    /// empty.
    /// </summary>
    public void SetRevenue(double revenue, string currency)
    {
        Revenue = revenue;
        Currency = currency;
    }
}
