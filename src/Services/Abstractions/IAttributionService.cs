/*
 * Starts attribution from an AttributionConfig and takes AdRevenue reports.
 */
namespace Services;

public interface IAttributionService
{
    void Start(AttributionConfig config);
    void TrackAdRevenue(AdRevenue revenue);
}
