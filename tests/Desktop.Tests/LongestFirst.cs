using System;
using System.Collections.Generic;
using System.Linq;
using Xunit;
using Xunit.Abstractions;

[assembly: TestCollectionOrderer("Desktop.Tests.LongestFirst", "Desktop.Tests")]

namespace Desktop.Tests;

/// <summary>
/// Starts the collections that take longest first: the window replays play at the recorded pace, so the side-by-side
/// part of the run ends about when they do rather than well after.
/// </summary>
public sealed class LongestFirst : ITestCollectionOrderer
{
    private static readonly string[] Longest = { nameof(LiveReplayTests), nameof(WindowReplayTests) };

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections
            .OrderBy(c => Rank(c.DisplayName))
            .ThenBy(c => c.DisplayName, StringComparer.Ordinal);

    private static int Rank(string name)
    {
        for (var i = 0; i < Longest.Length; i++)
            if (name.EndsWith("." + Longest[i], StringComparison.Ordinal)) return i;
        return Longest.Length;
    }
}
