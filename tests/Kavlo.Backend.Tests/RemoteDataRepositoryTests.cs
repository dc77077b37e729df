using Kavlo.Core.Data;
using Kavlo.Core.Data.Model;
using Kavlo.Core.Data.Remote;
using Kavlo.Core.Data.Remote.Model;
using Kavlo.Platform.Embedded.Backend;
using Kavlo.Runtime;
using Vesk.Connect;

namespace Kavlo.Backend.Tests
{
    /// <summary>The remote half of the data repository, and the data repository over it, on the embedded backend.</summary>
    public sealed class RemoteDataRepositoryTests : IDisposable
    {
        readonly Kavlo.Testing.TestHost _host = new Kavlo.Testing.TestHost();
        readonly TestStore _store = new TestStore("sqlite");
        readonly EmbeddedBackend _embedded;
        readonly RecordingBackend _backend;
        readonly ScriptedCloud _cloud = new ScriptedCloud();
        readonly RemoteDataRepository _remote;

        public RemoteDataRepositoryTests()
        {
            _embedded = new EmbeddedBackend(_store.Store, new ManualClock());
            _backend = new RecordingBackend(_embedded.GameBackend);
            _remote = new RemoteDataRepository(BackendConnect.Create(_backend), CloudConnect.Create(_cloud));
        }

        public void Dispose()
        {
            _host.Dispose();
            _store.Dispose();
        }

        [Fact]
        public void TheIdIsNoneBeforeTheFirstLoginAndTheStoredOneAfter()
        {
            Assert.Null(_remote.GetRemoteUserID());
            Frames.Run(_host, _remote.Initialize());
            Assert.NotNull(_remote.GetRemoteUserID());
            Assert.Equal(_remote.GetRemoteUserID(), PlayerPrefs.GetString(BackendConnect.BackendIdKey, null));
        }

        [Fact]
        public void AProfileReadWhileUnreachableAnswersOnceWithNone()
        {
            _backend.Offline = true;
            int calls = 0;
            BackendPlayerProfile got = new BackendPlayerProfile();
            Frames.Run(_host, _remote.GetPlayerProfile(null, p => { got = p; calls++; }));
            _host.Frames(5);
            Assert.Equal(1, calls);
            Assert.Null(got);
            Assert.Equal(1, _backend.Count("login"));
        }

        [Fact]
        public void OwnAwardsReportTheOwnerFromTheAnswerAndOthersTheGivenId()
        {
            Frames.Run(_host, _remote.Initialize());
            var me = _remote.GetRemoteUserID();
            Frames.Run(_host, _remote.VeskPlay.GrantItemToUser(_ => { }, me, new[] { "e-night-of-museums-2" }));
            (string owner, List<BackendInventoryItem> items) own = default, other = default;
            Frames.Run(_host, _remote.GetPlayerAchievements(null, (o, i) => own = (o, i)));
            Frames.Run(_host, _remote.GetPlayerAchievements("someone", (o, i) => other = (o, i)));
            Assert.Equal(me, own.owner);
            Assert.Single(own.items);
            Assert.Equal("someone", other.owner);
            Assert.Empty(other.items);
        }

        [Fact]
        public void AppendingStatisticsEndsWhenTheBackendAnswersWhileTheCloudPostRunsOn()
        {
            _cloud.Gate = new TaskCompletionSource();
            Frames.Run(_host, _remote.AppendPlayerStatistics(GameDataRepository.ClassicStatistics(false, 180, 1, 0, 180)));
            Assert.Equal(1, _backend.Count("statistics"));
            Assert.Single(_cloud.Posts); // the record is still being made
            var profile = _embedded.Service.GetProfile(_remote.GetRemoteUserID(), null);
            int Stat(string n) => profile.Statistics.Single(s => s.Name == n).Value;
            Assert.Equal((0, 1, 0, 1, 180), (Stat("TotalWins"), Stat("TotalLosses"), Stat("MultiWins"), Stat("MultiLosses"), Stat("MultiBestScore")));
            _cloud.Gate.SetResult();
            Frames.Until(_host, () => _cloud.Posts.Count == 2);
        }

        [Fact]
        public void ANameChangeReachesTheCloudEvenWhenTheLoginFails()
        {
            _backend.Offline = true;
            Frames.Run(_host, _remote.SetPlayerName("Ann"));
            Frames.Until(_host, () => _cloud.Posts.Count == 2);
            Assert.Equal(new[] { "id", "name" }, _cloud.Posts[1].Form.Select(f => f.Key));
            Assert.Empty(_backend.DisplayNames);
        }

        [Fact]
        public void CacheFirstReadsAnswerTwiceAndTheSecondAnswerIsFresh()
        {
            var repo = GameDataRepository.Create(_remote, _remote.VeskPlay);
            Frames.Run(_host, repo.Initialize());
            Frames.Until(_host, () => _remote.GetRemoteUserID() != null);
            Frames.Run(_host, repo.SaveSoloGameResult(true, 240, 1, 1, 240));

            var boards = new List<LeaderboardDataModel>();
            Frames.Run(_host, repo.GetWeeklyLeaderboard(b => boards.Add(b)));
            Assert.Single(boards); // never cached before: the fresh board only
            Assert.Equal(240, boards[0].Users.Single().Score);
            Assert.True(boards[0].Users.Single().User.IsMe);
            Assert.True(boards[0].ResetTime > 0);

            boards.Clear();
            Frames.Run(_host, repo.GetWeeklyLeaderboard(b => boards.Add(b)));
            Assert.Equal(2, boards.Count);

            var profiles = new List<UserProfileModel>();
            Frames.Run(_host, repo.GetUserProfile(p => profiles.Add(p)));
            Frames.Run(_host, repo.GetUserProfile(p => profiles.Add(p)));
            Assert.Equal(4, profiles.Count);
            Assert.Equal(new[] { 1, 1, 1 }, profiles.Skip(1).Select(p => p.SingleGames));
            Assert.All(profiles.Skip(1), p => Assert.Equal(240, p.SingleBestScore));
            Assert.All(profiles, p => Assert.StartsWith("Guest", p.Nickname));
        }
    }
}
