/*
 * Builds the sides of an online match for tests and runs them against one in-process room server.
 * NewSide joins a GameViewModel to its own connector and a set of fakes, and subscribes the lists
 * of a MatchSide, so a test judges a side by what it published. Matched brings two sides into one
 * game with the first as master, and PlayOut takes their turns while stepping the host, which lets
 * messages travel between them. SilentRoom and HoldingRoom can be passed to NewSide when a test
 * needs a connection that never answers or a start that is held back.
 */
using System.Collections;
using Kavlo.Platform.Embedded.Rooms;
using Kavlo.Presentation.Game;
using Kavlo.Presentation.Game.Services;
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Model.Game;
using Kavlo.Rooms.Client;
using Kavlo.Runtime;
using Kavlo.Tests.Game;
using Vesk.Connect;
using Vesk.Connect.Model;

namespace Kavlo.Tests.Online
{
    /// <summary>One side of a match: a game view model over its own room connector.</summary>
    public sealed class MatchSide
    {
        /// <summary>
        /// Set by NewSide. Connect and Transport stay null when the test supplies its own room, so
        /// such a test has to look at that room instead.
        /// </summary>
        public GameViewModel Vm;
        public RoomConnect Connect;
        /// <summary>The side's latest connection to the room server.</summary>
        public Kavlo.Rooms.IRoomTransport Transport;
        /// <summary>
        /// These lists grow in the order of publishing and are not cleared here. Tests therefore
        /// remember a count and wait for it to rise.
        /// </summary>
        public readonly List<GameEventData> Events = new();
        public readonly List<FindMatchResult> Found = new();
        public readonly List<BooleanState> WentOffline = new();
        public readonly List<string> MyEmoji = new(), TheirEmoji = new(), MyPhrases = new(), TheirPhrases = new();

        /// <summary>
        /// Null until the first game event arrives, which is why Me and Over use null-conditional
        /// access and Over is false before the start.
        /// </summary>
        public GameEventData Last => Events.Count == 0 ? null : Events[^1];
        /// <summary>
        /// Reads the newest event, not the live game, so it changes only when the view model
        /// publishes again.
        /// </summary>
        public PlayerData Me => Last?.PlayersData.FirstOrDefault(p => p.IsMe);
        public bool Over => Last?.GameEvent == GameEventVariant.GameOver;

        /// <summary>Rolls once and books the best free box, as a simple player taps it.</summary>
        public void PlayTurn()
        {
            // Roll publishes its event before it returns. BookBest depends on that, because it
            // reads the scores of the new dice from the latest event.
            Vm.Roll();
            BookBest();
        }

        /// <summary>Books the best free box for the dice already rolled.</summary>
        public void BookBest()
        {
            var me = Me;
            // Starting at -1 makes a box worth 0 better than none, so a turn can be finished even
            // when nothing scores. With free boxes worth 0, 12 and 12, the first 12 is taken, as a
            // later equal score does not replace it.
            int bestBoard = -1, bestScore = -1;
            CombinationVariant bestBox = default;
            foreach (var sheet in me.BoardsResults)
                foreach (var box in sheet.Results)
                {
                    if (box.IsConfirmed) continue;
                    // A combination without an entry in the roll results counts as 0, so its box
                    // can still be booked when nothing better is free.
                    int score = me.RollResults.FirstOrDefault(r => r.Combination == box.Combination)?.Score ?? 0;
                    if (score > bestScore) { bestScore = score; bestBoard = sheet.BoardIndex; bestBox = box.Combination; }
                }
            Vm.Play(bestBoard, bestBox);
        }
    }

    /// <summary>Game view models that search matches through the in-process room server.</summary>
    public abstract class OnlineMatchTest : GameViewModelTest
    {
        /// <summary>
        /// Shared by the sides of one test, which is what lets them find each other.
        /// </summary>
        protected readonly InProcessRoomServer Server = new InProcessRoomServer();
        readonly List<MatchSide> _sides = new();

        /// <summary>
        /// The instance ID becomes the side's player ID in the room, so two sides of one match need
        /// different ones. The seed fixes this side's random source. Passing a room skips the
        /// connector to the in-process server.
        /// </summary>
        protected MatchSide NewSide(string instanceId, int seed, IGameRoom room = null)
        {
            var side = new MatchSide();
            if (room == null)
            {
                // The factory stores every transport it creates, so after a reconnect the
                // Transport field refers to the new connection and not the closed one.
                side.Connect = RoomConnect.Create(new RoomServiceClient(() => side.Transport = Server.CreateTransport()));
                room = new RoomConnectGameRoom(side.Connect, () => instanceId);
            }
            // Counts per side, so local player IDs run "inst-a-local-1", "inst-a-local-2" and so
            // on, and cannot clash between sides with different instance IDs.
            int ids = 0;
            // The repository, saver, session and settings come from the base test and are shared
            // by its sides. The remaining services are created for this side alone.
            var services = new GameServices
            {
                DataRepository = Services.DataRepository,
                GameSaver = Services.GameSaver,
                Session = Services.Session,
                GameSettings = Services.GameSettings,
                Ads = new FakeAds(),
                Room = room,
                Analytics = new RecordingAnalytics(),
                LiveEvents = new FakeLiveEvents(),
                Grants = new RecordingGrants(),
                Random = new RandomSource(seed),
                NewPlayerId = () => instanceId + "-local-" + ++ids,
                CurrentDicesStyle = () => "classic",
            };
            side.Vm = new GameViewModel(services);
            side.Vm.OnCreate();
            // Subscribing here, before the side is handed to the test, means that events caused by
            // the test's first call are already recorded.
            side.Vm.OnGameEvent().Subscribe(side.Events.Add);
            side.Vm.OnFindMatch().Subscribe(side.Found.Add);
            side.Vm.OnGoOfflineMode().Subscribe(side.WentOffline.Add);
            side.Vm.GetMainPlayerReactionState().Subscribe(side.MyEmoji.Add);
            side.Vm.GetOpponentPlayerReactionState().Subscribe(side.TheirEmoji.Add);
            side.Vm.GetMainPlayerMessageState().Subscribe(side.MyPhrases.Add);
            side.Vm.GetOpponentPlayerMessageState().Subscribe(side.TheirPhrases.Add);
            _sides.Add(side);
            return side;
        }

        /// <summary>Two sides that find each other: the first creates the room (master), the second joins.</summary>
        protected (MatchSide master, MatchSide other) Matched(int seedA = 11, int seedB = 12)
        {
            // Must be set before either search begins, because the mode decides how long a search
            // waits before it falls back to the bot.
            Settings.ActiveGameMode = Kavlo.Core.GameSettings.GameMode.Online;
            var a = NewSide("inst-a", seedA);
            var b = NewSide("inst-b", seedB);
            a.Vm.FindMatch(GameVariant.Classic);
            // The second search may start only once the first side is in its room. Otherwise
            // either could create the room, and the tests could not rely on the first being
            // master.
            Assert.True(Host.StepUntil(() => a.Connect.InGame, 200), "the first side got no room");
            b.Vm.FindMatch(GameVariant.Classic);
            Assert.True(Host.StepUntil(() => a.Found.Count > 0 && b.Found.Count > 0, 400), "the sides did not meet");
            // Finding a match comes before the game itself. Waiting for a first event on both
            // sides lets callers use Last and Me at once.
            Assert.True(Host.StepUntil(() => a.Last != null && b.Last != null, 100), "the game did not start on both");
            return (a, b);
        }

        /// <summary>Plays both sides by their own taps until both saw game over.</summary>
        protected void PlayOut(MatchSide a, MatchSide b, int maxFrames = 20000)
        {
            for (int i = 0; i < maxFrames && !(a.Over && b.Over); i++)
            {
                // Both conditions are needed: the last event must name this side as active, and
                // the view model must not be waiting on its opponent. A side that is over is
                // skipped while the other catches up.
                foreach (var s in new[] { a, b })
                    if (!s.Over && s.Me?.IsActivePlayer == true && !s.Vm.IsOpponentMove()) s.PlayTurn();
                // Carries the moves just made to the other side. Without it the waiting side would
                // never learn that its turn has come.
                Host.Step();
            }
            Assert.True(a.Over && b.Over, "the match did not end on both sides");
        }

        public override void Dispose()
        {
            // The view models are destroyed before the base test takes down what they still use.
            foreach (var s in _sides) s.Vm.OnDestroy();
            base.Dispose();
        }
    }

    /// <summary>A room whose connection never answers: only the safety timer ends the search.</summary>
    public sealed class SilentRoom : IGameRoom
    {
        /// <summary>
        /// Counts Leave calls, so a test can see that an abandoned search did give up its room.
        /// </summary>
        public int Leaves;
        public bool IsConnected => false;
        public bool InGame => false;
        public bool IsMaster => false;
        public string UserID => null;
        public string InstanceID => "silent";
        public void PostGameData(string serializedData) { }
        public void PostMessage(byte code, string message) { }
        public void Leave(object client) => Leaves++;
        /// <summary>
        /// Yields forever without calling back, so the caller must stop waiting by its own timer.
        /// </summary>
        public IEnumerator Connect(string userId, string version, Action<bool> callback) { while (true) yield return null; }
        /// <summary>
        /// Unlike Connect, this answers at once with a failure, as does WaitOtherPlayers.
        /// </summary>
        public IEnumerator FindGame(string gameType, Action<bool> callback) { callback(false); yield break; }
        public IEnumerator WaitOtherPlayers(float seconds, Action<bool> callback) { callback(false); yield break; }
        public void SetUserName(string name) { }
        public void SetUserProperties(List<RoomUserProperty> properties) { }
        public RoomGameState GetCurrentGameState() => new RoomGameState();
        public void RegisterClient(IRoomClient client) { }
    }
}

namespace Kavlo.Tests.Online
{
    /// <summary>A real room whose client registration can be held back, so a side waits for its start.</summary>
    public sealed class HoldingRoom : IGameRoom
    {
        /// <summary>
        /// Apart from RegisterClient, calls go straight to this room, so the side really connects
        /// and finds its match while it is held.
        /// </summary>
        readonly IGameRoom _inner;
        /// <summary>
        /// Held from the start, so the first registration is caught without any setup by the test.
        /// </summary>
        public bool Hold = true;
        public IRoomClient Held;
        public HoldingRoom(IGameRoom inner) { _inner = inner; }
        public bool IsConnected => _inner.IsConnected;
        public bool InGame => _inner.InGame;
        public bool IsMaster => _inner.IsMaster;
        public string UserID => _inner.UserID;
        public string InstanceID => _inner.InstanceID;
        public void PostGameData(string serializedData) => _inner.PostGameData(serializedData);
        public void PostMessage(byte code, string message) => _inner.PostMessage(code, message);
        public void Leave(object client) => _inner.Leave(client);
        public IEnumerator Connect(string userId, string version, Action<bool> callback) => _inner.Connect(userId, version, callback);
        public IEnumerator FindGame(string gameType, Action<bool> callback) => _inner.FindGame(gameType, callback);
        public IEnumerator WaitOtherPlayers(float seconds, Action<bool> callback) => _inner.WaitOtherPlayers(seconds, callback);
        public void SetUserName(string name) => _inner.SetUserName(name);
        public void SetUserProperties(List<RoomUserProperty> properties) => _inner.SetUserProperties(properties);
        public RoomGameState GetCurrentGameState() => _inner.GetCurrentGameState();
        /// <summary>
        /// While held, the client is only remembered, so the inner room has nobody to deliver game
        /// data to. A second registration would replace the first.
        /// </summary>
        public void RegisterClient(IRoomClient client)
        {
            if (Hold) Held = client;
            else _inner.RegisterClient(client);
        }
        public void Release()
        {
            // Hold is cleared first so that later registrations pass straight through. The null
            // check covers a release before any client has registered.
            Hold = false;
            if (Held != null) _inner.RegisterClient(Held);
        }
    }
}
