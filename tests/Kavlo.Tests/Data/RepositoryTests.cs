/*
 * Tests GameDataRepository end to end over a real cache in a temporary folder, with an offline or
 * scripted remote. Operations deliver results through callbacks, possibly more than once: an
 * answer from the cache, then another after the remote refresh. The Answers helper runs an
 * operation to its end and collects every answer, so tests can check how many came as well as what
 * they held. Restarting a host over the same folder shows what was really stored.
 */
using Kavlo.Core.Data;
using Kavlo.Core.Data.Model;
using Kavlo.Core.Data.Remote.Model;
using Kavlo.Runtime;
using Quillbrook.LiveOps.Data.Model;

namespace Kavlo.Tests.Data
{
    public class RepositoryTests
    {
        /// <summary>
        /// Turns a callback operation into the list of its answers, in order. It returns only after
        /// the task has ended, so the count is final.
        /// </summary>
        static List<T> Answers<T>(HeadlessHost h, Func<Action<T>, System.Collections.IEnumerator> op)
        {
            var answers = new List<T>();
            Frames.Run(h, op(answers.Add));
            return answers;
        }

        /// <summary>
        /// With nothing cached and nothing remote, each read still answers exactly once: a guest
        /// profile without id, an empty award list, and null for the board and the event levels.
        /// </summary>
        [Fact]
        public void OfflineWithAnEmptyCacheAnswersOnce()
        {
            using var folder = new DataFolder();
            using var h = folder.Start();
            var repo = Frames.Repository(h);
            var profile = Assert.Single(Answers<UserProfileModel>(h, repo.GetUserProfile));
            Assert.StartsWith("Guest", profile.Nickname);
            Assert.Null(profile.ID);
            Assert.Empty(Assert.Single(Answers<List<AchievementModel>>(h, cb => repo.GetUserAchievements("p1", cb))));
            Assert.Null(Assert.Single(Answers<LeaderboardDataModel>(h, repo.GetWeeklyLeaderboard)));
            Assert.Null(Assert.Single(Answers<List<LiveEventLevelProgressModel>>(h, repo.GetLiveEventLevelProgress)));
        }

        [Fact]
        public void OnlineRefreshIsCachedAndOfflineReadsThenAnswerTwiceFromTheCache()
        {
            using var folder = new DataFolder();
            var remote = new ScriptedRemote
            {
                UserId = "me",
                Profile = ScriptedRemote.Player("me", "Ann", 70),
                Items = new List<BackendInventoryItem> { new() { ItemInstanceId = "i1", ItemId = "top-1-weekly", DisplayName = "Gold" } },
            };
            // The top list and the list around the player both contain "me", with different
            // values, to show which one wins.
            remote.Boards["ScoreWeekly"] = new BackendLeaderboardResult
            {
                Leaderboard = new List<BackendLeaderboardEntry> { ScriptedRemote.Entry("me", 0, 70), ScriptedRemote.Entry("b", 1, 50) },
            };
            remote.Around["ScoreWeekly"] = new BackendLeaderboardAroundPlayerResult { Leaderboard = new List<BackendLeaderboardEntry> { ScriptedRemote.Entry("me", 5, 71) } };
            using (var h = folder.Start())
            {
                var repo = Frames.Repository(h, remote);
                var profiles = Answers<UserProfileModel>(h, repo.GetUserProfile);
                // The profile answers twice: first the guest without an id from the empty cache,
                // then the fetched user.
                Assert.Equal(2, profiles.Count);
                Assert.Null(profiles[0].ID);
                Assert.Equal(("me", true, "Ann", 70, "DE"), (profiles[1].ID, profiles[1].IsMe, profiles[1].Nickname, profiles[1].Score, profiles[1].Country));

                var boards = Answers<LeaderboardDataModel>(h, repo.GetWeeklyLeaderboard);
                // The board answers only once here, because there was no cached board to show
                // before the refresh.
                var board = Assert.Single(boards);
                Assert.Equal(0, board.ResetTime);
                // Users come out by position. For "me" the list around the player replaces the top
                // list, so 5 and 71 stand instead of 0 and 70, which puts "b" first.
                Assert.Equal("b:1:50 me:5:71", string.Join(" ", board.Users.Select(u => u.User.ID + ":" + u.Position + ":" + u.Score)));
                Assert.True(board.Users.Single(u => u.User.ID == "me").User.IsMe);

                var awards = Answers<List<AchievementModel>>(h, repo.GetUserAchievements);
                Assert.Equal(new[] { 1 }, awards.Select(a => a.Count));
                // The item carries no RemainingUses, and that counts as one.
                Assert.Equal(1, awards[0][0].ItemCount);
            }
            // A second host over the same folder, so whatever it answers must come from the files.
            using (var h = folder.Start())
            {
                // The user id is known but no profile, items or boards are scripted, so each
                // remote read gives null and both answers must come from the cache.
                var offline = Frames.Repository(h, new ScriptedRemote { UserId = "me" });
                var boards = Answers<LeaderboardDataModel>(h, offline.GetWeeklyLeaderboard);
                Assert.Equal(2, boards.Count);
                Assert.All(boards, b => Assert.Equal(2, b.Users.Count));
                Assert.Equal(2, Answers<UserProfileModel>(h, cb => offline.GetUserProfile("me", cb)).Count(p => p.Nickname == "n-me")); // the board refresh replaced the row
                Assert.Equal(2, Answers<List<AchievementModel>>(h, offline.GetUserAchievements).Count(a => a.Count == 1));
            }
        }

        [Fact]
        public void AwardsFetchedBeforeLoginAreStoredUnderTheOwnerButTheReReadUsesTheAskedId()
        {
            using var folder = new DataFolder();
            using var h = folder.Start();
            // The asker has no id yet, while the backend names "me" as the owner of the item.
            var remote = new ScriptedRemote { UserId = null, OwnerId = "me", Items = new List<BackendInventoryItem> { new() { ItemInstanceId = "x", RemainingUses = 3 } } };
            var repo = Frames.Repository(h, remote);
            var answers = Answers<List<AchievementModel>>(h, repo.GetUserAchievements);
            // The re-read looks for the asker's missing id, so the award just stored under "me" is
            // not in this answer.
            Assert.Empty(Assert.Single(answers));
            // Asking for "me" by name finds it, and ItemCount takes the 3 remaining uses.
            Assert.All(Answers<List<AchievementModel>>(h, cb => repo.GetUserAchievements("me", cb)), a => Assert.Equal(3, Assert.Single(a).ItemCount));
        }

        /// <summary>
        /// A refused read still calls back, once and with null, so a caller waiting for an answer
        /// is not left hanging. The refused save only logs.
        /// </summary>
        [Fact]
        public void EmptyIdsAreRefusedWithOneNullAnswer()
        {
            using var folder = new DataFolder();
            using var h = folder.Start();
            var repo = Frames.Repository(h);
            using var log = new LogRecorder();
            Assert.Null(Assert.Single(Answers<UserProfileModel>(h, cb => repo.GetUserProfile("", cb))));
            Assert.Null(Assert.Single(Answers<List<AchievementModel>>(h, cb => repo.GetUserAchievements(null, cb))));
            Frames.Run(h, repo.SaveLiveEventLevelProgress(null));
            Assert.True(log.Contains(LogLevel.Warning, "call IDataRepository.GetUserProfile with null user id"));
            Assert.True(log.Contains(LogLevel.Warning, "call IDataRepository.GetUserAchievements with null user id"));
            Assert.True(log.Contains(LogLevel.Warning, "call IDataRepository.SaveLiveEventLevelProgress with null levelProgressModel"));
        }

        /// <summary>
        /// The variants share the score, game, Kavlo and upper section entries. Only classic
        /// reports wins and losses, in total and for multiplayer; solo and triples add just a game
        /// count and a best score under their own names.
        /// </summary>
        public static IEnumerable<object[]> StatisticsCases() => new[]
        {
            new object[] { "classic", true, "ScoreHourly=9,ScoreDaily=9,Score=9,ScoreMonthly=9,ScoreWeekly=9,TotalGames=1,TotalWins=1,TotalLosses=0,Kavlo=2,UpperSection=1,MultiGames=1,MultiWins=1,MultiLosses=0,MultiBestScore=250" },
            new object[] { "classic", false, "ScoreHourly=9,ScoreDaily=9,Score=9,ScoreMonthly=9,ScoreWeekly=9,TotalGames=1,TotalWins=0,TotalLosses=1,Kavlo=2,UpperSection=1,MultiGames=1,MultiWins=0,MultiLosses=1,MultiBestScore=250" },
            new object[] { "solo", true, "ScoreHourly=9,ScoreDaily=9,Score=9,ScoreMonthly=9,ScoreWeekly=9,TotalGames=1,Kavlo=2,UpperSection=1,SingleGames=1,SingleBestScore=250" },
            new object[] { "triples", false, "ScoreHourly=9,ScoreDaily=9,Score=9,ScoreMonthly=9,ScoreWeekly=9,TotalGames=1,Kavlo=2,UpperSection=1,TriplesGames=1,TriplesBestScore=250" },
        };

        [Theory]
        [MemberData(nameof(StatisticsCases))]
        public void GameResultsPostTheVariantsStatisticsInOrder(string variant, bool win, string expected)
        {
            using var folder = new DataFolder();
            using var h = folder.Start();
            var remote = new ScriptedRemote();
            var repo = Frames.Repository(h, remote);
            // The arguments are win, the game's final score 250, then 2, 1 and 9, which show up as
            // Kavlo, UpperSection and the five Score entries.
            var task = variant switch
            {
                "classic" => repo.SaveClassicGameResult(win, 250, 2, 1, 9),
                "solo" => repo.SaveSoloGameResult(win, 250, 2, 1, 9),
                _ => repo.SaveTriplesGameResult(win, 250, 2, 1, 9),
            };
            Frames.Run(h, task);
            // Joining the pairs makes the order part of the check, and Assert.Single requires all
            // statistics to go out in one post.
            Assert.Equal(expected, string.Join(",", Assert.Single(remote.PostedStatistics).Select(kv => kv.Key + "=" + kv.Value)));
            // Saving a result posts statistics but pays nothing into the balance.
            Assert.Equal(0, repo.GetUserBalance());
        }

        /// <summary>
        /// A price equal to the balance is allowed and leaves 0; one more is refused and leaves all
        /// 100. A free style succeeds without any charge.
        /// </summary>
        [Theory]
        [InlineData(100, 100, true, 0)]
        [InlineData(100, 101, false, 100)]
        [InlineData(100, 0, true, 100)]
        public void PurchasesChargeOnlyWhenAffordableAndNew(int balance, int price, bool ok, int left)
        {
            using var folder = new DataFolder();
            using var h = folder.Start();
            var repo = Frames.Repository(h);
            var seen = new List<int>();
            repo.SetUserBalance(balance);
            using var sub = repo.GetUserBalanceState().Subscribe(seen.Add);
            Assert.Equal(ok, Assert.Single(Answers<bool>(h, cb => repo.PurchaseTavlorinStyle("gold", price, cb))));
            Assert.Equal(left, repo.GetUserBalance());
            // After a success this buys "gold" again, which must report true without charging;
            // after a refusal it takes the free style "none".
            Assert.True(Assert.Single(Answers<bool>(h, cb => repo.PurchaseTavlorinStyle(ok ? "gold" : "none", 0, cb))));
            Assert.Equal(left, repo.GetUserBalance());
            // The balance was set before subscribing, so the first value seen shows that a
            // subscriber receives the current one.
            Assert.Equal(balance, seen[0]);
            // A failed purchase owns nothing; the free one after it owns only itself.
            Assert.Equal(new[] { ok ? "gold" : "none" }, Assert.Single(Answers<List<string>>(h, repo.GetUserTavlorinStyles)));
            // The purchased styles go into one list only; the application styles stay empty.
            Assert.Empty(Assert.Single(Answers<List<string>>(h, repo.GetUserApplicationStyles)));
        }

        [Fact]
        public void StyleIdsTheListCannotHoldAreRefused()
        {
            using var folder = new DataFolder();
            using var h = folder.Start();
            var repo = Frames.Repository(h);
            repo.SetUserBalance(50);
            // The id contains "|", the character that divides stored list items. It must be
            // refused before any charge, although 10 is affordable with 50.
            Assert.False(Assert.Single(Answers<bool>(h, cb => repo.PurchaseApplicationStyle("a|b", 10, cb))));
            Assert.Equal(50, repo.GetUserBalance());
        }
    }
}
