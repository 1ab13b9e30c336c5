/*
 * Checks the two pure functions behind sharded runs, without starting any process: Share, which
 * picks one shard's cases, and Parse, which reads k/n. The share test calls Share once per shard,
 * as separate processes would, and compares the results together.
 */
using System;
using System.Linq;
using Xunit;

namespace Game.Tests;

/// <summary>tools/test's shares: together every test exactly once, whatever the number of processes.</summary>
public class ShardingTests
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(7, 0)]
    [InlineData(2, 3)]
    [InlineData(5, 3)]
    [InlineData(40, 3)]
    public void The_shares_hold_every_case_once_and_the_cases_run_alone_share_the_first(int count, int alone)
    {
        // Handed over in reverse, so the shares cannot lean on the input already being in name
        // order.
        var cases = Enumerable.Range(0, 30).Select(i => (Name: $"T.M(row: {i})", Alone: i < alone)).Reverse().ToList();

        var shares = Enumerable.Range(1, count).Select(k => ShardedTestFramework.Share(cases, c => c.Name, c => c.Alone, k, count)).ToList();

        // Both sides are sorted, so order is ignored while a lost or repeated case still shows.
        Assert.Equal(cases.Select(c => c.Name).Order(), shares.SelectMany(s => s).Select(c => c.Name).Order());
        if (alone > 0 && count > 1)
            Assert.Equal(cases.Where(c => c.Alone).Select(c => c.Name).Order(), shares[0].Select(c => c.Name).Order());
        // Dealt round: no share has more than one case over another (the first aside when it holds the lone ones).
        var dealt = shares.Skip(alone > 0 && count > 1 ? 1 : 0).Select(s => s.Count).ToList();
        // With 5 shards and 3 lone cases, the other 27 go to four shards as 7, 7, 7 and 6. With 40
        // shards they go to 39, so some hold one and some none.
        Assert.True(dealt.Max() - dealt.Min() <= 1, string.Join(", ", dealt));
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("2/4", "2/4")]
    [InlineData("1/1", "1/1")]
    public void A_share_is_read_as_k_of_n(string? value, string? expected) =>
        Assert.Equal(expected, ShardedTestFramework.Parse(value) is { } s ? $"{s.Index}/{s.Count}" : null);

    /// <summary>
    /// The first two rows are numbers outside 1 &lt;= k &lt;= n, the third lacks a slash and the
    /// last is not numeric.
    /// </summary>
    [Theory]
    [InlineData("0/4")]
    [InlineData("5/4")]
    [InlineData("2")]
    [InlineData("a/b")]
    public void A_malformed_share_stops_the_run_rather_than_running_all_or_none(string value) =>
        Assert.Contains("TEST_SHARD", Assert.Throws<InvalidOperationException>(() => ShardedTestFramework.Parse(value)).Message);
}
