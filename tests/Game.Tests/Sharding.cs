// tools/test runs this assembly's tests in several processes at once, each taking its share (TEST_SHARD=k/n).
[assembly: Xunit.TestFramework("TestSupport.ShardedTestFramework", "TestSupport")]
