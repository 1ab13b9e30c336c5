/*
 * Pairs a fetch status with a time, as exposed by IRemoteConfigService.Info.
 */
using System;

namespace Services;

public readonly record struct FetchInfo(LastFetchStatus LastFetchStatus, DateTime FetchTime);
