/*
 * Checks that SqliteWarmUp hands out one shared task, and that after it finishes both the
 * live-events database and a new cache database still open.
 */
using Kavlo.Core.DB;
using Quillbrook.LiveOps.Core.Data.Local;

namespace Kavlo.Tests.Data
{
    public class SqliteWarmUpTests
    {
        [Fact]
        public async Task The_set_up_ahead_runs_once_and_the_databases_open_after_it()
        {
            var first = SqliteWarmUp.Start();
            Assert.Same(first, SqliteWarmUp.Start());
            // The limit turns a hung set-up into a failed test instead of a stalled run.
            await first.WaitAsync(TimeSpan.FromMinutes(2));
            Assert.True(first.IsCompletedSuccessfully);

            // The shipped live-events file and a cache file open as they did without it.
            using var folder = new DataFolder();
            using var h = folder.Start();
            // The template must be registered first, because Instantiate looks it up by path.
            LiveOpsDbManager.RegisterTemplate();
            var events = Kavlo.Runtime.Resources.Instantiate(LiveOpsDbManager.TemplatePath).GetComponent<LiveOpsDbManager>();
            Assert.True(events.Initialized, events.DatabasePath);
            Assert.NotEmpty(events.Query("SELECT name FROM sqlite_master WHERE type='table';"));
            using var cache = new SqliteDatabase(Path.Combine(folder.Path, "warm.db"));
            cache.Open();
            Assert.True(cache.Initialized);
        }
    }
}
