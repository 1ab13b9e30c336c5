using System;
using System.Collections.Generic;
using System.Linq;
using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace TestSupport;

/// <summary>
/// xunit as usual, except that with <c>TEST_SHARD=k/n</c> in the environment a run takes only its k-th share of the
/// assembly's tests. The game's class-wide state allows one world per process, so several processes, each with a
/// share, are how one assembly's tests run side by side (tools/test starts them). Without the variable every test
/// runs, so a plain <c>dotnet test</c> still runs them all.
/// </summary>
public sealed class ShardedTestFramework : XunitTestFramework
{
    public const string Variable = "TEST_SHARD";

    public ShardedTestFramework(IMessageSink messageSink) : base(messageSink)
    {
    }

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    /// <summary>
    /// The share of <paramref name="testCases"/> that shard <paramref name="index"/> (from 1) of <paramref name="count"/>
    /// runs: dealt round the shards in name order, so a theory's rows, often alike in cost, spread over all of them.
    /// Cases that must run one at a time (<paramref name="alone"/>: the sound capture's collection, which records one
    /// device) all go to the first shard and the others are dealt round the rest, so they run beside the others
    /// rather than after them. Every process discovers the same cases, so the shares are disjoint and hold every case.
    /// </summary>
    public static IReadOnlyList<T> Share<T>(IEnumerable<T> testCases, Func<T, string> name, Func<T, bool> alone, int index, int count)
    {
        var all = testCases.OrderBy(name, StringComparer.Ordinal).ToList();
        var serial = all.Where(alone).ToList();
        if (serial.Count == 0 || count == 1) return all.Where((_, i) => i % count == index - 1).ToList();
        if (index == 1) return serial;
        return all.Where(c => !alone(c)).Where((_, i) => i % (count - 1) == index - 2).ToList();
    }

    /// <summary>Reads <c>k/n</c>; null for no sharding. A malformed value is an error, not a silent full run.</summary>
    public static (int Index, int Count)? Parse(string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        var parts = value.Split('/');
        if (parts.Length == 2 && int.TryParse(parts[0], out var k) && int.TryParse(parts[1], out var n) && n >= 1 && k >= 1 && k <= n)
            return (k, n);
        throw new InvalidOperationException($"{Variable}='{value}': expected k/n with 1 <= k <= n, such as 2/4");
    }

    private sealed class Executor : XunitTestFrameworkExecutor
    {
        public Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
            : base(assemblyName, sourceInformationProvider, diagnosticMessageSink)
        {
        }

        protected override void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink,
            ITestFrameworkExecutionOptions executionOptions)
        {
            var shard = Parse(Environment.GetEnvironmentVariable(Variable));
            if (shard is { } s) testCases = Share(testCases, c => c.DisplayName + "\0" + c.UniqueID, RunsAlone, s.Index, s.Count);
            base.RunTestCases(testCases, executionMessageSink, executionOptions);
        }

        private static bool RunsAlone(IXunitTestCase c) =>
            c.TestMethod.TestClass.TestCollection.CollectionDefinition?.GetCustomAttributes(typeof(Xunit.CollectionDefinitionAttribute))
                .FirstOrDefault()?.GetNamedArgument<bool>(nameof(Xunit.CollectionDefinitionAttribute.DisableParallelization)) == true;
    }
}
