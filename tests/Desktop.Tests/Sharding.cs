// tools/test runs this assembly's tests in two processes at once (TEST_SHARD=k/n): the sound capture in one, the
// window tests in the other.
[assembly: Xunit.TestFramework("TestSupport.ShardedTestFramework", "TestSupport")]
