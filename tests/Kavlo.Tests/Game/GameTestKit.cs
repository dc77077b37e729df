/*
 * Supplies the fakes and the base class on which the game view model tests are built. The fakes
 * record calls in public lists and let a test set their answers through public fields, while the
 * repository, saver, session and settings are real objects. GameViewModelTest puts them into one
 * GameServices; Create then builds the view model and collects its events in Events, which Last
 * and Me read. PlayOwnTurn and PlayToEnd drive a game through the same calls as a screen.
 */
using System.Collections;
using Kavlo.Core.Bots;
using Kavlo.Core.GameSaver;
using Kavlo.Core.GameSettings;
using Kavlo.Presentation.Game;
using Kavlo.Presentation.Game.Services;
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.Tests.Data;
using Kavlo.Tests.Framework;
using Vesk.Ads;
using Vesk.Core.Generic;

namespace Kavlo.Tests.Game
{
    /// <summary>
    /// Each call becomes one line of text with its values separated by spaces, and tests compare
    /// the whole line. Booleans print as "True" and "False", so a finished game reads "game_end
    /// Classic False True".
    /// </summary>
    public sealed class RecordingAnalytics : IGameAnalytics
    {
        public readonly List<string> Events = new();
        void Add(string e) => Events.Add(e);
        public void LogGameStart(string gameType, bool isNewGame, bool multiplayer) => Add((isNewGame ? "game_start " : "game_continue ") + gameType + " " + multiplayer);
        public void LogGameEnd(string gameType, bool multiplayer, bool won) => Add("game_end " + gameType + " " + multiplayer + " " + won);
        public void LogUseBonusRoll() => Add("action_bonus_roll");
        public void LogUseReRoll() => Add("action_re_roll");
        public void LogKavlo() => Add("roll_kavlo");
        /// <summary>
        /// The dimension argument is left out of the recorded text, here and in the finish event,
        /// so a test cannot check it through Events.
        /// </summary>
        public void LogLiveOpsLevelStart(int scores, string id, int dimension) => Add("level_start " + scores + " " + id);
        public void LogLiveOpsLevelFinish(int scores, string id, int dimension) => Add("level_finish " + scores + " " + id);
        public void LogSearchOnlineGame(string gameType) => Add("online_search_start " + gameType);
        public void LogSearchOnlineComplete(bool success) => Add("online_search_complete " + success);
        public void LogChatPannelOpen() => Add("chat_pannel_open");
        public void LogChatPannelSend(string messageType, string message) => Add("chat_pannel_send " + messageType + " " + message);
        public void LogPauseMenuOpen() => Add("pause_menu_open");
    }

    /// <summary>
    /// A room whose connection is switched by the test through Connected and Master. Nothing
    /// arrives from it by itself.
    /// </summary>
    public sealed class FakeRoom : IGameRoom
    {
        public bool Connected;
        public readonly List<string> Posted = new();
        public readonly List<(byte code, string text)> Messages = new();
        public int Leaves;
        public bool IsConnected => Connected;
        public bool Master;
        public bool IsMaster => Master;
        /// <summary>
        /// Posts made while disconnected are dropped, so Posted shows only what a connected room
        /// would have received.
        /// </summary>
        public void PostGameData(string serializedData) { if (Connected) Posted.Add(serializedData); }
        public void PostMessage(byte code, string message) { if (Connected) Messages.Add((code, message)); }
        /// <summary>
        /// Counts each call, even when already disconnected, and ends the connection. A test that
        /// wants a room after a new match must set Connected again.
        /// </summary>
        public void Leave(object client) { Leaves++; Connected = false; }
        // Finds nobody: every search ends against the bot.
        public bool InGame => false;
        public string UserID => null;
        public string InstanceID => "fake-instance";
        /// <summary>
        /// An iterator body runs only once the coroutine is advanced, so the refusal arrives when
        /// the host steps it, not at the call.
        /// </summary>
        public System.Collections.IEnumerator Connect(string userId, string version, Action<bool> callback) { callback?.Invoke(false); yield break; }
        public System.Collections.IEnumerator FindGame(string gameType, Action<bool> callback) { callback?.Invoke(false); yield break; }
        public System.Collections.IEnumerator WaitOtherPlayers(float seconds, Action<bool> callback) { callback?.Invoke(false); yield break; }
        public void SetUserName(string name) { }
        public void SetUserProperties(List<Vesk.Connect.Model.RoomUserProperty> properties) { }
        public Vesk.Connect.Model.RoomGameState GetCurrentGameState() => new Vesk.Connect.Model.RoomGameState();
        public void RegisterClient(Vesk.Connect.Model.IRoomClient client) { }
    }

    /// <summary>
    /// Answers level queries from Targets and gives the same Outcome for whichever level is
    /// completed. Both can be changed between matches.
    /// </summary>
    public sealed class FakeLiveEvents : IGameLiveEvents
    {
        public readonly Dictionary<string, int> Targets = new();
        public LiveEventLevelOutcome Outcome = new();
        public readonly List<string> Completed = new();

        public IEnumerator GetLevel(string levelId, Action<LiveEventLevelTarget> callback)
        {
            // The answer comes one step later, like a real query, so tests must advance the host
            // before they end the game.
            yield return null;
            // An id missing from Targets gives null, the case of a level that could not be loaded.
            callback?.Invoke(Targets.TryGetValue(levelId, out var s) ? new LiveEventLevelTarget { ID = levelId, Score = s } : null);
        }

        public IEnumerator CompleteLevel(string levelId, Action<LiveEventLevelOutcome> callback)
        {
            yield return null;
            // Recorded after the yield: a coroutine that is started but not advanced again leaves
            // Completed empty.
            Completed.Add(levelId);
            callback?.Invoke(Outcome);
        }
    }

    public sealed class RecordingGrants : IRewardGrants
    {
        public string BackendId => "backend-me";
        public readonly List<(string user, string[] items)> Grants = new();
        /// <summary>
        /// Records the grant and answers null without waiting for a frame.
        /// </summary>
        public IEnumerator GrantItemToUser(Action<object> callback, string userId, string[] itemIds)
        {
            Grants.Add((userId, itemIds));
            callback?.Invoke(null);
            yield break;
        }
    }

    public sealed class FakeAds : IGameAds
    {
        public event Action<AdType, bool> OnFullScreenAdVisible;
        public event Action<AdType, bool> OnRequestedAd;
        public bool Enabled = true;
        public HashSet<string> Available = new();
        public readonly Dictionary<string, int> Properties = new();
        public readonly List<string> Calls = new();
        public bool IsAdsEnabled() => Enabled;
        public bool IsInterAdAvailable(string placement) => Available.Contains(placement);
        public void ShowInterAd(string placement) => Calls.Add("inter " + placement);
        public void ShowBannerAd(string placement) => Calls.Add("banner " + placement);
        public void HideBannerAd() => Calls.Add("hide banner");
        public void SetUserProperty(string key, int value) => Properties[key] = value;
        /// <summary>
        /// Visible and Requested raise the events on a test's behalf, since only the declaring
        /// class can raise them.
        /// </summary>
        public void Visible(AdType t, bool v) => OnFullScreenAdVisible?.Invoke(t, v);
        public void Requested(AdType t, bool v) => OnRequestedAd?.Invoke(t, v);
        /// <summary>
        /// Adds up the handlers of both events; an event without handlers is null and counts as 0.
        /// This shows whether a view model detached itself.
        /// </summary>
        public int Subscribers => (OnFullScreenAdVisible?.GetInvocationList().Length ?? 0) + (OnRequestedAd?.GetInvocationList().Length ?? 0);
    }

    /// <summary>A game view model over a real data repository and saver in a fresh data folder, with recording fakes for the rest.</summary>
    public abstract class GameViewModelTest : HostedTest
    {
        protected readonly ScriptedRemote Remote = new ScriptedRemote { UserId = "me-backend" };
        protected readonly RecordingAnalytics Analytics = new();
        protected readonly FakeRoom Room = new();
        protected readonly FakeLiveEvents LiveEvents = new();
        protected readonly RecordingGrants Grants = new();
        protected readonly FakeAds Ads = new();
        protected readonly VeskGameSession Session = new();
        protected readonly TavlorinGameSaver Saver = new();
        protected readonly TavlorinGameSettings Settings = new();
        protected Kavlo.Core.Data.GameDataRepository Repository;
        protected GameServices Services;
        protected GameViewModel Vm;
        protected readonly List<GameEventData> Events = new();
        /// <summary>
        /// Last number handed out by NewPlayerId: ids run "id-1", "id-2" and so on, anew for each
        /// test.
        /// </summary>
        int _ids;

        protected GameViewModelTest()
        {
            // One step is 0.05 seconds, so the bot's delay of a tenth of a second takes more than
            // a single Host.Step.
            Host.FrameTime = 0.05f;
            Repository = Frames.Repository(Host, Remote);
            // The fixed random seed makes the dice repeat from run to run; change it and tests
            // that play whole games follow another course.
            Services = new GameServices
            {
                DataRepository = Repository,
                GameSaver = Saver,
                Session = Session,
                GameSettings = Settings,
                Ads = Ads,
                Room = Room,
                Analytics = Analytics,
                LiveEvents = LiveEvents,
                Grants = Grants,
                Random = new RandomSource(7),
                NewPlayerId = () => "id-" + ++_ids,
            };
        }

        /// <summary>
        /// Kept apart from the constructor so that a test can first prepare settings and answers.
        /// Events published during OnCreate come before the subscription.
        /// </summary>
        protected GameViewModel Create()
        {
            Vm = new GameViewModel(Services);
            Vm.OnCreate();
            Vm.OnGameEvent().Subscribe(Events.Add);
            return Vm;
        }

        public override void Dispose()
        {
            // The view model goes first, while the host it works on still exists. Vm is null when
            // a test did not call Create.
            Vm?.OnDestroy();
            base.Dispose();
        }

        /// <summary>
        /// Throws when no event has arrived yet, so a match must be started before Last or Me is
        /// read.
        /// </summary>
        protected GameEventData Last => Events[^1];
        /// <summary>
        /// The mapper lists the own player first, whoever is active.
        /// </summary>
        protected PlayerData Me => Last.PlayersData[0];

        /// <summary>The own turn as a simple player taps it: roll once, book the best free box of any sheet.</summary>
        protected void PlayOwnTurn()
        {
            // The roll publishes its event before returning, so Me on the next line already holds
            // the new dice and scores.
            Vm.Roll();
            var me = Me;
            // Starting at -1 lets a box worth 0 be chosen. Starting at 0 would leave no choice,
            // and board -1, when the dice fit nothing.
            int bestBoard = -1, bestScore = -1;
            Kavlo.Presentation.Model.Game.CombinationVariant bestBox = default;
            foreach (var sheet in me.BoardsResults)
                foreach (var box in sheet.Results)
                {
                    if (box.IsConfirmed) continue;
                    int score = me.RollResults.FirstOrDefault(r => r.Combination == box.Combination)?.Score ?? 0;
                    // Strictly greater, so the first of equally good boxes wins and the choice is
                    // repeatable. Scores are compared without the sheet's multiplier.
                    if (score > bestScore) { bestScore = score; bestBoard = sheet.BoardIndex; bestBox = box.Combination; }
                }
            Vm.Play(bestBoard, bestBox);
        }

        /// <summary>Plays to game over as the game screen paces it: own turns by taps, bot steps after each event.</summary>
        protected void PlayToEnd(int maxFrames = 20000)
        {
            // Counts passes through the loop rather than host frames: a whole own turn is one
            // pass, and so is a bot step that takes several frames.
            int frames = 0;
            while (Last.GameEvent != GameEventVariant.GameOver)
            {
                if (frames++ > maxFrames) throw new TimeoutException("the game did not end");
                if (Vm.IsOpponentMove())
                {
                    // Taken before the request, so that an event published at once is counted too.
                    int before = Events.Count;
                    Vm.CompleteOpponentMove();
                    Assert.True(Host.StepUntil(() => Events.Count > before, 10), "the bot made no step");
                }
                else if (Me.IsActivePlayer) PlayOwnTurn();
                else Host.Step();
            }
        }
    }
}
