using System;
using BenchmarkDotNet.Attributes;
using Game.Generation;
using TestSupport;

namespace Bench.Generation;

/// <summary>
/// What <c>--generate</c> costs: one level drafted from each shipped recipe and proved by the search (drafts that
/// cannot be proved are redrawn, so a hard recipe pays for those too).
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class GenerateBench
{
    [Params("gentle", "bands", "buried", "everything", "snipers", "tall", "gaps", "rest")]
    public string Recipe = "";

    [Params(1, 7)]
    public int Seed;

    [Benchmark]
    public string Draft()
    {
        var draft = LevelGenerator.Draft(RepoAssets.Directory, Recipe, Seed);
        return draft.Text ?? throw new InvalidOperationException(string.Join("; ", draft.Problems));
    }
}
