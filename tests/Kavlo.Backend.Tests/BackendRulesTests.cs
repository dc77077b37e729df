/*
 * Checks the backend's rules by calling BackendService and CloudUserService directly, without a
 * network in between. Each test opens its own TestStore, and most repeat for each store kind so
 * that the kinds must behave alike. Time comes from a ManualClock: a test sets it first and then
 * makes the call that should notice the change, since periods and sessions are judged by that
 * clock. Small helpers log devices in, post statistics and read them back; refusals are checked by
 * their error code and then by the state left behind.
 */
using System.Text.Json;
using Kavlo.Backend.Wire;

namespace Kavlo.Backend.Tests
{
    /// <summary>The backend's rules over each store kind, with a clock the tests move.</summary>
    public class BackendRulesTests
    {
        /// <summary>
        /// The clock is returned along with the service because both must be the same object:
        /// moving it is how a test makes time pass for the service.
        /// </summary>
        static (BackendService svc, ManualClock clock) Service(TestStore t)
        {
            var clock = new ManualClock();
            return (new BackendService(t.Store, clock), clock);
        }

        /// <summary>
        /// Returns the player id, got by authenticating the new session token; the other service
        /// calls take that id as their caller. The same device gives the same player again, and a
        /// null name leaves the account unnamed.
        /// </summary>
        static string Login(BackendService svc, string device, string name = null)
        {
            var r = svc.LoginWithDevice(new LoginRequest { DeviceId = device, CreateAccount = true });
            var me = svc.Authenticate(r.SessionToken);
            if (name != null) svc.UpdateDisplayName(me, new DisplayNameRequest { DisplayName = name });
            return me;
        }

        /// <summary>
        /// Sends all the pairs as one request, which matters where the service judges a post as a
        /// whole. It carries no batch id, so posting the same values twice counts them twice.
        /// </summary>
        static void Post(BackendService svc, string me, params (string, int)[] stats) =>
            svc.UpdateStatistics(me, new StatisticsUpdateRequest { Statistics = stats.Select(s => new StatisticMessage { Name = s.Item1, Value = s.Item2 }).ToList() });

        /// <summary>
        /// Zero stands both for a statistic never posted and for one whose period has run out, so a
        /// reset can be checked without looking for a missing entry.
        /// </summary>
        static int Stat(BackendService svc, string me, string name) =>
            svc.GetProfile(me, null).Statistics.FirstOrDefault(s => s.Name == name)?.Value ?? 0;

        [SkippableTheory]
        [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
        public void LoginMakesOneAccountPerDeviceAndChecksSessions(string kind)
        {
            using var t = new TestStore(kind);
            var (svc, clock) = Service(t);
            var first = svc.LoginWithDevice(new LoginRequest { DeviceId = "device-a", CreateAccount = true, Country = "de" });
            Assert.True(first.NewlyCreated);
            // A new account has an empty name, not a null one, and the country code sent in lower
            // case comes back in capitals.
            Assert.Equal("", first.InfoResultPayload.AccountInfo.TitleDisplayName);
            Assert.Equal("DE", first.InfoResultPayload.PlayerProfile.Locations.Single().CountryCode);
            svc.UpdateDisplayName(svc.Authenticate(first.SessionToken), new DisplayNameRequest { DisplayName = "Ann" });

            var again = svc.LoginWithDevice(new LoginRequest { DeviceId = "device-a", CreateAccount = true });
            Assert.False(again.NewlyCreated);
            Assert.Equal(first.PlayerId, again.PlayerId);
            Assert.Equal("Ann", again.InfoResultPayload.AccountInfo.TitleDisplayName);
            // Each login opens a session of its own for the same player, so the tokens differ
            // although the player id does not.
            Assert.NotEqual(first.SessionToken, again.SessionToken);

            Assert.Equal(BackendErrors.AccountNotFound, Assert.Throws<BackendException>(() =>
                svc.LoginWithDevice(new LoginRequest { DeviceId = "device-b", CreateAccount = false })).Code);
            Assert.Equal(BackendErrors.NotAuthenticated, Assert.Throws<BackendException>(() => svc.Authenticate("forged")).Code);
            // One minute past the lifetime, counted from the latest login since the clock has not
            // moved before this, the session that worked is refused.
            clock.Advance(BackendService.SessionLifetime + TimeSpan.FromMinutes(1));
            Assert.Equal(BackendErrors.NotAuthenticated, Assert.Throws<BackendException>(() => svc.Authenticate(again.SessionToken)).Code);
        }

        [SkippableTheory]
        [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
        public void StatisticsSumOrKeepMaximaAndResetByUtcPeriod(string kind)
        {
            using var t = new TestStore(kind);
            var (svc, clock) = Service(t);
            // Wednesday 30 Dec 2026, 23:40 UTC: the next hour is also a new day; week and month go on.
            clock.UtcNow = new DateTime(2026, 12, 30, 23, 40, 0, DateTimeKind.Utc);
            var me = Login(svc, "dev");
            // Mixes the kinds of statistic: running sums, sums that reset by the hour, day, week
            // or month, and MultiBestScore, which keeps its maximum. After the second post the
            // sums stand at 200 + 50 = 250 and the best stays at 200, as 120 is lower.
            var game = new[] { ("Score", 200), ("ScoreHourly", 200), ("ScoreDaily", 200), ("ScoreWeekly", 200), ("ScoreMonthly", 200), ("TotalGames", 1), ("MultiBestScore", 200) };
            Post(svc, me, game);
            Post(svc, me, ("Score", 50), ("ScoreHourly", 50), ("ScoreDaily", 50), ("ScoreWeekly", 50), ("ScoreMonthly", 50), ("TotalGames", 1), ("MultiBestScore", 120));
            Assert.Equal(250, Stat(svc, me, "ScoreHourly"));
            Assert.Equal(200, Stat(svc, me, "MultiBestScore"));
            Assert.Equal(2, Stat(svc, me, "TotalGames"));

            clock.UtcNow = new DateTime(2026, 12, 31, 0, 5, 0, DateTimeKind.Utc); // new hour and day
            // The reset shows on a plain read: nothing has been posted in the new hour, yet the
            // old 250 is gone. The week and month are still running, so they keep theirs.
            Assert.Equal(0, Stat(svc, me, "ScoreHourly"));
            Assert.Equal(0, Stat(svc, me, "ScoreDaily"));
            Assert.Equal(250, Stat(svc, me, "ScoreWeekly"));
            Post(svc, me, ("ScoreHourly", 30), ("ScoreDaily", 30), ("ScoreWeekly", 30), ("ScoreMonthly", 30), ("Score", 30));
            Assert.Equal(30, Stat(svc, me, "ScoreHourly"));
            Assert.Equal(30, Stat(svc, me, "ScoreDaily"));
            // The week and month go on from 250 to 280, while the hour and day start over at 30.
            Assert.Equal(280, Stat(svc, me, "ScoreWeekly"));
            Assert.Equal(280, Stat(svc, me, "ScoreMonthly"));

            clock.UtcNow = new DateTime(2027, 1, 1, 9, 0, 0, DateTimeKind.Utc); // new month, same week (Mon 28 Dec)
            Post(svc, me, ("ScoreMonthly", 10), ("ScoreWeekly", 10));
            Assert.Equal(10, Stat(svc, me, "ScoreMonthly"));
            // The turn of the year does not cut the week, which began on Monday 28 December: 280 +
            // 10 = 290. The month starts again with the 10.
            Assert.Equal(290, Stat(svc, me, "ScoreWeekly"));

            // Exactly midnight already belongs to the new week. Score stays at 200 + 50 + 30 =
            // 280, because the January post held only the monthly and weekly scores.
            clock.UtcNow = new DateTime(2027, 1, 4, 0, 0, 0, DateTimeKind.Utc); // Monday: new week
            Assert.Equal(0, Stat(svc, me, "ScoreWeekly"));
            Assert.Equal(280, Stat(svc, me, "Score"));
            Assert.Equal(200, Stat(svc, me, "MultiBestScore"));
        }

        /// <summary>
        /// The result lies strictly after the given time. On a boundary it is the following one:
        /// Monday 28 December at 00:00 gives 4 January, and 1 February at 00:00 gives 1 March.
        /// </summary>
        [Theory]
        [InlineData(StatisticPeriod.Hourly, "2026-12-27T18:30:00", "2026-12-27T19:00:00")]
        [InlineData(StatisticPeriod.Daily, "2026-12-27T18:30:00", "2026-12-28T00:00:00")]
        [InlineData(StatisticPeriod.Weekly, "2026-12-27T18:30:00", "2026-12-28T00:00:00")] // Sunday: Monday next
        [InlineData(StatisticPeriod.Weekly, "2026-12-28T00:00:00", "2027-01-04T00:00:00")]
        [InlineData(StatisticPeriod.Monthly, "2026-12-31T23:59:59", "2027-01-01T00:00:00")]
        [InlineData(StatisticPeriod.Monthly, "2027-02-01T00:00:00", "2027-03-01T00:00:00")]
        public void NextResetIsTheStartOfTheNextUtcPeriod(StatisticPeriod period, string at, string next)
        {
            // The texts carry no zone, so parsing leaves the kind unspecified; it is set to UTC
            // without shifting the hour, as the periods are UTC periods.
            var now = DateTime.SpecifyKind(DateTime.Parse(at, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);
            Assert.Equal(DateTime.SpecifyKind(DateTime.Parse(next, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc),
                StatisticPeriods.NextReset(period, now));
            // Independent of the row's period: a statistic that does not reset has no next reset,
            // whatever the time.
            Assert.Null(StatisticPeriods.NextReset(StatisticPeriod.Never, now));
        }

        [SkippableTheory]
        [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
        public void BoardsSortByValueThenTimeReachedAndPlaceThePlayer(string kind)
        {
            using var t = new TestStore(kind);
            var (svc, clock) = Service(t);
            var ids = new List<string>();
            // Scores 10, 30, 30, 20, 50, 30: the three 30s rank in the order they were reached.
            int[] scores = { 10, 30, 30, 20, 50, 30 };
            for (int i = 0; i < scores.Length; i++)
            {
                var me = Login(svc, "dev" + i, "P" + i);
                Post(svc, me, ("ScoreWeekly", scores[i]));
                ids.Add(me);
                // A second between players gives the equal scores different times, so their order
                // is decided: players 1, 2 and 5 all have 30 and must come out in that order.
                clock.Advance(TimeSpan.FromSeconds(1));
            }
            var top = svc.GetLeaderboard(new LeaderboardRequest { StatisticName = "ScoreWeekly", StartPosition = 0, MaxResultsCount = 100 });
            Assert.Equal(new[] { "P4", "P1", "P2", "P5", "P3", "P0" }, top.Leaderboard.Select(e => e.DisplayName));
            // Positions count from 0, so the leader is at 0 and the last of six players at 5.
            Assert.Equal(Enumerable.Range(0, 6), top.Leaderboard.Select(e => e.Position));
            Assert.Equal(50, top.Leaderboard[0].StatValue);
            Assert.Equal(50, top.Leaderboard[0].Profile.Statistics.Single(s => s.Name == "ScoreWeekly").Value);
            // The week's end is the coming Monday at midnight UTC; the clock starts in the week
            // before 28 December 2026 and has moved only six seconds.
            Assert.Equal(new DateTime(2026, 12, 28, 0, 0, 0, DateTimeKind.Utc), top.NextReset);

            // Player 5 is at position 3, so a window of three covers 2 to 4 with the player in the
            // middle. At either end the window moves inward and stays full: the leader gets 0 to
            // 2, the last player 3 to 5.
            var around = svc.GetLeaderboardAroundPlayer(ids[5], new LeaderboardAroundPlayerRequest { StatisticName = "ScoreWeekly", MaxResultsCount = 3 });
            Assert.Equal(new[] { "P2", "P5", "P3" }, around.Leaderboard.Select(e => e.DisplayName));
            Assert.Equal(new[] { 2, 3, 4 }, around.Leaderboard.Select(e => e.Position));
            var first = svc.GetLeaderboardAroundPlayer(ids[4], new LeaderboardAroundPlayerRequest { StatisticName = "ScoreWeekly", MaxResultsCount = 3 });
            Assert.Equal(new[] { 0, 1, 2 }, first.Leaderboard.Select(e => e.Position));
            var last = svc.GetLeaderboardAroundPlayer(ids[0], new LeaderboardAroundPlayerRequest { StatisticName = "ScoreWeekly", MaxResultsCount = 3 });
            Assert.Equal(new[] { 3, 4, 5 }, last.Leaderboard.Select(e => e.Position));

            // A newcomer with nothing scored stands after the last row.
            var newcomer = Login(svc, "dev-new", "New");
            // The newcomer has no row on the board, so one is added at position 6, after the six
            // real ones, and the window ends there: 4, 5, 6.
            var mine = svc.GetLeaderboardAroundPlayer(newcomer, new LeaderboardAroundPlayerRequest { StatisticName = "ScoreWeekly", MaxResultsCount = 3 });
            Assert.Equal(new[] { "P3", "P0", "New" }, mine.Leaderboard.Select(e => e.DisplayName));
            Assert.Equal(new[] { 4, 5, 6 }, mine.Leaderboard.Select(e => e.Position));

            // A week later the board is empty again; the all-time board never resets.
            clock.Advance(TimeSpan.FromDays(7));
            Assert.Empty(svc.GetLeaderboard(new LeaderboardRequest { StatisticName = "ScoreWeekly", MaxResultsCount = 100 }).Leaderboard);
            Assert.Null(svc.GetLeaderboard(new LeaderboardRequest { StatisticName = "Score", MaxResultsCount = 100 }).NextReset);
        }

        [SkippableTheory]
        [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
        public void PositionsAroundPlayersMatchTheWholeBoardAsScoresCrossBands(string kind)
        {
            using var t = new TestStore(kind);
            var (svc, clock) = Service(t);
            // The fixed seed gives the same scores on each run, so a failure can be repeated.
            var rng = new Random(11);
            // With 150 players the board can outgrow one page of 100, which puts the page loop
            // below to use as well.
            var ids = Enumerable.Range(0, 150).Select(i => Login(svc, "dev" + i, "P" + i)).ToList();
            // Several rounds of games: sums grow across bands, many values tie, some players skip rounds.
            for (int round = 0; round < 4; round++)
            {
                foreach (var id in ids)
                {
                    if (rng.Next(4) == 0) continue;
                    // A round adds 0, 40, 80 or 120, so after four rounds a weekly sum is a
                    // multiple of 40 no higher than 480. So few values among so many players force
                    // ties, which the time reached must then settle.
                    Post(svc, id, ("ScoreWeekly", rng.Next(0, 4) * 40), ("MultiBestScore", rng.Next(0, 300)));
                    clock.Advance(TimeSpan.FromMilliseconds(rng.Next(0, 2))); // some posts share a millisecond
                }
            }
            var whole = new List<LeaderboardEntryMessage>();
            // Reads the board page by page to get a full list to compare with. A page shorter than
            // 100 is the last; if the count is an exact multiple of 100, an empty page ends the
            // loop.
            for (int start = 0; ; start += 100)
            {
                var page = svc.GetLeaderboard(new LeaderboardRequest { StatisticName = "ScoreWeekly", StartPosition = start, MaxResultsCount = 100 }).Leaderboard;
                whole.AddRange(page);
                if (page.Count < 100) break;
            }
            Assert.Equal(Enumerable.Range(0, whole.Count), whole.Select(e => e.Position));
            Assert.True(whole.Zip(whole.Skip(1)).All(p => p.First.StatValue >= p.Second.StatValue));
            // Takes every seventh player, 22 of the 150, each with a window of 3 and one of 4. An
            // even window cannot be centred, so it tests the rounding that an odd one hides.
            foreach (var (id, max) in ids.Where((_, i) => i % 7 == 0).SelectMany(id => new[] { (id, 3), (id, 4) }))
            {
                var around = svc.GetLeaderboardAroundPlayer(id, new LeaderboardAroundPlayerRequest { StatisticName = "ScoreWeekly", MaxResultsCount = max }).Leaderboard;
                var at = whole.FindIndex(e => e.PlayerId == id);
                // A player who is not on the board has no position to compare, so the only demand
                // is to stand last in the window.
                if (at < 0) { Assert.Equal(id, around.Last().PlayerId); continue; }
                Assert.Contains(around, e => e.PlayerId == id);
                Assert.Equal(Math.Min(max, whole.Count), around.Count);
                // Each row is looked up in the full list by its own position, so a window that is
                // shifted, has a gap or orders a tie differently fails here.
                foreach (var e in around) Assert.Equal((whole[e.Position].PlayerId, whole[e.Position].StatValue), (e.PlayerId, e.StatValue));
            }
            // A board that is not ranked by bands (a best score) places players the same way.
            var best = svc.GetLeaderboard(new LeaderboardRequest { StatisticName = "MultiBestScore", MaxResultsCount = 100 }).Leaderboard;
            // The middle row has neighbours on both sides, so its window of three is not pushed
            // inward and the player must be the second entry.
            var mid = best[best.Count / 2];
            var near = svc.GetLeaderboardAroundPlayer(mid.PlayerId, new LeaderboardAroundPlayerRequest { StatisticName = "MultiBestScore", MaxResultsCount = 3 }).Leaderboard;
            Assert.Equal(new[] { mid.Position - 1, mid.Position, mid.Position + 1 }, near.Select(e => e.Position));
            Assert.Equal(mid.PlayerId, near[1].PlayerId);
        }

        [SkippableTheory]
        [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
        public void AFinishedPeriodAwardsItsTopPlacesOnce(string kind)
        {
            using var t = new TestStore(kind);
            var clock = new ManualClock { UtcNow = new DateTime(2026, 12, 27, 10, 15, 0, DateTimeKind.Utc) };
            var svc = new BackendService(t.Store, clock);
            // Both services share the store and the clock but no memory, so whatever stops a
            // period from being awarded twice has to be in the store.
            var other = new BackendService(t.Store, clock); // a second server on the same store
            var ids = Enumerable.Range(0, 5).Select(i => Login(svc, "dev" + i, "P" + i)).ToList();
            // From the top the order is players 1, 4, 2, 3, 0 with 300, 200, 120, 80 and 50. The
            // first three get an award for their exact place, the fourth and fifth the one for the
            // top ten.
            int[] scores = { 50, 300, 120, 80, 200 };
            for (int i = 0; i < ids.Count; i++) Post(svc, ids[i], ("ScoreHourly", scores[i]), ("ScoreDaily", scores[i]));

            clock.UtcNow = new DateTime(2026, 12, 27, 11, 2, 0, DateTimeKind.Utc); // the hour is over, the day goes on
            // Moving the clock awards nothing by itself; the calls made afterwards do. Here both
            // servers are called after the hour's end, then a post follows, and still each player
            // must hold one award.
            other.GetLeaderboard(new LeaderboardRequest { StatisticName = "ScoreHourly", MaxResultsCount = 100 });
            svc.GetLeaderboard(new LeaderboardRequest { StatisticName = "ScoreHourly", MaxResultsCount = 100 });
            // The only score in hour 11, and it leaves the daily score alone. Player 0 is
            // therefore first in that hour but still fifth of the day with 50.
            Post(svc, ids[0], ("ScoreHourly", 10));
            // Joins the item id and its remaining uses, so "top-1-hourlyx1" is one top-1-hourly; a
            // double award would read x2.
            string[] Items(int i) => svc.GetCombinedInfo(ids[i]).Inventory.Select(x => x.ItemId + "x" + x.RemainingUses).ToArray();
            Assert.Equal(new[] { "top-1-hourlyx1" }, Items(1));
            Assert.Equal(new[] { "top-2-hourlyx1" }, Items(4));
            Assert.Equal(new[] { "top-3-hourlyx1" }, Items(2));
            Assert.Equal(new[] { "top-10-hourlyx1" }, Items(3));
            Assert.Equal(new[] { "top-10-hourlyx1" }, Items(0));

            clock.UtcNow = new DateTime(2026, 12, 28, 0, 30, 0, DateTimeKind.Utc); // a new day (and hour, and week)
            // One post from the other server after midnight closes both hour 11 and the day.
            // Player 1 won the day and gains top-1-rush beside the hourly award from before.
            Post(other, ids[0], ("ScoreHourly", 10));
            Assert.Equal(new[] { "top-1-hourlyx1", "top-1-rushx1" }, Items(1));
            // Alone in hour 11 (closed although no call came right after it), fifth of the day: no rush award.
            Assert.Equal(new[] { "top-1-hourlyx1", "top-10-hourlyx1" }, Items(0));
        }

        // Games posted under a device clock that jumps (the embedded backend runs on it): every hour
        // that got a score is awarded once, whichever clock closed it, and none is awarded twice.
        [Theory]
        [InlineData("steady", new[] { "10:15", "11:20", "12:05" }, 3)]
        [InlineData("ahead once", new[] { "10:15", "2027-06-01 12:00", "10:40", "11:20" }, 2)]          // the hour ahead waits for its time
        [InlineData("behind once", new[] { "10:15", "2025-01-01 09:00", "10:40", "11:20" }, 3)]
        [InlineData("ahead twice", new[] { "10:15", "2027-06-01 12:00", "10:40", "2027-06-01 12:30", "11:20" }, 2)]
        public void Hours_posted_under_a_jumping_clock_are_each_awarded_once(string clock, string[] posts, int awardedHours)
        {
            // The label only names the case in the test results; the times in posts decide what
            // happens.
            Assert.NotNull(clock);
            using var t = new TestStore("sqlite");
            var (svc, manual) = Service(t);
            // A text of five characters such as "10:40" is a time on 27 December 2026; any longer
            // one is a full date. Both are read as UTC.
            DateTime At(string text) => text.Length == 5
                ? new DateTime(2026, 12, 27, int.Parse(text[..2]), int.Parse(text[3..]), 0, DateTimeKind.Utc)
                : DateTime.SpecifyKind(DateTime.Parse(text, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);
            manual.UtcNow = At(posts[0]);
            var me = Login(svc, "dev", "Me");
            // Posts in the same hour share one award: 10:15 and 10:40 both fall in hour 10, even
            // with a jump between them. So "behind once" has three hours, namely 10, 11 and the
            // one in 2025, while "ahead once" has two that are over by 13:05.
            foreach (var post in posts)
            {
                manual.UtcNow = At(post);
                Post(svc, me, ("ScoreHourly", 10));
            }
            // The real clock after the last game: each hour played before it is over and closed.
            manual.UtcNow = new DateTime(2026, 12, 27, 13, 5, 0, DateTimeKind.Utc);
            svc.GetLeaderboard(new LeaderboardRequest { StatisticName = "ScoreHourly", MaxResultsCount = 10 });
            // The only player wins each hour, and repeated awards add up as uses of one item, so
            // the sum of uses is the number of hours awarded. One hour awarded twice would raise
            // it.
            var hourly = svc.GetCombinedInfo(me).Inventory.Where(x => x.ItemId == "top-1-hourly").Sum(x => x.RemainingUses);
            Assert.Equal(awardedHours, hourly);
        }

        /// <summary>
        /// A row holds the store kind, the statistic, its value and the expected error code. The
        /// kinds are written out because each is combined with each refused pair, which makes ten
        /// rows.
        /// </summary>
        public static IEnumerable<object[]> RefusedPosts()
        {
            foreach (var kind in new[] { "sqlite", "postgres" })
            {
                yield return new object[] { kind, "Unknown", 1, BackendErrors.UnknownStatistic };
                yield return new object[] { kind, "kavlo", 1, BackendErrors.UnknownStatistic }; // names are case-sensitive
                yield return new object[] { kind, "ScoreDaily", -5, BackendErrors.InvalidStatisticValue };
                yield return new object[] { kind, "ScoreDaily", 10_001, BackendErrors.InvalidStatisticValue };
                yield return new object[] { kind, "TotalGames", 1000, BackendErrors.InvalidStatisticValue };
            }
        }

        [SkippableTheory]
        [MemberData(nameof(RefusedPosts))]
        public void RefusedStatisticsChangeNothing(string kind, string name, int value, string code)
        {
            using var t = new TestStore(kind);
            var (svc, _) = Service(t);
            var me = Login(svc, "dev");
            // The valid TotalGames stands before the refused entry in the same post. If entries
            // were written one by one, it would already be stored when the second fails; the 0
            // below shows that a post counts as a whole or not at all.
            var e = Assert.Throws<BackendException>(() => Post(svc, me, ("TotalGames", 1), (name, value)));
            Assert.Equal(code, e.Code);
            Assert.Equal(0, Stat(svc, me, "TotalGames"));
        }

        /// <summary>
        /// The dictionary form of Post, for the statistics that the game's own code builds. It is
        /// likewise one request without a batch id.
        /// </summary>
        static void PostAll(BackendService svc, string me, Dictionary<string, int> stats) =>
            svc.UpdateStatistics(me, new StatisticsUpdateRequest { Statistics = stats.Select(s => new StatisticMessage { Name = s.Key, Value = s.Value }).ToList() });

        // The statistics the game posts after its best possible game of each variant.
        public static IEnumerable<object[]> BestGames()
        {
            // Two store kinds by three variants give six rows. Only names are passed on, and
            // BestGame turns them into limits and statistics.
            foreach (var kind in new[] { "sqlite", "postgres" })
            {
                yield return new object[] { kind, "classic" };
                yield return new object[] { kind, "solo" };
                yield return new object[] { kind, "triples" };
            }
        }

        /// <summary>
        /// Builds the post with the same GameDataRepository methods the game uses, so the backend's
        /// limits are tested against what a client really sends. Names other than classic and solo
        /// give triples. The limits come back too, so that a test can go one past them.
        /// </summary>
        static (GameVariantLimits limits, Dictionary<string, int> post) BestGame(string variant, int extra = 0)
        {
            var l = variant switch { "classic" => GameLimits.Classic, "solo" => GameLimits.Solo, _ => GameLimits.Triples };
            // The extra goes on the board score alone. With extra: 1 the post is one point too
            // high there, while the game score stays exactly at its limit.
            int score = l.HighestScore, board = l.HighestBoardScore + extra;
            var post = variant switch
            {
                "classic" => Kavlo.Core.Data.GameDataRepository.ClassicStatistics(true, score, l.MostKavlos, l.MostUpperBonuses, board),
                "solo" => Kavlo.Core.Data.GameDataRepository.SoloStatistics(score, l.MostKavlos, l.MostUpperBonuses, board),
                _ => Kavlo.Core.Data.GameDataRepository.TriplesStatistics(score, l.MostKavlos, l.MostUpperBonuses, board),
            };
            return (l, post);
        }

        [SkippableTheory]
        [MemberData(nameof(BestGames))]
        public void APostCarriesNoMoreThanOneRealGameOfItsVariantCanReach(string kind, string variant)
        {
            using var t = new TestStore(kind);
            var (svc, _) = Service(t);
            var me = Login(svc, "dev");
            var (limits, best) = BestGame(variant);
            PostAll(svc, me, best);
            // The highest possible game must be accepted in full, since a limit set one too low
            // would refuse an honest record.
            Assert.Equal((limits.HighestBoardScore, limits.HighestScore), (Stat(svc, me, "Score"), Stat(svc, me, limits.BestScoreStatistic)));

            // Each post but the first is a copy of the best game with one entry changed, so a
            // refusal can only be due to that entry. Copying also keeps best itself intact for the
            // cloud record below.
            var refused = new List<Dictionary<string, int>>
            {
                BestGame(variant, extra: 1).post,
                new(best) { ["Kavlo"] = limits.MostKavlos + 1 },
                new(best) { ["UpperSection"] = limits.MostUpperBonuses + 1 },
                new(best) { [limits.BestScoreStatistic] = limits.HighestScore + 1 },
                new(best) { ["Score"] = 10_000 },
                // One post is one game: not two variants, nor another variant's best.
                new(best) { [limits == GameLimits.Triples ? "MultiGames" : "TriplesGames"] = 1 },
                new(best) { [limits == GameLimits.Triples ? "SingleBestScore" : "TriplesBestScore"] = 100 },
            };
            foreach (var post in refused)
                Assert.Equal(BackendErrors.InvalidStatisticValue, Assert.Throws<BackendException>(() => PostAll(svc, me, post)).Code);
            // After all the refusals the totals are still those of the single accepted game, so no
            // refused post left a part of itself behind.
            Assert.Equal((limits.HighestBoardScore, 1), (Stat(svc, me, "Score"), Stat(svc, me, "TotalGames")));

            // The cloud record takes the same posts and refuses the same ones.
            var cloud = new CloudUserService(t.Store, new ManualClock());
            var id = cloud.CreateUser(new[] { KeyValuePair.Create("create_account", "1") }, "dev-1");
            // Cloud updates come as form fields, so the numbers become text and the record's id
            // travels as the first field.
            List<KeyValuePair<string, string>> Form(Dictionary<string, int> stats) =>
                new[] { KeyValuePair.Create("id", id) }.Concat(stats.Select(s => KeyValuePair.Create(s.Key, s.Value.ToString()))).ToList();
            cloud.UpdateUser(Form(best), "dev-1");
            foreach (var post in refused)
                Assert.Equal(BackendErrors.InvalidStatisticValue, Assert.Throws<BackendException>(() => cloud.UpdateUser(Form(post), "dev-1")).Code);
            Assert.Equal(limits.HighestBoardScore.ToString(), t.Store.GetCloudUser(id)["Score"]);
            // Past its limit a record takes no more statistics, but still its other fields.
            Assert.Equal(BackendErrors.TooManyRequests, Assert.Throws<BackendException>(() => cloud.UpdateUser(Form(new() { ["Score"] = 1 }), "dev-1", _ => false)).Code);
            // The last argument again refuses, but this form holds no statistics, so the rename
            // goes through. A limit applied to the whole form would block it.
            cloud.UpdateUser(new[] { KeyValuePair.Create("id", id), KeyValuePair.Create("name", "Ann") }, "dev-1", _ => false);
            Assert.Equal((limits.HighestBoardScore.ToString(), "Ann"), (t.Store.GetCloudUser(id)["Score"], t.Store.GetCloudUser(id)["name"]));
        }

        [SkippableTheory]
        [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
        public void ANewAccountIsMadeOnlyWhenTheCallerAllowsIt(string kind)
        {
            using var t = new TestStore(kind);
            var (svc, _) = Service(t);
            var old = svc.LoginWithDevice(new LoginRequest { DeviceId = "old", CreateAccount = true });
            // The callback is the caller's word on whether one more account may be made. When it
            // says no, the login fails and nothing may be stored, which the lookup below confirms.
            Assert.Equal(BackendErrors.TooManyRequests, Assert.Throws<BackendException>(() =>
                svc.LoginWithDevice(new LoginRequest { DeviceId = "new", CreateAccount = true }, () => false)).Code);
            // Accounts are found by a hash of "device:" and the device id, so a lookup has to
            // build the key in the same way; the plain id would find nothing whatever the outcome.
            Assert.Null(t.Store.FindAccountByDevice(BackendService.Hash("device:new")));
            // A known device logs in whatever the limit says.
            Assert.Equal(old.PlayerId, svc.LoginWithDevice(new LoginRequest { DeviceId = "old", CreateAccount = true }, () => false).PlayerId);
        }

        [SkippableTheory]
        [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
        public void ABatchSentTwiceCountsOnce(string kind)
        {
            using var t = new TestStore(kind);
            var (svc, _) = Service(t);
            var me = Login(svc, "dev");
            // The batch id makes a repeat recognisable. The second sending is no error: it answers
            // with Applied false, so a client that lost the first answer can take the batch off
            // its queue.
            var req = new StatisticsUpdateRequest { BatchId = "b-1", Statistics = new List<StatisticMessage> { new() { Name = "TotalGames", Value = 1 } } };
            Assert.True(svc.UpdateStatistics(me, req).Applied);
            Assert.False(svc.UpdateStatistics(me, req).Applied);
            Assert.Equal(1, Stat(svc, me, "TotalGames"));
        }

        /// <summary>
        /// Script parameters travel as raw JSON, so an anonymous object is turned into a
        /// JsonElement whose property names are those written at the call.
        /// </summary>
        static JsonElement Param(object o) => JsonSerializer.SerializeToElement(o);

        /// <summary>
        /// The caller and the id asked about are separate: anyone logged in may read another
        /// player's items this way. The script's answer is JSON and is read back with the backend's
        /// own options.
        /// </summary>
        static List<InventoryItemMessage> OthersInventory(BackendService svc, string caller, string id)
        {
            var r = svc.ExecuteScript(caller, new ScriptRequest { FunctionName = "GetOthersInv", FunctionParameter = Param(new { ID = id }) });
            return r.FunctionResult.Value.Deserialize<InventoryResultMessage>(BackendJson.Options).Inventory;
        }

        [SkippableTheory]
        [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
        public void ClientsGrantOnlyEventItemsAndOnlyToThemselves(string kind)
        {
            using var t = new TestStore(kind);
            var (svc, _) = Service(t);
            var me = Login(svc, "dev-me");
            var other = Login(svc, "dev-other");
            // The caller is me in each call; only the receiver changes. That is how granting to
            // someone else is tried below.
            ScriptResultMessage Grant(string to, params string[] items) =>
                svc.ExecuteScript(me, new ScriptRequest { FunctionName = "CloudGrantItemsToUser", FunctionParameter = Param(new { ID = to, ItemIds = items }) });

            Grant(me, "e-night-of-museums-1");
            Grant(me, "e-night-of-museums-1", "e-night-of-museums-reward");
            // Read by the other player, so this also shows that an inventory is open to others
            // even though granting is not.
            var mine = OthersInventory(svc, other, me);
            // Each event award is given once; the repeat in the second call gave nothing.
            Assert.Equal(new[] { ("e-night-of-museums-1", 1), ("e-night-of-museums-reward", 1) }, mine.Select(i => (i.ItemId, i.RemainingUses ?? 0)));
            // Each stack of items must carry an instance id of its own besides the catalogue id.
            Assert.All(mine, i => Assert.False(string.IsNullOrEmpty(i.ItemInstanceId)));

            Assert.Equal(BackendErrors.Forbidden, Assert.Throws<BackendException>(() => Grant(other, "e-night-of-museums-2")).Code);
            // The first item would be allowed alone, but the board award beside it makes the whole
            // call fail. The count of 2 further down shows that the allowed one was not given
            // either.
            Assert.Equal(BackendErrors.Forbidden, Assert.Throws<BackendException>(() => Grant(me, "e-night-of-museums-2", "top-1-weekly")).Code);
            // An id missing from the catalogue has its own error, apart from an item that exists
            // but is not for clients to grant.
            Assert.Equal(BackendErrors.UnknownItem, Assert.Throws<BackendException>(() => Grant(me, "gold-bar")).Code);
            Assert.Empty(OthersInventory(svc, me, other));
            Assert.Equal(2, OthersInventory(svc, me, me).Count);
            // An unknown or empty id holds nothing; an unknown script is refused.
            Assert.Empty(OthersInventory(svc, me, ""));
            Assert.Equal(BackendErrors.UnknownScript, Assert.Throws<BackendException>(() =>
                svc.ExecuteScript(me, new ScriptRequest { FunctionName = "GrantCoins", FunctionParameter = Param(new { }) })).Code);
        }

        [SkippableTheory]
        [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
        public void ARepeatedSelfGrantSucceedsAndGivesNothingMore(string kind)
        {
            using var t = new TestStore(kind);
            var (svc, _) = Service(t);
            var me = Login(svc, "dev-me");
            // Returns the inventory the script answers with, not only what was newly given, so a
            // repeat can be checked from its answer alone.
            List<InventoryItemMessage> Grant(params string[] items) =>
                svc.ExecuteScript(me, new ScriptRequest { FunctionName = "CloudGrantItemsToUser", FunctionParameter = Param(new { ID = me, ItemIds = items }) })
                    .FunctionResult.Value.Deserialize<InventoryResultMessage>(BackendJson.Options).Inventory;

            // A retry after a lost answer, or a client calling without end: each answer is the inventory.
            for (int i = 0; i < 200; i++)
                Assert.Equal(1, Grant("four-leaf-clover").Single(x => x.ItemId == "four-leaf-clover").RemainingUses);
            // Ten copies of one item in a single call count like ten calls: one use. The rule must
            // hold within a request as well as between requests.
            Assert.Equal(1, Grant(Enumerable.Repeat("e-night-of-museums-2", 10).ToArray()).Single(x => x.ItemId == "e-night-of-museums-2").RemainingUses);
            // The backend's own awards still add up.
            var weekly = ItemCatalogue.Find("top-1-weekly");
            svc.GrantFromBackend(me, new[] { weekly });
            svc.GrantFromBackend(me, new[] { weekly });
            Assert.Equal(new[] { ("e-night-of-museums-2", 1), ("four-leaf-clover", 1), ("top-1-weekly", 2) },
                OthersInventory(svc, me, me).Select(i => (i.ItemId, i.RemainingUses ?? 0)));
        }

        [SkippableTheory]
        [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
        public void NamesAndAvatarsAreChecked(string kind)
        {
            using var t = new TestStore(kind);
            var (svc, _) = Service(t);
            var me = Login(svc, "dev", "Ann");
            // An empty name, only blanks, 26 characters and a control character are all refused.
            // The 25 characters accepted next mark the exact limit.
            foreach (var bad in new[] { "", "   ", new string('x', 26), "a\u0001b" })
                Assert.Equal(BackendErrors.InvalidName, Assert.Throws<BackendException>(() => svc.UpdateDisplayName(me, new DisplayNameRequest { DisplayName = bad })).Code);
            svc.UpdateDisplayName(me, new DisplayNameRequest { DisplayName = new string('y', 25) });
            svc.UpdateAvatarUrl(me, new AvatarUrlRequest { ImageUrl = "vesk_avatar_star" });
            // The 600 characters are refused, and the profile read afterwards must still show the
            // avatar set just before.
            Assert.Throws<BackendException>(() => svc.UpdateAvatarUrl(me, new AvatarUrlRequest { ImageUrl = new string('u', 600) }));
            var p = svc.GetProfile(me, null);
            Assert.Equal((new string('y', 25), "vesk_avatar_star"), (p.DisplayName, p.AvatarUrl));
            Assert.Equal(BackendErrors.PlayerNotFound, Assert.Throws<BackendException>(() => svc.GetProfile(me, "nobody")).Code);
        }

        [SkippableTheory]
        [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
        public void CloudRecordsChangeOnlyFromTheirOwnDevice(string kind)
        {
            using var t = new TestStore(kind);
            var cloud = new CloudUserService(t.Store, new ManualClock());
            KeyValuePair<string, string> F(string k, string v) => new(k, v);
            // The second argument is the device making the call, and the record is bound to it:
            // later updates must come from the same one.
            var id = cloud.CreateUser(new[] { F("create_account", "1"), F("os", "android"), F("device_id", "dev-1"), F("device_model", "pc") }, "dev-1");
            cloud.UpdateUser(new[] { F("id", id), F("name", "Ann"), F("TotalGames", "1"), F("Score", "0") }, "dev-1");
            var rec = t.Store.GetCloudUser(id);
            // Values are kept as text, so a score of 0 is stored as "0" and not left out.
            Assert.Equal(("Ann", "1", "0"), (rec["name"], rec["TotalGames"], rec["Score"]));
            Assert.DoesNotContain(rec.Values, v => v == "dev-1"); // the device id is not kept

            // Knowing the record's id is not enough; a call from another device is refused. The
            // name read at the end must still be Ann.
            Assert.Equal(BackendErrors.Forbidden, Assert.Throws<BackendException>(() => cloud.UpdateUser(new[] { F("id", id), F("name", "Eve") }, "dev-2")).Code);
            // A field that is neither a known record field nor a statistic is refused by name, not
            // silently dropped.
            Assert.Equal(BackendErrors.UnknownStatistic, Assert.Throws<BackendException>(() => cloud.UpdateUser(new[] { F("id", id), F("coins", "9") }, "dev-1")).Code);
            Assert.Equal(BackendErrors.InvalidStatisticValue, Assert.Throws<BackendException>(() => cloud.UpdateUser(new[] { F("id", id), F("Score", "-1") }, "dev-1")).Code);
            // An id with no record is told apart from a record that belongs to another device,
            // which gave Forbidden above.
            Assert.Equal(BackendErrors.AccountNotFound, Assert.Throws<BackendException>(() => cloud.UpdateUser(new[] { F("id", "nope") }, "dev-1")).Code);
            Assert.Equal("Ann", t.Store.GetCloudUser(id)["name"]);
        }
    }
}
