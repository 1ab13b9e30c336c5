using System;
using System.Collections.Generic;
using System.Threading.Tasks;

namespace Services;

public interface IRemoteConfigService
{
    /// <summary>Fetches parameters unless the cache is younger than <paramref name="cacheExpiration"/>; completes whether it succeeds or fails.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);
    FetchInfo Info { get; }
    /// <summary>Makes the fetched values current; true when values changed.</summary>
    Task<bool> ActivateAsync();
    /// <summary>The active value of a parameter as text; empty when it has none.</summary>
    string GetString(string key);
    IReadOnlyCollection<string> Keys { get; }
}
