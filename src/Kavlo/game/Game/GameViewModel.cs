/*
 * Connects the screens to the rules engine: player commands become ConfirmMove calls, and the
 * engine's events come back through the listener methods, are mapped and go out on the streams
 * that screens subscribe to. OnCreate has to run first, because it builds the streams, the engine,
 * the mapper and the coroutine handler; OnDestroy undoes its registrations. CreateBotMatch sets up
 * offline games and FindMatch searched ones. Both replace the seat ids, agents, LastResult and
 * BestGameResult, and both raise _matchNumber, so delayed work of an earlier match can tell that
 * it is stale.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kavlo.Core.Bots;
using Kavlo.Core.Data;
using Kavlo.Core.Environment.Styles;
using Kavlo.Core.GameSaver;
using Kavlo.Core.GameSaver.Model;
using Kavlo.Core.GameSettings;
using Kavlo.Core.Rewards;
using Kavlo.Game;
using Kavlo.Game.AI;
using Kavlo.Game.Generic;
using Kavlo.Game.Model;
using Kavlo.Presentation.Game.Services;
using Kavlo.Presentation.Mapper;
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Vesk.Ads;
using Vesk.Core;
using Vesk.Flow;
using Vesk.Flow.Generic;
using Vesk.Localizations;
using Vesk.Threads;
using Vesk.UIKit;
using E = Kavlo.Game.Model.Serializable;
using GameVariant = Kavlo.Presentation.Model.Game.GameVariant;

namespace Kavlo.Presentation.Game
{
    /// <summary>
    /// The view model behind a game: owns one rules engine for its whole life, turns the player's
    /// taps into engine moves, lets the bot play the other seat, books the finished game and publishes
    /// what the screens show. It never checks a rule: the engine validates every move.
    /// </summary>
    public partial class GameViewModel : IGameViewModel, IViewModel, IClient, IGameListener
    {
        public const string BestScoreAvatar = "vesk_avatar_star";
        /// <summary>
        /// Profile id given to a bot opponent whichever library entry it comes from. It is not the
        /// seat id: the engine knows the bot by OpponentPlayerID.
        /// </summary>
        public const string BotProfileId = "[AI]";
        public const string LiveEventId = "NightOfMuseum";
        public const string LiveEventLocalization = "EN";
        public const float OpponentStepDelay = 0.1f;
        public const float LeaderboardReloadDelay = 2.33f;
        /// <summary>
        /// Seconds, with the lower bound in X and the upper bound in Y, the same layout
        /// ParseBotTurnTime returns.
        /// </summary>
        public static readonly Vector2 DefaultBotTurnTime = new Vector2(1.2f, 1.8f);

        // Observables: created once, never replaced, so every screen sees the same stream.
        public DistributionChannel<GameEventData> GameEventsDistributionChannel;
        public DataSource<GameAdvice> GameAdviceState;
        public DataSource<UserProfile> MainPlayerProfileState;
        public DataSource<UserProfile> OpponentPlayerProfileState;
        public DataSource<DicesStyle> OpponentDicesStyleState;
        public DataSource<SettingsState> GameSettingsState;
        public DataSource<ProcessingState> DataLoadingSate;
        public DataSource<Vector2> BotBaseTurnTime;
        /// <summary>
        /// Seconds, from the picked bot's TurnTimeDelta divided by 1000, so a delta of 300 is
        /// published as 0.3. A search that finds no bot in the library publishes zero.
        /// </summary>
        public DataSource<Vector2> BotDeltaTurnTime;
        public DataSource<LeaderboardData> ActiveTournamentState;
        public DataSource<LeaderboardHistory> ActiveTournamentHistory;
        public DataSource<List<Achievement>> AchievementsGranted;
        public EventsSource<BooleanState> OnFullScreenAdVisibleEmitter;
        public EventsSource<BooleanState> OnGoOfflineModeEventEmitter;
        public EventsSource<FindMatchResult> FindMatchEventEmitter;
        public EventsSource<BooleanState> OnRequestedFullScreenAdEmitter;
        public DataSource<ChatData> ChatDataState;
        public EventsSource<string> MainPlayerReactionState;
        public EventsSource<string> MainPlayerMessageState;
        public EventsSource<string> OpponentPlayerReactionState;
        public EventsSource<string> OpponentPlayerMessageState;
        /// <summary>
        /// False after OnCreate and after an offline set-up; a searched match publishes None
        /// instead.
        /// </summary>
        public DataSource<BooleanState> OpponentMuteState;
        public DataSource<int> BonusRollPriceState;
        public DataSource<int> ReRollPriceState;
        public EventsSource<BooleanState> OnNotEnoughBalanceEmitter;

        // Game state.
        public GameManager KavloGameManager;
        /// <summary>
        /// Seat id of this side in the running match: newly made for a new game, taken from the
        /// save for a resumed one, and the room's user id when online. Server.Setup, the agents and
        /// every own move must use the same value, since OnGameAction recognises the player's paid
        /// roll by comparing it.
        /// </summary>
        public string MainPlayerID;
        public string OpponentPlayerID;
        public Agent MainAgent;
        /// <summary>
        /// Replaced at each set-up. OpponentStep compares the agent it was started with to this
        /// field, so replacing it also cancels a bot step still waiting from the previous game.
        /// </summary>
        public Agent OpponentAgent;
        /// <summary>
        /// Written by both set-ups. FindMatchTask also publishes it on FindMatchEventEmitter, while
        /// CreateBotMatch only stores it.
        /// </summary>
        public FindMatchResult LastResult;
        /// <summary>
        /// The result the game is measured against. The object itself also marks the match: a late
        /// live-event answer is dropped when this field no longer holds the object that the request
        /// was made for.
        /// </summary>
        public PlayerData BestGameResult;
        public string LiveEventLevelId = "";
        public List<GameAdvice> GameAdvices;
        /// <summary>
        /// Index into the shuffled GameAdvices, kept between 0 and Count - 1 by the wrap-around in
        /// GetNextGameAdvice and GetPrevGameAdvice.
        /// </summary>
        public int CurrentGameAdvice;
        public AchievementHistory AchievementsHistory;
        public EmojiLibrary VeskEmojiLibrary;
        public MessagesLibrary VeskMessagesLibrary;
        public TavlorinRewardsLibrary RewardsLibrary;
        /// <summary>The bot library, read once: reading it means parsing its file.</summary>
        public TavlorinBotsLibrary BotsLibrary;
        public IDisposable Disposables;
        public GameDataMapper Mapper;
        /// <summary>
        /// Runs the coroutines of this view model. OnDestroy destroys it, which is why FindMatch
        /// and CompleteOpponentMove test Alive() before they start a task.
        /// </summary>
        public CoroutinesHandler Handler;

        public GameServices Services { get; private set; }
        IDataRepository Repository => Services.DataRepository;
        /// <summary>
        /// The same object as KavloGameManager, seen through its server interface, so it is null
        /// until OnCreate has run.
        /// </summary>
        IServer Server => KavloGameManager;

        /// <summary>The score of the stored best game of the variant, kept apart from a level's target.</summary>
        int _storedBestScore;
        /// <summary>Whether the live-event level's target arrived; a level never loaded can't be won.</summary>
        bool _levelTargetLoaded;
        /// <summary>Set by the action event of a paid extra roll, so the coins go only for an accepted move.</summary>
        E.GameActionVariant? _pendingExtraRoll;
        /// <summary>
        /// Reset to false just before ConfirmMove and set by OnGameAction when the variant and the
        /// instigator match the pending roll. PaidExtraRoll reads it as soon as ConfirmMove
        /// returns, so this works only while the engine raises the event inside that call.
        /// </summary>
        bool _pendingExtraRollAccepted;

        public GameViewModel(GameServices services) { Services = services ?? throw new ArgumentNullException(nameof(services)); }

        /// <summary>
        /// The streams are built before the engine, the settings and the advertisements are hooked
        /// up, because the handlers of those three publish into them and would meet null fields
        /// otherwise.
        /// </summary>
        public void OnCreate()
        {
            GameEventsDistributionChannel = new DistributionChannel<GameEventData>();
            GameAdviceState = new DataSource<GameAdvice>();
            MainPlayerProfileState = new DataSource<UserProfile>();
            OpponentPlayerProfileState = new DataSource<UserProfile>();
            OpponentDicesStyleState = new DataSource<DicesStyle>();
            GameSettingsState = new DataSource<SettingsState>();
            DataLoadingSate = new DataSource<ProcessingState>(ProcessingState.None);
            BotBaseTurnTime = new DataSource<Vector2>(ParseBotTurnTime(Config.Application.AITurnTime));
            BotDeltaTurnTime = new DataSource<Vector2>(Vector2.Zero);
            ActiveTournamentState = new DataSource<LeaderboardData>();
            ActiveTournamentHistory = new DataSource<LeaderboardHistory>(new LeaderboardHistory());
            AchievementsGranted = new DataSource<List<Achievement>>();
            OnFullScreenAdVisibleEmitter = new EventsSource<BooleanState>();
            OnGoOfflineModeEventEmitter = new EventsSource<BooleanState>();
            FindMatchEventEmitter = new EventsSource<FindMatchResult>();
            OnRequestedFullScreenAdEmitter = new EventsSource<BooleanState>();
            ChatDataState = new DataSource<ChatData>();
            MainPlayerReactionState = new EventsSource<string>();
            MainPlayerMessageState = new EventsSource<string>();
            OpponentPlayerReactionState = new EventsSource<string>();
            OpponentPlayerMessageState = new EventsSource<string>();
            OpponentMuteState = new DataSource<BooleanState>(BooleanState.False);
            BonusRollPriceState = new DataSource<int>(Config.Application.BonusRollPrice);
            ReRollPriceState = new DataSource<int>(Config.Application.ReRollPrice);
            OnNotEnoughBalanceEmitter = new EventsSource<BooleanState>();

            Mapper = new GameDataMapper();
            KavloGameManager = new GameManager(Services.Random);
            Handler = CoroutinesHandler.Create();
            // Has no fallback, so the field stays null when no provider is set or the provider
            // returns null.
            RewardsLibrary = Services.RewardsLibrary?.Invoke();
            // CreateDefaultBotProfile reads BotsLibrary.Default without a null test, so a missing
            // provider or a null answer is replaced here by the library that FromJson(null)
            // builds.
            BotsLibrary = Services.BotsLibrary?.Invoke() ?? TavlorinBotsLibrary.FromJson(null);
            AchievementsHistory = new AchievementHistory();

            // There are two separate registrations: as client, this object gets the applied
            // responses that OnResponse passes to the room; as listener, it gets the game events.
            // OnDestroy has to undo both.
            Server.Connect(this);
            KavloGameManager.RegisterGameListener(this);

            GameAdvices = new List<GameAdvice>
            {
                Advice(StringID.AdviceTitleI, StringID.AdviceDescI),
                Advice(StringID.AdviceTitleII, StringID.AdviceDescII),
                Advice(StringID.AdviceTitleIII, StringID.AdviceDescIII),
                Advice(StringID.AdviceTitleIV, StringID.AdviceDescIV),
                Advice(StringID.AdviceTitleV, StringID.AdviceDescV),
            };
            // Shuffled once, so the order stays fixed for the life of this object and stepping
            // back shows the tip that was just left.
            GameAdvices.Shuffle();
            CurrentGameAdvice = 0;

            // Kept so that OnDestroy can end it; the settings come from Services and could
            // otherwise go on calling a destroyed view model.
            Disposables = Services.GameSettings.GetActiveState().Subscribe(InvalidateGameSettings);

            // Named methods rather than lambdas, because the -= in OnDestroy removes a handler
            // only when it is given the same method and target.
            Services.Ads.OnFullScreenAdVisible += HandleFullScreenAdVisible;
            Services.Ads.OnRequestedAd += HandleRequestedAd;
        }

        public void OnDestroy()
        {
            // The null test covers a destroy without an earlier OnCreate, when nothing was
            // registered.
            if (KavloGameManager != null)
            {
                Server.Disconnect(this);
                KavloGameManager.RemoveGameListener(this);
            }
            // A LeaveLater still waiting runs on Handler, which the next step destroys, so the
            // room is left here directly instead of relying on that task.
            Services.Room?.Leave(this);
            if (Handler.Alive()) Handler.Destroy();
            Disposables?.Dispose();
            // Cleared so that a second OnDestroy doesn't dispose the subscription again.
            Disposables = null;
            Services.Ads.OnFullScreenAdVisible -= HandleFullScreenAdVisible;
            Services.Ads.OnRequestedAd -= HandleRequestedAd;
        }

        static GameAdvice Advice(StringID title, StringID description) =>
            new GameAdvice { Title = LocalizationUtils.ToText(title), Description = LocalizationUtils.ToText(description) };

        /// <summary>The stored "a-b" milliseconds as seconds when 0 &lt; a &lt; b; else 1.2 to 1.8 seconds.</summary>
        public static Vector2 ParseBotTurnTime(string stored)
        {
            // "500-900" gives (0.5, 0.9). "900-500", "500-500" and a lone "500" give the default.
            // "-500-900" does too, because the split leaves an empty first part. Parts after the
            // second are ignored.
            if (string.IsNullOrEmpty(stored)) return DefaultBotTurnTime;
            var parts = stored.Split('-');
            if (parts.Length < 2) return DefaultBotTurnTime;
            // Text that is no number, or one too large for an int, becomes 0. The range check
            // below then rejects it in either position: a first value of 0 is under 1, and a
            // second value of 0 can't exceed a first of at least 1.
            int first = int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var a) ? a : 0;
            int second = int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var b) ? b : 0;
            if (first >= 1 && second > first) return new Vector2(first / 1000f, second / 1000f);
            return DefaultBotTurnTime;
        }

        // ------------------------------------------------------------ observables

        public IDataSource<int> GetUserBalanceState() => Repository.GetUserBalanceState();
        /// <summary>
        /// The accessors return the fields as they are, so they give null before OnCreate; screens
        /// have to subscribe after it.
        /// </summary>
        public IDataSource<int> GetBonusRollPriceState() => BonusRollPriceState;
        public IDataSource<int> GetReRollPriceState() => ReRollPriceState;
        public IDataSource<BooleanState> OnNotEnoughBalance() => OnNotEnoughBalanceEmitter;
        public IDataSource<BooleanState> OnGoOfflineMode() => OnGoOfflineModeEventEmitter;
        public IDataSource<UserProfile> GetMainPlayerProfileState() => MainPlayerProfileState;
        public IDataSource<UserProfile> GetOpponentPlayerProfileState() => OpponentPlayerProfileState;
        public IDataSource<DicesStyle> GetOpponentDicesStyleState() => OpponentDicesStyleState;
        public IDataSource<ChatData> GetChatDataState() => ChatDataState;
        public IDataSource<GameAdvice> GetGameAdviceState() => GameAdviceState;
        public IDataSource<SettingsState> GetGameSettingsState() => GameSettingsState;
        public IDataSource<string> GetMainPlayerReactionState() => MainPlayerReactionState;
        public IDataSource<string> GetOpponentPlayerReactionState() => OpponentPlayerReactionState;
        public IDataSource<string> GetMainPlayerMessageState() => MainPlayerMessageState;
        public IDataSource<string> GetOpponentPlayerMessageState() => OpponentPlayerMessageState;
        public IDataSource<BooleanState> GetOpponentMuteState() => OpponentMuteState;
        public IDataSource<BooleanState> OnRequestedFullScreenAd() => OnRequestedFullScreenAdEmitter;
        public IDataSource<LeaderboardData> GetActiveTournamentState() => ActiveTournamentState;
        public IDataSource<LeaderboardHistory> GetActiveTournamentHistory() => ActiveTournamentHistory;
        public IDataSource<Vector2> GetBotBaseTurnTime() => BotBaseTurnTime;
        public IDataSource<Vector2> GetBotDeltaTurnTime() => BotDeltaTurnTime;
        public IDataSource<BooleanState> OnFullScreenAdVisible() => OnFullScreenAdVisibleEmitter;
        public IDataSource<GameEventData> OnGameEvent() => GameEventsDistributionChannel;
        public IDataSource<FindMatchResult> OnFindMatch() => FindMatchEventEmitter;
        public IDataSource<List<Achievement>> GetAchievementHistory() => AchievementsGranted;

        public string GetMainPlayerID() => MainPlayerID;
        public string GetOpponentPlayerID() => OpponentPlayerID;
        /// <summary>
        /// Follows the live room connection, not the way the match was set up, so it can already be
        /// true while a search still waits for an opponent. IsMultiplayerResult answers the other
        /// question, from LastResult.
        /// </summary>
        public bool IsMultiplayerGame() => Services.Room.IsConnected;
        public bool IsBotGame() => !Services.Room.IsConnected;

        // ------------------------------------------------------------ settings and advertisements

        void InvalidateGameSettings(TavlorinGameSettings settings)
        {
            GameSettingsState.Accept(new SettingsState
            {
                GameMode = CoreDataMapper.MapCoreGameModeVariant(ActiveGameMode(settings)),
                AdsEnabled = Services.Ads.IsAdsEnabled(),
            });
        }

        /// <summary>The active game mode; an unset one reads as the configured default, never as None.</summary>
        internal static GameMode ActiveGameMode(TavlorinGameSettings settings)
        {
            // Missing settings are treated like an unset mode.
            var mode = settings?.ActiveGameMode ?? GameMode.None;
            if (mode != GameMode.None) return mode;
            var fallback = settings?.DefaultGameMode ?? GameMode.None;
            Log.Warning("GameViewModel: no active game mode; read as the default " + (fallback == GameMode.None ? GameMode.OnlineOffline : fallback));
            // The last resort when the default is unset as well. With null settings, for example,
            // the result is OnlineOffline, so SearchSeconds returns 5 and IsSupportOnlineGame
            // passes its mode test.
            return fallback == GameMode.None ? GameMode.OnlineOffline : fallback;
        }

        void HandleFullScreenAdVisible(AdType type, bool visible) =>
            OnFullScreenAdVisibleEmitter.Accept(visible ? BooleanState.True : BooleanState.False);

        void HandleRequestedAd(AdType type, bool available)
        {
            // Other types are dropped, since subscribers of this stream expect requests for
            // full-screen advertisements only. The visibility handler above doesn't filter by
            // type.
            if (type != AdType.Interstitial && type != AdType.Rewarded) return;
            OnRequestedFullScreenAdEmitter.Accept(available ? BooleanState.True : BooleanState.False);
        }

        /// <summary>
        /// Needs both a ready advertisement for the placement and advertisements being enabled.
        /// ShowInterstitialAd tests neither here, so callers should ask this first.
        /// </summary>
        public bool IsInterstitialAdAvailable(string placement) => Services.Ads.IsInterAdAvailable(placement) && Services.Ads.IsAdsEnabled();
        public void ShowInterstitialAd(string placement) => Services.Ads.ShowInterAd(placement);
        public void ShowBannerAd(string placement) => Services.Ads.ShowBannerAd(placement);
        public void HideBannerAd() => Services.Ads.HideBannerAd();

        /// <summary>
        /// Asks the engine for its variant, so the answer belongs to the game last set up: during
        /// Solo or Triples it is false whatever the mode.
        /// </summary>
        public bool IsSupportOnlineGame() =>
            ActiveGameMode(Services.GameSettings) != GameMode.Offline && Server.GetGameVariant() == E.GameVariant.Classic;

        public float GetPlayerTurnTime()
        {
            // The setting is in milliseconds: 30000 gives 30 seconds, while zero or a negative
            // value gives 25.
            int ms = Config.Application.TurnTime;
            return ms > 0 ? ms / 1000f : 25f;
        }

        // ------------------------------------------------------------ tips

        void InvalidateGameAdvice()
        {
            if (GameAdvices == null || GameAdvices.Count == 0) return;
            GameAdviceState.Accept(GameAdvices[CurrentGameAdvice]);
        }

        public void GetNextGameAdvice()
        {
            // Wraps past the end: with five tips, index 4 goes to (4 + 1) % 5 = 0. The modulo
            // needs a non-empty list, which OnCreate provides.
            CurrentGameAdvice = (CurrentGameAdvice + 1) % GameAdvices.Count;
            InvalidateGameAdvice();
        }

        public void GetPrevGameAdvice()
        {
            // Wraps by a test because % keeps the sign in C#: (0 - 1) % 5 is -1, which is no valid
            // index. With five tips, index 0 goes to 4.
            CurrentGameAdvice = CurrentGameAdvice - 1 < 0 ? GameAdvices.Count - 1 : CurrentGameAdvice - 1;
            InvalidateGameAdvice();
        }

        // ------------------------------------------------------------ profiles

        /// <summary>Reads the own profile; every answer lands in the state, the callback follows the first.</summary>
        IEnumerator LoadMainUserProfile(Action callback)
        {
            bool answered = false;
            var read = Repository.GetUserProfile(model =>
            {
                // Set even when the model maps to null; otherwise the loop below would never end,
                // and FindMatchTask, which waits for the callback, would hang with it.
                answered = true;
                var profile = CoreDataMapper.MapUserModel(model);
                // A missing answer keeps what is shown instead of blanking the player.
                if (profile != null) MainPlayerProfileState.Accept(profile);
            });
            // Started as a task of its own rather than yielded, so the read can go on and deliver
            // further answers after this routine has returned on the first.
            Handler.StartTask(read);
            while (!answered) yield return null;
            // CreateBotMatch passes null because an offline game starts without waiting for the
            // profile.
            callback?.Invoke();
        }

        bool HasMainProfile => MainPlayerProfileState.HasData && MainPlayerProfileState.LastData != null;

        /// <summary>
        /// Accepts a null bot, which gives a profile holding only the id. Building the profile has
        /// a side effect: it publishes the bot's dice style at once, before the caller publishes
        /// the profile itself.
        /// </summary>
        public UserProfile CreateBotProfile(BotProfile bot)
        {
            var profile = new UserProfile
            {
                ID = BotProfileId,
                Country = bot?.Country,
                UserName = bot?.Name,
                AvatarUrl = bot?.Avatar,
            };
            SetupOpponentDicesStyle(bot?.DicesStyle);
            return profile;
        }

        public UserProfile CreateDefaultBotProfile()
        {
            var profile = CreateBotProfile(BotsLibrary.Default);
            // Country, avatar and dice stay those of the library's default bot; only the name
            // becomes the localized general one.
            profile.UserName = LocalizationUtils.ToText(StringID.Opponent);
            return profile;
        }

        public void SetupOpponentDicesStyle(string styleId)
        {
            // Without an id nothing is published, so the stream keeps its last value.
            if (string.IsNullOrEmpty(styleId)) return;
            var style = DicesStylesLibrary.Load()?.GetByNameOrDefault(styleId);
            // The style is null when the library can't be loaded, so subscribers have to cope with
            // null.
            OpponentDicesStyleState.Accept(style);
            // Comes after Accept, so the chosen style is already held by the stream when unused
            // assets are released.
            Resources.UnloadUnusedAssets();
        }

        // ------------------------------------------------------------ set-up

        /// <summary>
        /// Sets up and starts an offline game with both extra rolls: Classic against the bot, Solo and
        /// Triples against the stored best game, a live-event level against its target, or the saved game.
        /// </summary>
        public void CreateBotMatch(GameVariant game, bool resumeLastGame, string liveEventLevelID)
        {
            // Runs in the background while the set-up goes on. FindMatchTask waits for the same
            // read, because it has to publish the player's name to the room.
            if (!HasMainProfile) Handler.StartTask(LoadMainUserProfile(null));
            // From here a waiting LeaveLater of the previous match sees another number and skips
            // its leave, so a room still connected must be left by the next step.
            _matchNumber++;
            if (Services.Room.IsConnected) LeaveRoom();

            LiveEventLevelId = liveEventLevelID ?? "";
            var engineVariant = Mapper.MapGameVariant(game);
            var saved = resumeLastGame ? ReadResumableGame(game) : null;

            MainPlayerID = Services.NewPlayerId();
            OpponentPlayerID = Services.NewPlayerId();
            if (saved != null)
            {
                // The players in the saved state are named by these ids. With the fresh ones drawn
                // above, neither the agents nor the player's commands would match a seat.
                MainPlayerID = saved.Metadata.MainPlayerID;
                OpponentPlayerID = saved.Metadata.OpponentPlayerID;
            }

            var opponent = CreateDefaultBotProfile();
            if (game == GameVariant.Solo || game == GameVariant.Triples)
            {
                opponent.UserName = LocalizationUtils.ToText(StringID.BestScore);
                opponent.AvatarUrl = BestScoreAvatar;
            }
            // Comes after the best-score naming, so a Solo or Triples level shows the level's
            // label and not the best-score one.
            if (!string.IsNullOrEmpty(LiveEventLevelId))
            {
                opponent.UserName = LocalizationUtils.ToText(StringID.liveopsNmForPassing);
                opponent.AvatarUrl = BestScoreAvatar;
            }

            LastResult = new FindMatchResult { Game = game, BotGame = true, Opponent = opponent };
            // Both agents are bound to a seat id when they are built, so they come after the ids
            // are final.
            MainAgent = new Agent(MainPlayerID, KavloGameManager, Services.Random);
            OpponentAgent = new Agent(OpponentPlayerID, KavloGameManager, Services.Random);
            GameEventsDistributionChannel.Flush();
            // Needs MainPlayerID to be set already, because the default result is built for that
            // seat.
            BestGameResult = GetBestResult(engineVariant);
            // Cleared before the load starts, since clearing it afterwards could wipe out an
            // answer that came at once.
            _levelTargetLoaded = false;
            if (!string.IsNullOrEmpty(LiveEventLevelId)) LoadLiveEventLevel(LiveEventLevelId, BestGameResult);

            OpponentPlayerProfileState.Accept(opponent);
            OpponentMuteState.Accept(BooleanState.False);

            // Only Classic seats the opponent in the engine. In the other variants the player is
            // alone, and the opponent profile merely presents the score to beat.
            var ids = engineVariant == E.GameVariant.Classic ? new[] { MainPlayerID, OpponentPlayerID } : new[] { MainPlayerID };
            // The last argument allows the re-roll; FindMatchTask passes false there.
            Server.Setup(ids, engineVariant, true, true);
            Server.SetMasterServer(true);
            // A null state starts a new game, a saved one continues. The master role is set first
            // because only the master starts a game, and an earlier room match may have left this
            // side without it.
            Server.StartGame(saved?.GameState);
        }

        /// <summary>
        /// The saved game of the variant when it can be resumed as it stands: of this variant, with a
        /// running state and both seats of its summary among its players. Anything else is logged and
        /// a new game starts, so a save of another shape never leaves the player without a seat.
        /// </summary>
        SavedGame ReadResumableGame(GameVariant game)
        {
            var engineVariant = CoreDataMapper.MapGameType(game);
            // A variant without an engine counterpart has no save to look up.
            if (engineVariant == E.GameVariant.None) return null;
            var saved = Services.GameSaver.GetSavedGame(engineVariant);
            if (saved == null) return null;
            var state = saved.GameState;
            var meta = saved.Metadata;
            string why = null;
            // The first failing test gives the logged reason, and the null test comes first
            // because the later ones read both objects. For example, a save seating only A, with A
            // and B in its summary, fails as Classic for the missing opponent, but as Solo goes on
            // to the IsSound check.
            if (state == null || meta == null) why = "no state or summary";
            else if (state.Game != engineVariant) why = "a game of " + state.Game;
            else if (state.GameState != E.TriggerState.Active) why = "not a running game";
            else if (string.IsNullOrEmpty(meta.MainPlayerID) || string.IsNullOrEmpty(meta.OpponentPlayerID)) why = "no player ids";
            else if (state.PlayersID == null || !state.PlayersID.Contains(meta.MainPlayerID)) why = "the own seat is missing";
            else if (engineVariant == E.GameVariant.Classic && !state.PlayersID.Contains(meta.OpponentPlayerID)) why = "the opponent's seat is missing";
            else if (!GameManager.IsSound(state, out var unsound)) why = unsound;
            if (why == null) return saved;
            Log.Warning("GameViewModel: the saved " + engineVariant + " game can't be resumed (" + why + "); a new game starts");
            return null;
        }

        /// <summary>The stored best finished game of the variant, else the built-in default.</summary>
        public PlayerData GetBestResult(E.GameVariant engineVariant)
        {
            var key = Mapper.MapGameVariantToBestResultSaveKey(engineVariant);
            var meta = Services.GameSaver.GetSaveMetadata(key);
            var saved = Services.GameSaver.GetSavedGame(key);
            // Both parts are needed: the state holds the players' results, and the summary tells
            // which of them was the own seat.
            var best = meta != null && saved?.GameState != null
                ? Mapper.MapBestResult(saved.GameState, meta.MainPlayerID)
                : Mapper.CreateBestResult(MainPlayerID);
            // Copied because LoadLiveEventLevel overwrites Score in the same object. With a stored
            // best of 250 and a level target of 300, BestGameResult.Score becomes 300 while this
            // stays 250.
            _storedBestScore = best.Score;
            return best;
        }

        /// <summary>
        /// Fetches the level in the background while the game starts, so until the answer arrives
        /// the score to beat is that of the stored or default best game.
        /// </summary>
        void LoadLiveEventLevel(string levelId, PlayerData best)
        {
            Handler.StartTask(Services.LiveEvents.GetLevel(levelId, level =>
            {
                // A later set-up replaced the game: this answer belongs to no running game.
                if (!ReferenceEquals(best, BestGameResult)) return;
                if (level == null)
                {
                    Log.Warning("GameViewModel: live-event level \"" + levelId + "\" not found; playing against the best game");
                    return;
                }
                // Changes the object BestGameResult already holds, so the next event passed
                // through Map carries the new target; nothing is published here.
                best.Score = level.Score;
                _levelTargetLoaded = true;
                Services.Analytics.LogLiveOpsLevelStart(level.Score, level.ID, 0);
            }));
        }

        /// <summary>Stores the running game as the resumable game of its variant; nothing when no game runs.</summary>
        public void SaveGame()
        {
            if (KavloGameManager == null || !Server.IsGameStarted()) return;
            // The two ids come back as the save's summary, which ReadResumableGame checks against
            // the seats in the state. Callers that need the save written at once follow this with
            // Repository.SaveNow().
            Services.GameSaver.SaveGame(MainPlayerID, OpponentPlayerID, Server.PackGameData());
        }

        // ------------------------------------------------------------ engine client

        /// <summary>Every response the engine applied goes to the room; without one nothing is written.</summary>
        public void OnResponse(string serializedData) => Services.Room.PostGameData(serializedData);

        /// <summary>
        /// Engine errors change nothing here; PaidExtraRoll notices a refused move by the missing
        /// action event instead.
        /// </summary>
        public void OnError(E.Error error) { }

        /// <summary>A game text from the room, already on the main thread: the engine applies it and sends nothing on.</summary>
        public void InvalidateGameData(string response) => ((IClient)KavloGameManager).OnResponse(response);
    }
}
