namespace Kavlo.Server.Tests
{
    /// <summary>The Redis that clusters several test servers; each test makes a cluster of its own in it.</summary>
    public static class TestRedis
    {
        public const string Variable = "KAVLO_TEST_REDIS";

        /// <summary>The server arguments of a new cluster; skips without Redis, and fails in CI.</summary>
        public static string[] NewCluster()
        {
            var redis = Environment.GetEnvironmentVariable(Variable);
            if (string.IsNullOrEmpty(redis))
            {
                if (Environment.GetEnvironmentVariable("CI") == "true") Assert.Fail(Variable + " is not set: CI must run the tests of several server processes");
                Skip.If(true, Variable + " is not set (HOST:PORT of a Redis)");
            }
            return new[] { "--Rooms:Clustering=redis", "--Rooms:Redis=" + redis, "--Rooms:ClusterId=test-" + Guid.NewGuid().ToString("N") };
        }
    }
}
