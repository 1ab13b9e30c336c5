/*
 * Lists the four answers a tracking request can receive, with NotDetermined as the default value.
 */
namespace Services.Analytics;

public enum TrackingAnswer
{
    NotDetermined,
    Restricted,
    Denied,
    Authorized,
}
