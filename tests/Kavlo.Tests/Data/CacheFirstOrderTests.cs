/*
 * Checks the order and timing in which the data repository answers when cached data exists and the
 * backend is slow. A first host fills the cache from a scripted remote; the remote is then given
 * new data and a delay, and a second host on the same folder asks again. Answers records each
 * callback with its frame number, so the test can tell the cached answer from the fresh one by
 * content as well as by time.
 */
using Kavlo.Core.Data.Model;
using Kavlo.Core.Data.Remote.Model;
using Kavlo.Runtime;

namespace Kavlo.Tests.Data
{
    /// <summary>The cache answers first, without waiting for a backend that answers later; the fresh data follows.</summary>
    public class CacheFirstOrderTests
    {
        /// <summary>
        /// The operation may call back more than once; each answer is kept in order with the frame
        /// it came in, and the list is returned once the coroutine has ended.
        /// </summary>
        static List<(long frame, T answer)> Answers<T>(HeadlessHost h, Func<Action<T>, System.Collections.IEnumerator> op)
        {
            var answers = new List<(long, T)>();
            Frames.Run(h, op(a => answers.Add((Time.FrameCount, a))));
            return answers;
        }

        [Fact]
        public void CachedDataAnswersBeforeTheLateRemoteAndTheRemoteDataSecond()
        {
            using var folder = new DataFolder();
            var remote = new ScriptedRemote { UserId = "me", Profile = ScriptedRemote.Player("me", "Old", 10) };
            remote.Boards["Score"] = new BackendLeaderboardResult { Leaderboard = new List<BackendLeaderboardEntry> { ScriptedRemote.Entry("me", 0, 10) } };
            using (var h = folder.Start())
            {
                var repo = Frames.Repository(h, remote);
                Answers<UserProfileModel>(h, repo.GetUserProfile);
                Answers<LeaderboardDataModel>(h, repo.GetAllTimeLeaderboard);
            }

            const int late = 20;
            // The delay is set after the first run, so filling the cache is not slowed and just
            // the second start sees a late backend.
            remote.DelayFrames = late;
            remote.Profile = ScriptedRemote.Player("me", "New", 30);
            remote.Boards["Score"] = new BackendLeaderboardResult { Leaderboard = new List<BackendLeaderboardEntry> { ScriptedRemote.Entry("me", 0, 30), ScriptedRemote.Entry("b", 1, 5) } };
            using (var h = folder.Start())
            {
                var repo = Frames.Repository(h, remote);
                long start = Time.FrameCount;
                var profiles = Answers<UserProfileModel>(h, repo.GetUserProfile);
                // The first start cached the row last written by the board refresh.
                Assert.Equal(new[] { "n-me", "New" }, profiles.Select(p => p.answer.Nickname));
                Assert.True(profiles[0].frame - start < late, "the cached profile waited for the backend");
                // The pair of checks brackets the delay: the first answer comes less than 20
                // frames after the request, the second at 20 or more.
                Assert.True(profiles[1].frame - start >= late);

                // The count starts again here, because the profile request has already used up at
                // least 20 frames.
                start = Time.FrameCount;
                var boards = Answers<LeaderboardDataModel>(h, repo.GetAllTimeLeaderboard);
                // The cached board has the one user of the first run; the fresh one has two, since
                // "b" was added to the remote in between.
                Assert.Equal(new[] { 1, 2 }, boards.Select(b => b.answer.Users.Count));
                Assert.True(boards[0].frame - start < late, "the cached board waited for the backend");
                Assert.True(boards[1].frame - start >= late);
            }
        }
    }
}
