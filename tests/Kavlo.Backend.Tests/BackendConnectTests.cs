/*
 * Drives BackendConnect against a real embedded backend, with a RecordingBackend between them that
 * counts calls and can be told to fail. Operations are coroutines, so a test starts them, then
 * advances frames through the host until a callback or the queue shows they are done. Results are
 * checked on two sides: what the recorder saw sent, and what the embedded service now holds. A
 * further connector created over the same service plays the next start of the game, sharing the
 * account and the saved queue with the first.
 */
using System.Text.Json;
using Kavlo.Core.Data.Remote.Model;
using Kavlo.Platform.Embedded.Backend;
using Kavlo.Runtime;
using Vesk.Connect;

namespace Kavlo.Backend.Tests
{
    /// <summary>The backend connector over the embedded backend, frame by frame.</summary>
    public sealed class BackendConnectTests : IDisposable
    {
        readonly Kavlo.Testing.TestHost _host = new Kavlo.Testing.TestHost();
        readonly TestStore _store = new TestStore("sqlite");
        readonly ManualClock _clock = new ManualClock();
        readonly EmbeddedBackend _embedded;
        readonly RecordingBackend _backend;
        readonly BackendConnect _connect;

        /// <summary>
        /// xUnit builds a new instance for each test, so no account or call count carries over from
        /// one test to another. The order matters: the recorder wraps the embedded backend, and the
        /// connector talks only to the recorder.
        /// </summary>
        public BackendConnectTests()
        {
            _embedded = new EmbeddedBackend(_store.Store, _clock);
            _backend = new RecordingBackend(_embedded.GameBackend);
            _connect = BackendConnect.Create(_backend);
        }

        public void Dispose()
        {
            _host.Dispose();
            _store.Dispose();
        }

        /// <summary>
        /// Asks the service directly instead of going through the connector, so the check adds no
        /// call to the recorder's counts. The null second argument means the caller's own profile.
        /// </summary>
        string OwnName() => _embedded.Service.GetProfile(_connect.BackendId, null).DisplayName;

        /// <summary>
        /// A statistic that was never posted reads as 0, so an expected 0 means that nothing was
        /// counted.
        /// </summary>
        int OwnStat(string name) =>
            _embedded.Service.GetProfile(_connect.BackendId, null).Statistics.FirstOrDefault(s => s.Name == name)?.Value ?? 0;

        [Fact]
        public void OperationsStartedInOneFrameShareOneLogin()
        {
            BackendPlayerProfile profile = null;
            BackendLeaderboardResult board = null;
            bool profileDone = false, boardDone = false;
            Assert.Null(_connect.BackendId);
            // Both operations are started before any frame is advanced, so the second one finds
            // the first one's login still under way and has to wait for it. A login of its own
            // would raise the count below to 2.
            Frames.Start(_connect.GetPlayerProfile(p => { profile = p; profileDone = true; }, null));
            Frames.Start(_connect.GetLeaderboard("Score", b => { board = b; boardDone = true; }));
            Assert.True(_connect.IsAuthorizationInProgress);
            Frames.Until(_host, () => profileDone && boardDone);
            Assert.Equal(1, _backend.Count("login"));
            Assert.NotNull(_connect.BackendId);
            Assert.Equal(_connect.BackendId, profile.PlayerId);
            Assert.NotNull(board.Leaderboard);
            Assert.False(_connect.IsAuthorizationInProgress);
        }

        [Fact]
        public void AReadWaitingOnANewAccountsLoginGetsTheAccountsName()
        {
            _connect.DefaultName = "Guest42";
            // The name is still on the way when the login answers.
            _backend.NameGate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            Frames.Start(_connect.LogInOrSignUp(null));
            BackendPlayerProfile profile = null;
            bool done = false;
            Frames.Start(_connect.GetPlayerProfile(p => { profile = p; done = true; }, null));
            // The id appears as soon as the login answers, while the name is still held back by
            // the gate. That is the moment at which a read released too early would return a
            // profile without its name.
            Frames.Until(_host, () => _connect.BackendId != null);
            // These extra frames give an early read time to finish. Without them the next check
            // could pass only because nothing had run yet.
            _host.Frames(5);
            Assert.False(done, "the profile was read before the new account had its name");
            _backend.NameGate.SetResult();
            Frames.Until(_host, () => done);
            Assert.Equal("Guest42", profile.DisplayName);
            Assert.False(_connect.IsAuthorizationInProgress);
        }

        [Fact]
        public void ANewAccountTakesTheDefaultNameAndAnOldOneKeepsItsOwn()
        {
            _connect.DefaultName = "Guest42";
            (BackendLoginResult r, bool isNew) first = default;
            Frames.Run(_host, _connect.LogInOrSignUp((r, n) => first = (r, n)));
            Assert.True(first.isNew);
            Assert.Equal("Guest42", OwnName());
            Assert.Equal(_connect.BackendId, first.r.PlayerId);

            // The next run of the game on this device: a new connector, the same account.
            var again = new RecordingBackend(new EmbeddedGameBackend(_embedded.Service));
            // The new recorder starts empty, so its DisplayNames show what this second connector
            // sent and nothing of the first. The account is found again because both run on the
            // same device and service.
            var connect2 = BackendConnect.Create(again);
            connect2.DefaultName = "Guest7";
            (BackendLoginResult r, bool isNew) second = default;
            Frames.Run(_host, connect2.LogInOrSignUp((r, n) => second = (r, n)));
            Assert.False(second.isNew);
            Assert.Empty(again.DisplayNames);
            Assert.Equal("Guest42", OwnName());
        }

        /// <summary>
        /// Reading DefaultName with nothing stored yields "Guest" and a number, different at each
        /// read, and saves nothing. "Guest" has five letters, so Substring(5) is the number alone.
        /// </summary>
        [Fact]
        public void DefaultNameWithNothingStoredIsANewGuestEachTime()
        {
            var a = _connect.DefaultName;
            var b = _connect.DefaultName;
            Assert.StartsWith("Guest", a);
            Assert.True(long.Parse(a.Substring(5)) >= 0);
            Assert.NotEqual(a, b);
            Assert.Null(PlayerPrefs.GetString(BackendConnect.DefaultNameKey, null));
        }

        [Fact]
        public void ItemsOfAGivenIdComeFromTheScriptAndOwnItemsFromTheInventory()
        {
            Frames.Run(_host, _connect.AuthorizeMe());
            Frames.Run(_host, _connect.GrantItemToUser(_ => { }, _connect.BackendId, new[] { "four-leaf-clover" }));

            (string owner, List<BackendInventoryItem> items) empty = default;
            // An empty id is still a given id: it goes to the script and finds nothing. Only null,
            // used further down, means the player's own inventory, so the two must not be treated
            // alike.
            Frames.Run(_host, _connect.GetPlayerItems((o, i) => empty = (o, i), ""));
            Assert.Equal(("GetOthersInv", "{\"ID\":\"\"}"), _backend.Scripts.Last());
            Assert.Equal("", empty.owner);
            Assert.Empty(empty.items);

            (string owner, List<BackendInventoryItem> items) own = default;
            Frames.Run(_host, _connect.GetPlayerItems((o, i) => own = (o, i), null));
            // The inventory call is counted once, for the null read; the read with an empty id
            // before it went to the script and added nothing here.
            Assert.Equal(1, _backend.Count("inventory"));
            Assert.Equal(_connect.BackendId, own.owner);
            Assert.Equal("four-leaf-clover", own.items.Single().ItemId);

            (string owner, List<BackendInventoryItem> items) byId = default;
            Frames.Run(_host, _connect.GetPlayerItems((o, i) => byId = (o, i), _connect.BackendId));
            Assert.Equal(1, byId.items.Single().RemainingUses);
        }

        /// <summary>
        /// The rows are an array, an object without an Inventory, a plain string and no result at
        /// all. None may throw; the ?. accepts either a null result or a result whose Inventory is
        /// null.
        /// </summary>
        [Theory]
        [InlineData("[1,2]")]
        [InlineData("{\"Items\":[]}")]
        [InlineData("\"text\"")]
        [InlineData(null)]
        public void AScriptResultThatIsNoInventoryReadsAsNone(string json)
        {
            Assert.Null(BackendConnect.ReadInventoryResult(json)?.Inventory);
        }

        [Fact]
        public void AGrantTheBackendRefusesIsLoggedAndChangesNothing()
        {
            using var log = new LogRecorder();
            Frames.Run(_host, _connect.AuthorizeMe());
            // The marker value makes the null check below meaningful: null can only come from the
            // callback having run, not from it having been left out.
            object answer = "unset";
            Frames.Run(_host, _connect.GrantItemToUser(a => answer = a, _connect.BackendId, new[] { "top-1-weekly" }));
            Assert.Null(answer);
            Assert.True(log.Contains(LogLevel.Warning, "vesk_play_err: Forbidden"));
            Assert.Empty(_embedded.Service.GetCombinedInfo(_connect.BackendId).Inventory);
        }

        /// <summary>
        /// Entries with an empty name are dropped before sending and the rest keep their order. If
        /// nothing remains, an empty update is still sent and reported as a success.
        /// </summary>
        [Fact]
        public void StatisticsWithEmptyNamesAreSkipped()
        {
            bool? done = null;
            Frames.Run(_host, _connect.IncrementPlayerStatistics(new Dictionary<string, int> { [""] = 5, ["TotalGames"] = 1, ["Kavlo"] = 2 }, ok => done = ok));
            Assert.True(done);
            Assert.Equal(new[] { "TotalGames", "Kavlo" }, _backend.StatisticUpdates.Single().Stats.Select(s => s.Name));
            Assert.Equal((1, 2), (OwnStat("TotalGames"), OwnStat("Kavlo")));

            // Cleared so that the true left by the first call cannot satisfy the second check.
            done = null;
            Frames.Run(_host, _connect.IncrementPlayerStatistics(new Dictionary<string, int> { [""] = 5 }, ok => done = ok));
            Assert.True(done);
            Assert.Empty(_backend.StatisticUpdates.Last().Stats);
        }

        [Fact]
        public void ARefusedNameStillCallsBackWithTheName()
        {
            using var log = new LogRecorder();
            Frames.Run(_host, _connect.AuthorizeMe());
            string back = null;
            // Forty characters are past the backend's limit of 25, so the name is refused. The
            // callback still runs with the requested name, and the refusal shows only in the log.
            var longName = new string('n', 40);
            Frames.Run(_host, _connect.SetDisplayName(longName, n => back = n));
            Assert.Equal(longName, back);
            Assert.True(log.Contains(LogLevel.Warning, "vesk_play_err: InvalidName"));
        }

        [Fact]
        public void WhileUnreachableEveryCallCostsOneFailedLoginAndAnswersNone()
        {
            using var log = new LogRecorder();
            _backend.Offline = true;
            bool called = false;
            // Starts as an object so that the null asserted below must have been delivered by the
            // callback. The failed login ends the operation, which is why no profile call is
            // counted.
            BackendPlayerProfile profile = new BackendPlayerProfile();
            Frames.Run(_host, _connect.GetPlayerProfile(p => { profile = p; called = true; }, null));
            Assert.True(called);
            Assert.Null(profile);
            Assert.Equal(1, _backend.Count("login"));
            Assert.Equal(0, _backend.Count("profile"));
            Assert.Null(_connect.BackendId);
            Assert.True(log.Contains(LogLevel.Warning, "vesk_play_err: Unreachable"));
            // The device identifier is what the login sends, and it must not end up in a log line,
            // not even when that login fails.
            Assert.DoesNotContain(log.Lines, l => l.line.Contains(SystemInfo.DeviceUniqueIdentifier, StringComparison.Ordinal));
        }

        [Fact]
        public void StatisticsThatCouldNotBeSentGoAtTheNextLoginOnce()
        {
            _backend.Offline = true;
            bool? result = null;
            Frames.Run(_host, _connect.IncrementPlayerStatistics(new Dictionary<string, int> { ["TotalGames"] = 1, ["Score"] = 120 }, ok => result = ok));
            Assert.False(result);
            // The failed update is held as one batch of two statistics and also written to
            // PlayerPrefs, from where a later start of the game can pick it up.
            Assert.Equal(1, _connect.Pending.Count);
            Assert.Contains("TotalGames", PlayerPrefs.GetString("kavlo-backend-pending-stats", ""));

            _backend.Offline = false;
            Frames.Run(_host, _connect.AuthorizeMe());
            // The queue is sent after the login has completed, so the end of AuthorizeMe is too
            // early to look at the totals; the wait is for the queue to empty.
            Frames.Until(_host, () => _connect.Pending.Count == 0);
            Assert.Equal((1, 120), (OwnStat("TotalGames"), OwnStat("Score")));

            // Another login sends nothing again.
            var connect2 = BackendConnect.Create(new RecordingBackend(new EmbeddedGameBackend(_embedded.Service)));
            Frames.Run(_host, connect2.AuthorizeMe());
            // Leaves time for a wrong second sending to arrive; TotalGames would then read 2.
            _host.Frames(10);
            Assert.Equal(1, OwnStat("TotalGames"));
            Assert.Equal("", PlayerPrefs.GetString("kavlo-backend-pending-stats", ""));
        }

        [Fact]
        public void ABatchWhoseAnswerWasLostIsSentAgainAndCountedOnce()
        {
            Frames.Run(_host, _connect.AuthorizeMe());
            // Here the update reaches the backend and is counted, but its answer is lost. The
            // connector cannot tell this from a failure, so it must keep the batch.
            _backend.LoseNextStatisticsAnswer = true;
            Frames.Run(_host, _connect.IncrementPlayerStatistics(new Dictionary<string, int> { ["TotalGames"] = 1 }, _ => { }));
            Assert.Equal(1, _connect.Pending.Count);

            var connect2 = BackendConnect.Create(_backend);
            Frames.Run(_host, connect2.LogIn(_ => { }));
            Frames.Until(_host, () => connect2.Pending.Count == 0);
            Assert.Equal(2, _backend.Count("statistics"));
            // The batch keeps its id across the restart, and that lets the backend recognise the
            // second sending: two calls, yet TotalGames stays at 1. A new id on each sending would
            // count the game twice.
            Assert.Equal(_backend.StatisticUpdates[0].Batch, _backend.StatisticUpdates[1].Batch);
            Assert.Equal(1, OwnStat("TotalGames"));
        }

        [Fact]
        public void GamesTheServerAsksForLaterStayQueuedUntilItTakesThem()
        {
            Frames.Run(_host, _connect.AuthorizeMe());
            // The next two statistics updates are answered as busy. The two games wait as two
            // separate batches with nothing counted, and after the next login both go through, for
            // a total of 2.
            _backend.BusyStatisticsAnswers = 2;
            for (int i = 0; i < 2; i++)
                Frames.Run(_host, _connect.IncrementPlayerStatistics(new Dictionary<string, int> { ["TotalGames"] = 1 }, _ => { }));
            Assert.Equal((2, 0), (_connect.Pending.Count, OwnStat("TotalGames")));

            var connect2 = BackendConnect.Create(_backend);
            Frames.Run(_host, connect2.LogIn(_ => { }));
            Frames.Until(_host, () => connect2.Pending.Count == 0);
            Assert.Equal(2, OwnStat("TotalGames"));
        }

        /// <summary>
        /// Says what stands in the way of the grant: no connection, a store that refuses the write,
        /// or no login yet, with or without a connection. In the last two cases the player id is
        /// still null when the grant is asked for.
        /// </summary>
        public enum GrantFault { Offline, StoreCannotWrite, BeforeTheFirstLoginOffline, BeforeTheFirstLogin }

        // An award won at the end of a game is granted once it can be: after the next login, once.
        [Theory]
        [InlineData(GrantFault.Offline)]
        [InlineData(GrantFault.StoreCannotWrite)]
        [InlineData(GrantFault.BeforeTheFirstLoginOffline)]
        [InlineData(GrantFault.BeforeTheFirstLogin)]
        public void An_award_grant_that_did_not_reach_the_backend_is_granted_after_the_next_login_once(GrantFault fault)
        {
            bool beforeLogin = fault is GrantFault.BeforeTheFirstLoginOffline or GrantFault.BeforeTheFirstLogin;
            if (!beforeLogin) Frames.Run(_host, _connect.AuthorizeMe());
            // The game over screen reads the id before the grant logs in.
            var userId = _connect.BackendId;
            Assert.Equal(beforeLogin, userId == null);
            // A SQLite trigger that makes each insert into client_grants fail as a full disk
            // would. The login still works, so only the grant itself is lost until the trigger is
            // dropped.
            const string refuse = "CREATE TRIGGER refuse BEFORE INSERT ON client_grants BEGIN SELECT RAISE(FAIL, 'database or disk is full'); END;";
            if (fault is GrantFault.Offline or GrantFault.BeforeTheFirstLoginOffline) _backend.Offline = true;
            if (fault == GrantFault.StoreCannotWrite) _store.OnFile(refuse);

            Frames.Run(_host, _connect.GrantItemToUser(_ => { }, userId, new[] { "four-leaf-clover" }));

            _backend.Offline = false;
            if (fault == GrantFault.StoreCannotWrite) _store.OnFile("DROP TRIGGER refuse;");
            // The next start.
            var connect2 = BackendConnect.Create(_backend);
            Frames.Run(_host, connect2.LogIn(_ => { }));
            Frames.Until(_host, () => connect2.Pending.Count == 0);
            // By now the queue is empty, so a third start must grant nothing. A grant that was
            // kept after it succeeded would show up here.
            var again = BackendConnect.Create(_backend);
            Frames.Run(_host, again.LogIn(_ => { }));
            _host.Frames(10);

            var item = Assert.Single(_embedded.Service.GetCombinedInfo(connect2.BackendId).Inventory);
            Assert.Equal(("four-leaf-clover", 1), (item.ItemId, item.RemainingUses));
            Assert.Equal("", PlayerPrefs.GetString("kavlo-backend-pending-stats", ""));
        }

        [Fact]
        public void UnreadableQueuedStatisticsAreDroppedWithAWarning()
        {
            PlayerPrefs.SetString("kavlo-backend-pending-stats", "{not json");
            using var log = new LogRecorder();
            // The saved queue is read while the connector is being created. Text that cannot be
            // parsed costs the queued games but must not keep the game from starting, so the
            // result is an empty queue and a warning.
            var connect = BackendConnect.Create(_backend);
            Assert.Equal(0, connect.Pending.Count);
            Assert.True(log.Contains(LogLevel.Warning, "unreadable queued statistics"));
        }
    }
}
