/*
 * Gives the state of a remote configuration fetch, carried in FetchInfo.
 */
namespace Services;

public enum LastFetchStatus
{
    Success,
    Failure,
    Pending,
}
