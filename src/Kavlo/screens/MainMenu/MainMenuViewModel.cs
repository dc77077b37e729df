/*
 * Feeds the main menu scene through observable sources and picks at most one start-up popup per
 * load. OnCreate builds the sources, the managers and the coroutine host, so it has to run before
 * LoadData, the popup rules or StartGame; OnDestroy ends the host. LoadData starts a chain:
 * required-update check, gift state, profile, leaderboard (not waited for), live event, then the
 * popup rules, whose answer leaves through OnRequestActionEmitter. The rules read the loaded
 * sources together with marks kept in the repository and in SessionData, which is why the loads
 * come first.
 */
using System.Collections;
using System.Text.RegularExpressions;
using Kavlo.Core.Analytics;
using Kavlo.Core.Data;
using Kavlo.Core.Data.Model;
using Kavlo.Core.GameSaver;
using Kavlo.Core.GameSettings;
using Kavlo.Platform.Share;
using Kavlo.Presentation.Mapper;
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Model.Game;
using Kavlo.Presentation.Session;
using Kavlo.Runtime;
using Quillbrook.LiveOps.Core.Data;
using Quillbrook.LiveOps.Data.Mappers;
using Quillbrook.LiveOps.Data.Model;
using Quillbrook.LiveOps.Presentation.Model;
using Vesk.Core;
using Vesk.Flow;
using Vesk.Flow.Generic;
using Vesk.Localizations;
using Vesk.Threads;

namespace Kavlo.Presentation.MainMenu
{
    /// <summary>
    /// The main menu's state: the player, the rush-hour board, the live event, the order of the
    /// game buttons, the one start-up popup of this visit, and game starts with a saved-game preview.
    /// </summary>
    public class MainMenuViewModel : IMainMenuViewModel, IViewModel
    {
        public const string LiveEventId = "NightOfMuseum";
        public const string ShareText = "Become a master of one of the most famous board game in the world - Kavlo!";
        /// <summary>
        /// Not anchored, case-sensitive and with an optional digit, so a name containing "Guest"
        /// anywhere matches: "Guest", "Guest7" and "MyGuest12" do, "guest7" does not.
        /// </summary>
        static readonly Regex GuestName = new Regex("(Guest[0-9]?)", RegexOptions.CultureInvariant);
        public static readonly GameVariant[] DefaultOrder = { GameVariant.Solo, GameVariant.Triples, GameVariant.Classic };

        public IGameSaver GameSaver;
        public TavlorinGameSettings GameSettings;
        public IDataRepository DataRepository;
        public ILiveOpsDataRepository LiveOpsData;
        public AnalyticsManager Analytics;
        public ISession Session;
        public IDayTracker DayTracker;
        public IShareSheet ShareSheet;
        public SessionData SessionData;

        /// <summary>
        /// The sources are null until OnCreate. The profile and live-event ones are also read back
        /// by the popup rules, so they are state of this class and not only output for the scene.
        /// </summary>
        public DataSource<UserProfile> UserProfileState;
        public DataSource<LeaderboardData> DailyTournamenState;
        public DataSource<LiveEventData> LiveEventState;
        public DataSource<BooleanState> DailyGiftState;
        public DataSource<List<GameVariant>> MainMenuOrder;
        public EventsSource<MainMenuActionVariant> OnRequestActionEmitter;
        public EventsSource<StartGameData> StartGameDataReadyEmitter;
        public CoroutinesHandler Handler;

        /// <summary>
        /// Stays null without a repository or a day tracker. RecordNewDay then does nothing and
        /// CurrentGiftDay keeps the delegate it had.
        /// </summary>
        public Kavlo.Presentation.DailyGift.DailyGiftManager GiftManager;
        public Kavlo.Presentation.RewardedCoins.RewardedCoinsManager CoinsManager;

        /// <summary>Today's day of the daily gift (null: nothing to collect).</summary>
        public Func<DailyGiftDayData> CurrentGiftDay = () => null;
        /// <summary>Whether the rewarded-coins ladder is completed for now (no free coins to offer).</summary>
        public Func<bool> IsCoinsLadderCompleted = () => true;

        /// <summary>The clocks (tests set their own).</summary>
        public Func<DateTime> LocalNow = () => SystemClock.Now;
        /// <summary>
        /// UTC serves the live event's dates and the coins ladder; LocalNow serves the calendar-day
        /// marks and the gift. They can't be swapped, since near midnight the two may fall on
        /// different days.
        /// </summary>
        public Func<DateTime> UtcNow = () => SystemClock.UtcNow;

        /// <summary>
        /// Whether the menu can show a popup now (the scene sets it: only over itself). A popup chosen
        /// meanwhile waits, its mark not yet stored, so a visit left early loses no gift.
        /// </summary>
        public Func<bool> CanShowStartAction = () => true;

        /// <summary>What the wait for <see cref="CanShowStartAction"/> yields: the scene's wait for the last dialog to close, else a frame.</summary>
        public Func<object> StartActionWait = () => null;

        /// <summary>
        /// Only the session is mandatory, because SessionData is built on it. Without a saver
        /// StartGame sends no preview, without a share sheet ShareApp only logs, and without a
        /// repository the rules that need one answer None.
        /// </summary>
        public MainMenuViewModel(IGameSaver saver, TavlorinGameSettings settings, IDataRepository repository, ILiveOpsDataRepository liveOps,
            AnalyticsManager analytics, ISession session, IDayTracker dayTracker, IShareSheet shareSheet)
        {
            GameSaver = saver;
            GameSettings = settings;
            DataRepository = repository;
            LiveOpsData = liveOps;
            Analytics = analytics;
            Session = session ?? throw new ArgumentNullException(nameof(session));
            DayTracker = dayTracker;
            ShareSheet = shareSheet;
        }

        public void OnCreate()
        {
            SessionData = new SessionData(Session);
            UserProfileState = new DataSource<UserProfile>();
            DailyTournamenState = new DataSource<LeaderboardData>();
            LiveEventState = new DataSource<LiveEventData>();
            DailyGiftState = new DataSource<BooleanState>();
            // The order is taken from the configuration at creation; LoadData does not refresh it.
            MainMenuOrder = new DataSource<List<GameVariant>>(ComputeOrder(Config.Application.MainMenuOrder));
            OnRequestActionEmitter = new EventsSource<MainMenuActionVariant>();
            StartGameDataReadyEmitter = new EventsSource<StartGameData>();
            Handler = CoroutinesHandler.Create();
            // This replaces CurrentGiftDay, and the block below replaces IsCoinsLadderCompleted,
            // so a caller that wants its own delegate has to set it after OnCreate when these
            // managers are built.
            if (DataRepository != null && DayTracker != null)
            {
                // The clock is wrapped in a lambda that reads the LocalNow field at each call, so
                // a clock set after OnCreate still reaches the manager.
                GiftManager = new Kavlo.Presentation.DailyGift.DailyGiftManager(DataRepository, DayTracker, Analytics) { Now = () => LocalNow() };
                CurrentGiftDay = () => GiftManager.CurrentDay;
            }
            if (DataRepository != null)
            {
                // Inside the lambda UtcNow is this class's field, not the manager's member being
                // assigned, so the call does not recurse.
                CoinsManager = new Kavlo.Presentation.RewardedCoins.RewardedCoinsManager(DataRepository, Config.Application.RewardCoinValues) { UtcNow = () => UtcNow() };
                // No current phase counts as a completed ladder, which keeps OutOfCoinsRule
                // silent.
                IsCoinsLadderCompleted = () => CoinsManager.GetCurrentPhase()?.IsCompleted ?? true;
            }
            // Counted once per OnCreate, not per LoadData.
            SessionData.MainMenuOpensCount = SessionData.MainMenuOpensCount + 1;
        }

        public void OnDestroy()
        {
            if (Handler.Alive()) Handler.Destroy();
            Handler = null;
        }

        public IDataSource<UserProfile> GetUserProfileState() => UserProfileState;
        public IDataSource<LeaderboardData> GetDailyTournamentState() => DailyTournamenState;
        public IDataSource<LiveEventData> GetLiveEventState() => LiveEventState;
        public IDataSource<StartGameData> OnStartGameDataReady() => StartGameDataReadyEmitter;
        public IDataSource<MainMenuActionVariant> OnRequestAction() => OnRequestActionEmitter;
        public IDataSource<BooleanState> GetDailyGiftState() => DailyGiftState;
        public IDataSource<List<GameVariant>> GetMainMenuOrder() => MainMenuOrder;
        /// <summary>
        /// Without a repository each call returns a new source holding 0, so callers can subscribe
        /// without a null check.
        /// </summary>
        public IDataSource<int> GetUserBalanceState() => DataRepository?.GetUserBalanceState() ?? new DataSource<int>(0);

        /// <summary>The button order from the configured text; anything but three distinct names keeps the default.</summary>
        public static List<GameVariant> ComputeOrder(string configured)
        {
            // A copy, because the loop below writes into the list and DefaultOrder is shared.
            var order = new List<GameVariant>(DefaultOrder);
            if (string.IsNullOrEmpty(configured)) return order;
            // Repeats are dropped before the count: "A;B;B;C" leaves three names in first-seen
            // order and is used, while "A;B;A" leaves two and keeps the default. Parts are not
            // trimmed, and empty ones count, so "A;B;C;" gives four names and also keeps the
            // default.
            var names = new List<string>();
            foreach (var part in configured.Split(';'))
                if (!names.Contains(part)) names.Add(part);
            if (names.Count != 3) return order;
            for (int i = 0; i < 3; i++) order[i] = CoreDataMapper.MapStringToGameVariant(names[i]);
            return order;
        }

        public void LoadData()
        {
            // With no host the task can't run, so StartUpDone is set here to release code that
            // waits for it.
            if (!Handler.Alive()) { Log.Warning("MainMenuViewModel: no frame-task host; nothing is loaded"); StartUpDone = true; return; }
            Handler.StartTask(LoadDataTask());
        }

        /// <summary>
        /// Turns true once the popup decision has been made and sent, not when all data is in: the
        /// leaderboard may still be loading.
        /// </summary>
        public bool StartUpDone { get; private set; }

        IEnumerator LoadDataTask()
        {
            StartUpDone = false;
            // Puts the work off until the task is resumed, so delegates the caller sets right
            // after LoadData are already in place.
            yield return null;
            // A required update ends the start-up here: the profile, leaderboard and live event
            // are not requested and no other popup rule is asked.
            if (IsMustUpdateApp())
            {
                while (!CanShowStartAction()) yield return StartActionWait();
                OnRequestActionEmitter.Accept(MainMenuActionVariant.RequiredUpdate);
                StartUpDone = true;
                yield break;
            }
            Invalidate();
            // Either route ends the wait. A profile with a non-empty ID releases it on arrival;
            // the completion releases it when the request is over, so a null profile or a missing
            // repository can't hold up the start-up.
            bool profileLoaded = false;
            Handler.StartTask(LoadUserProfile(p => { if (p != null && !string.IsNullOrEmpty(p.ID)) profileLoaded = true; }, () => profileLoaded = true));
            while (!profileLoaded) yield return null;
            // Not waited for, since no popup rule reads the leaderboard.
            Handler.StartTask(LoadDailyTournament());
            // Waited for, because the start and end rules read LiveEventState; choosing earlier
            // would miss both popups.
            bool eventLoaded = false;
            Handler.StartTask(LoadLiveEvent(() => eventLoaded = true));
            while (!eventLoaded) yield return null;
            while (!CanShowStartAction()) yield return StartActionWait();
            // The rules run after the wait for the scene, so they judge by the clock and the marks
            // of the moment the popup can appear.
            PerformStartAction(FindOnStartAction());
            StartUpDone = true;
        }

        IEnumerator LoadUserProfile(Action<UserProfile> callback, Action completion)
        {
            if (DataRepository != null)
                yield return DataRepository.GetUserProfile(model =>
                {
                    var profile = model == null ? null : new UserProfile
                    {
                        ID = model.ID,
                        UserName = model.Nickname,
                        AvatarUrl = model.AvatarUrl,
                        Country = model.Country,
                    };
                    // Published before the callback, because the callback may release
                    // LoadDataTask, and ChangeNameRule then reads this source. A null model is
                    // passed on as null, which that rule treats as no profile.
                    UserProfileState.Accept(profile);
                    callback?.Invoke(profile);
                });
            yield return null;
            completion?.Invoke();
        }

        /// <summary>
        /// The daily-tournament source carries the rush-hour leaderboard. A null model is published
        /// as null; without a repository nothing is published.
        /// </summary>
        IEnumerator LoadDailyTournament()
        {
            if (DataRepository == null) yield break;
            yield return DataRepository.GetRushHourLeaderboard(model =>
                DailyTournamenState.Accept(model == null ? null : CoreDataMapper.MapLeaderboardModel(LeaderboardType.RushHour, model, DataRepository)));
        }

        IEnumerator LoadLiveEvent(Action callback)
        {
            LiveEventModel model = null;
            List<LiveEventLevelProgressModel> progress = null;
            // A source that isn't there counts as loaded from the start, so the wait below covers
            // only requests that were made.
            bool eventLoaded = LiveOpsData == null, progressLoaded = DataRepository == null;
            if (LiveOpsData != null)
            {
                var tag = ModelDataMapper.MapSystemLanguageToTag(LocalizationManager.CurrentLocalization.Language);
                // Both requests run side by side and the slower one sets the waiting time. There
                // is no timeout, so the start-up relies on each calling back, with null if it has
                // nothing.
                Handler.StartTask(LiveOpsData.GetLiveEvent(LiveEventId, tag, m => { model = m; eventLoaded = true; }));
            }
            if (DataRepository != null)
                Handler.StartTask(DataRepository.GetLiveEventLevelProgress(p => { progress = p; progressLoaded = true; }));
            while (!(eventLoaded && progressLoaded)) yield return null;
            // Published before the callback, which lets LoadDataTask go on to the rules that read
            // it. Null progress is handed to the mapper as it is.
            LiveEventState.Accept(model == null ? null : ModelDataMapper.MapLiveEventModelToData(model, Config.Application.LiveEventBaseRewardValue, progress));
            callback?.Invoke();
        }

        public void Invalidate()
        {
            // Recorded first, so that the gift day read next takes account of a day that began
            // while the app was open.
            RecordNewDay();
            var day = CurrentGiftDay?.Invoke();
            // True while either half is left: with IsCollected true and IsCollectedExtra false the
            // state is still True, although DailyGiftRule, which looks at IsCollected alone, no
            // longer offers the popup.
            DailyGiftState.Accept(day == null || (day.IsCollected && day.IsCollectedExtra) ? BooleanState.False : BooleanState.True);
        }

        void RecordNewDay() => GiftManager?.RecordDayBegunWhileOpen();

        /// <summary>A valid record announces a newer required version for this platform.</summary>
        public bool IsMustUpdateApp()
        {
            // Unlike UpdateRule this ignores SeenUpdateDialog, so a required update is reported
            // again at each load, even after its popup was shown.
            var remote = Config.Meta.RemoteAppVersion;
            return remote != null && remote.IsValid && remote.AndroidVersion.IsRequired
                && VersionComparer.IsNewVersionBigger(Application.Version, remote.AndroidVersion.VersionName);
        }

        /// <summary>Every rule is evaluated; the first by priority that asks for a popup wins.</summary>
        public MainMenuActionVariant FindOnStartAction()
        {
            // The rules are not pure: the live-event ones may drop marks and the gift one may
            // record a new day. Stopping at the first answer would skip those steps whenever a
            // rule evaluated earlier had won.
            var update = UpdateRule();
            var rate = RateRule();
            var darkZone = DarkZoneRule();
            var changeName = ChangeNameRule();
            var gift = DailyGiftRule();
            var coins = OutOfCoinsRule();
            var start = StartLiveEventRule();
            var end = EndLiveEventRule();
            // This array sets the priority, not the order of the calls above. A guest-named player
            // with an open gift gets ChangeName; the gift's mark is not stored, so a later load
            // can still offer it.
            foreach (var value in new[] { update, start, end, darkZone, changeName, rate, gift, coins })
                if (value != MainMenuActionVariant.None) return value;
            return MainMenuActionVariant.None;
        }

        /// <summary>
        /// Reads null from a source that has had no value yet, so a rule needs just one null check.
        /// </summary>
        static T ValueOf<T>(DataSource<T> source) where T : class => source.HasValue() ? source.GetValue() : null;

        /// <summary>
        /// DarkZoneRule needs the first session, while the name, gift and coins rules need a later
        /// one, so it does not compete with them for the same visit.
        /// </summary>
        bool FirstSession => Session?.isFirstSession() ?? false;

        MainMenuActionVariant UpdateRule()
        {
            var remote = Config.Meta.RemoteAppVersion;
            if (remote == null || SessionData.SeenUpdateDialog || !remote.IsValid) return MainMenuActionVariant.None;
            if (!VersionComparer.IsNewVersionBigger(Application.Version, remote.AndroidVersion.VersionName)) return MainMenuActionVariant.None;
            // LoadDataTask has normally left already when an update is required, so there this
            // rule mostly yields SoftUpdate. The required case still counts for a direct call to
            // FindOnStartAction.
            return remote.AndroidVersion.IsRequired ? MainMenuActionVariant.RequiredUpdate : MainMenuActionVariant.SoftUpdate;
        }

        // A missing event asks for neither live-event popup.
        MainMenuActionVariant StartLiveEventRule()
        {
            var e = ValueOf(LiveEventState);
            if (e == null || DataRepository == null) return MainMenuActionVariant.None;
            var now = UtcNow();
            // Both ends of the window below are inclusive, so at exactly EndDate the start and end
            // rules can both ask; the start popup wins by its place in the priority array.
            ForgetMarksFromAClockAhead(e, now);
            // Not once the event is over: the end popup takes over from there.
            return now >= e.StartDate && now <= e.EndDate && !DataRepository.APlayerStartLiveEvent()
                ? MainMenuActionVariant.StartLiveEvent : MainMenuActionVariant.None;
        }

        MainMenuActionVariant EndLiveEventRule()
        {
            var e = ValueOf(LiveEventState);
            if (e == null || DataRepository == null) return MainMenuActionVariant.None;
            var now = UtcNow();
            ForgetMarksFromAClockAhead(e, now);
            // The end popup has a window of two days: an event that ends at noon on Monday can be
            // announced until noon on Wednesday, and after that no longer, seen or not.
            return now >= e.EndDate && now <= e.EndDate.AddDays(2) && !DataRepository.APlayerEndLiveEvent()
                ? MainMenuActionVariant.EndLiveEvent : MainMenuActionVariant.None;
        }

        /// <summary>
        /// A popup seen before its moment can only have been seen under a clock that ran ahead: the
        /// mark is dropped, so the popup comes when the moment really does.
        /// </summary>
        void ForgetMarksFromAClockAhead(LiveEventData e, DateTime now)
        {
            // The caller has checked the event and the repository for null. Before StartDate both
            // marks can be dropped, between the two dates only the end mark. The matching rule
            // answers None at that time anyway, so the popup comes with a later evaluation.
            if (now < e.StartDate && DataRepository.APlayerStartLiveEvent())
            {
                Log.Warning("MainMenuViewModel: the live event's start was seen before it began (a clock ahead); it will show again");
                DataRepository.ASetPlayerStartLiveEvent(false);
            }
            if (now < e.EndDate && DataRepository.APlayerEndLiveEvent())
            {
                Log.Warning("MainMenuViewModel: the live event's end was seen before it ended (a clock ahead); it will show again");
                DataRepository.ASetPlayerEndLiveEvent(false);
            }
        }

        MainMenuActionVariant DarkZoneRule() =>
            Config.Application.DarkZoneEnabled && FirstSession && DataRepository != null && !DataRepository.ASeenDarkZone()
                ? MainMenuActionVariant.DarkZone : MainMenuActionVariant.None;

        MainMenuActionVariant ChangeNameRule()
        {
            var profile = ValueOf(UserProfileState);
            if (profile?.UserName == null || DataRepository == null || FirstSession) return MainMenuActionVariant.None;
            if (!GuestName.IsMatch(profile.UserName)) return MainMenuActionVariant.None;
            // Asked at most once per local calendar day, not per 24 hours: a player asked at 23:50
            // can be asked again at 00:10.
            return DayMark.IsSameDay(DataRepository.AGetLastChangeNameDialog(), LocalNow()) ? MainMenuActionVariant.None : MainMenuActionVariant.ChangeName;
        }

        MainMenuActionVariant RateRule()
        {
            if (DataRepository == null) return MainMenuActionVariant.None;
            int rated = DataRepository.AGetUserRatedApp();
            int wins = DataRepository.AGetTotalWins();
            int lastWins = DataRepository.AGetLastRateWinGamesCount();
            // With a stored rating of 0 and no earlier prompt count, one win is enough. With
            // lastWins at 4 the next request comes at 10 wins, as 10 > 9. A rating above 3 ends
            // the requests.
            return rated <= 3 && wins >= 1 && (lastWins == 0 || wins > lastWins + 5)
                ? MainMenuActionVariant.RateApp : MainMenuActionVariant.None;
        }

        MainMenuActionVariant DailyGiftRule()
        {
            if (FirstSession || DataRepository == null) return MainMenuActionVariant.None;
            var today = LocalNow();
            // This mark records that the popup was asked for, not that the gift was collected, so
            // a player who closes it is not asked again that day.
            if (DayMark.IsSameDay(DataRepository.AGetDailyGiftOpenDay(), today)) return MainMenuActionVariant.None;
            // Offered only while the gift rules would pay it (a date past midnight is not enough).
            RecordNewDay();
            var day = CurrentGiftDay?.Invoke();
            // The gift day decides when there is one; otherwise the stored collection day does,
            // and a collection made today closes the offer.
            bool open = day != null ? !day.IsCollected : !DayMark.IsSameDay(DataRepository.AGetGiftCollectionDay(), today);
            return open ? MainMenuActionVariant.DailyGift : MainMenuActionVariant.None;
        }

        /// <summary>
        /// The player's balance plays no part: the offer depends on the ladder having coins left.
        /// Its mark lives in SessionData rather than the repository, and a null delegate counts as
        /// a completed ladder.
        /// </summary>
        MainMenuActionVariant OutOfCoinsRule() =>
            !SessionData.SeenCoinAdDialog && !FirstSession && !(IsCoinsLadderCompleted?.Invoke() ?? true)
                ? MainMenuActionVariant.OutOfCoinsOffer : MainMenuActionVariant.None;

        /// <summary>Stores the popup's mark, then asks the scene to show it.</summary>
        public void PerformStartAction(MainMenuActionVariant action)
        {
            // Marks are written before the event goes out, so a listener that runs the rules again
            // at once finds them set. RateApp, StartLiveEvent and EndLiveEvent have no case: their
            // marks come from SetUserAppRating, SetPlayerStartLiveEvent and SetPlayerEndLiveEvent.
            switch (action)
            {
                case MainMenuActionVariant.None: return;
                case MainMenuActionVariant.ChangeName: DataRepository?.ASetLastChangeNameDialog(DayMark.Of(LocalNow())); break;
                case MainMenuActionVariant.DailyGift: DataRepository?.ASetDailyGiftOpenDay(DayMark.Of(LocalNow())); break;
                case MainMenuActionVariant.OutOfCoinsOffer: SessionData.SeenCoinAdDialog = true; break;
                case MainMenuActionVariant.RequiredUpdate:
                case MainMenuActionVariant.SoftUpdate: SessionData.SeenUpdateDialog = true; break;
                case MainMenuActionVariant.DarkZone: DataRepository?.ASetSeenDarkZone(true); break;
            }
            OnRequestActionEmitter.Accept(action);
        }

        public void StartGame(GameVariant game)
        {
            // No saver or no save for this game leaves the preview null, and the start data is
            // sent all the same.
            var metadata = GameSaver?.GetSaveMetadata(CoreDataMapper.MapGameType(game));
            var preview = metadata == null ? null : new SaveGamePreview
            {
                Game = game,
                Round = metadata.Round,
                MainPlayerScore = metadata.MainPlayerScore,
                OpponentPlayerScore = metadata.OppoentPlayerScore,
            };
            bool offline = GameSettings != null && GameSettings.ActiveGameMode == GameMode.Offline;
            // BotMatchOnly is false only for Classic outside offline mode; Solo and Triples set it
            // in either mode. Missing settings count as not offline.
            StartGameDataReadyEmitter.Accept(new StartGameData { Game = game, GamePreview = preview, BotMatchOnly = game != GameVariant.Classic || offline });
        }

        public void SetUserAppRating(int rate)
        {
            if (DataRepository == null) return;
            // The win count stored with the rating restarts RateRule's wait: a rating of 3 given
            // at 10 wins allows the next request at 16.
            DataRepository.ASetUserRatedApp(rate);
            DataRepository.ASetLstRateWinGamesCount(DataRepository.AGetTotalWins());
        }

        public void ShareApp()
        {
            var text = ShareText + "\n" + Config.Immutable.ShareUrl;
            if (ShareSheet == null) { Log.Info("MainMenuViewModel: no share sheet; would share " + text); return; }
            ShareSheet.ShareText(text, "");
        }

        public void TrackMainMenuOpen() => Analytics?.LogMainMenuOpen();
        /// <summary>
        /// Until this is called with true, StartLiveEventRule keeps choosing its popup at each load
        /// within the event's dates; the setter below does the same for the end popup.
        /// </summary>
        public void SetPlayerStartLiveEvent(bool value) => DataRepository?.ASetPlayerStartLiveEvent(value);
        public void SetPlayerEndLiveEvent(bool value) => DataRepository?.ASetPlayerEndLiveEvent(value);
    }
}
