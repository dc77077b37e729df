using System.Collections;
using Kavlo.Core.Analytics;
using Kavlo.Core.Data;
using Kavlo.Presentation.Model;
using Kavlo.Runtime;
using Quillbrook.LiveOps.Core;
using Quillbrook.LiveOps.Core.Data;
using Quillbrook.LiveOps.Data.Mappers;
using Quillbrook.LiveOps.Data.Model;
using Quillbrook.LiveOps.Presentation.Model;
using Vesk.Core;
using Vesk.Flow;
using Vesk.Flow.Generic;
using Vesk.Localizations;
using Vesk.Threads;

namespace Kavlo.Presentation.LiveEvent
{
    /// <summary>
    /// The live event with the player's progress, what a won level left in the run's data, and the
    /// postcard rewards. Each completed postcard pays once: its id is stored among the paid ones in the
    /// same save as the coins, and a completed postcard not yet paid is offered again on the next visit.
    /// </summary>
    public class LiveEventViewModel : ILiveEventViewModel, IViewModel
    {
        public const string LiveEventId = Config.Immutable.LiveEventID;
        public const string CompletedPostcardIdSessionKey = "completed-postcard-id";
        public const string CompletedLiveEventSessionKey = "completed-live-event";
        /// <summary>Stored by the game when a won level completes the event; cleared once the completion has been shown.</summary>
        public const string CompletedLiveEventMarkKey = "qblo-ldr-completed-live-event";
        /// <summary>Ids of the postcards whose coins were paid, kept with the balance.</summary>
        public const string PaidPostcardsKey = "qblo-ldr-paid-postcards";

        public DataSource<LiveEventData> LiveEventDataState;
        public DataSource<LiveEventPostcardData> CompletedPostcardDataState;
        public EventsSource<BooleanState> RequestShowTutorialEmitter;
        public EventsSource<BooleanState> RequestShowCompletedEventEmitter;
        public EventsSource<BooleanState> CollectPostcardEmitter;

        public IDataRepository DataRepository;
        public ILiveOpsDataRepository LODataRepository;
        public ISession Session;
        public AnalyticsManager Analytics;
        public CoroutinesHandler Handler;
        public int BaseReward = -1;

        public LiveEventViewModel(IDataRepository repository, ILiveOpsDataRepository liveOps, ISession session, AnalyticsManager analytics = null)
        {
            DataRepository = repository;
            LODataRepository = liveOps;
            Session = session;
            Analytics = analytics;
        }

        public void OnCreate()
        {
            LiveEventDataState = new DataSource<LiveEventData>();
            CompletedPostcardDataState = new DataSource<LiveEventPostcardData>();
            RequestShowTutorialEmitter = new EventsSource<BooleanState>();
            RequestShowCompletedEventEmitter = new EventsSource<BooleanState>();
            CollectPostcardEmitter = new EventsSource<BooleanState>();
            Handler = CoroutinesHandler.Create();
        }

        public void OnDestroy()
        {
            if (Handler.Alive()) Handler.Destroy();
            Handler = null;
        }

        public IDataSource<LiveEventData> GetLiveEventDataState() => LiveEventDataState;
        public IDataSource<LiveEventPostcardData> GetCompletedPostcardDataState() => CompletedPostcardDataState;
        public IDataSource<BooleanState> RequestShowTutorial() => RequestShowTutorialEmitter;
        public IDataSource<BooleanState> RequestShowCompleteEvent() => RequestShowCompletedEventEmitter;
        public IDataSource<BooleanState> RequestCollectPostcardReward() => CollectPostcardEmitter;

        public void LoadData() => Handler?.StartTask(LoadDataTask());
        public void LoadLiveEvent() => Handler?.StartTask(LoadLiveEventTask());

        IEnumerator LoadLiveEventTask()
        {
            string tag = "EN";
            try { tag = ModelDataMapper.MapSystemLanguageToTag(LocalizationManager.CurrentLocalization.Language); }
            catch (Exception e) { Log.Warning("LiveEventViewModel: no language tag, reading EN: " + e.Message); }

            LiveEventModel model = null;
            List<LiveEventLevelProgressModel> progress = null;
            bool eventDone = LODataRepository == null, progressDone = DataRepository == null;
            if (!eventDone) Handler.StartTask(LODataRepository.GetLiveEvent(LiveEventId, tag, m => { model = m; eventDone = true; }));
            if (!progressDone) Handler.StartTask(DataRepository.GetLiveEventLevelProgress(p => { progress = p; progressDone = true; }));
            while (!eventDone || !progressDone) yield return null;

            int reward = BaseReward >= 0 ? BaseReward : Config.Application.LiveEventBaseRewardValue;
            LiveEventDataState.Accept(ModelDataMapper.MapLiveEventModelToData(model, reward, progress));
        }

        IEnumerator LoadDataTask()
        {
            if (DataRepository != null && !DataRepository.ASeenLiveEventTutorial())
            {
                RequestShowTutorialEmitter.Accept(BooleanState.True);
                DataRepository.ASetSeenLiveEventTutorial(true);
            }
            yield return LoadLiveEventTask();

            var bundle = Session?.GetSessionData();
            string completedId = bundle?.Get<string>(CompletedPostcardIdSessionKey, null);
            // The run's flag is lost when the run ends before this screen opens; the stored mark is not.
            bool completedEvent = (bundle?.Get(CompletedLiveEventSessionKey, false) ?? false) || PlayerPrefs.GetInt(CompletedLiveEventMarkKey, 0) == 1;

            var data = (LiveEventDataState.HasData ? LiveEventDataState.LastData : null);
            var paid = PaidPostcards();
            LiveEventPostcardData due = null;
            if (!string.IsNullOrEmpty(completedId) && data?.Postcards != null)
                due = data.Postcards.FirstOrDefault(p => p.ID == completedId && !paid.Contains(p.ID));
            // A completed postcard never paid (closed without claiming, or won in a run that ended
            // before this screen opened) is offered now.
            due ??= data?.Postcards?.FirstOrDefault(p => p.State == LiveEventPostcardState.Complete && p.ID != null && !paid.Contains(p.ID));
            if (due != null) CompletedPostcardDataState.Accept(due);
            if (completedId != null) bundle.Set(CompletedPostcardIdSessionKey, "");

            if (completedEvent)
            {
                RequestShowCompletedEventEmitter.Accept(BooleanState.True);
                // Logged once, when the won level completes the event, not on every visit.
                TrackLiveEventFinish("win", "final");
            }
            bundle?.Set(CompletedLiveEventSessionKey, false);
            if (completedEvent)
            {
                PlayerPrefs.DeleteKey(CompletedLiveEventMarkKey);
                PlayerPrefs.Save();
            }
        }

        public static HashSet<string> PaidPostcards() =>
            VeskPlayerPrefs.GetStringSet(PaidPostcardsKey) ?? new HashSet<string>(StringComparer.Ordinal);

        public bool IsPaid(string postcardId) => postcardId != null && PaidPostcards().Contains(postcardId);

        public void CollectPostcardReward()
        {
            var postcard = (CompletedPostcardDataState != null && CompletedPostcardDataState.HasData ? CompletedPostcardDataState.LastData : null);
            if (postcard == null || string.IsNullOrEmpty(postcard.ID) || DataRepository == null) return;
            var paid = PaidPostcards();
            if (paid.Contains(postcard.ID)) return;
            paid.Add(postcard.ID);
            // The mark and the coins go into the store together and are saved in one write.
            VeskPlayerPrefs.SetArray(PaidPostcardsKey, paid.OrderBy(x => x, StringComparer.Ordinal).ToList());
            DataRepository.SetUserBalance(DataRepository.GetUserBalance() + postcard.Reward);
            DataRepository.SaveNow();
            CollectPostcardEmitter.Accept(BooleanState.True);
        }

        public void TrackLiveEventStart() => Analytics?.LogLiveOpsStart();
        public void TrackLiveEventOnBoard() => Analytics?.LogLiveOpsOnBoarding();
        public void TrackLiveEventPopUpOpen(string type) => Analytics?.LogLiveOpsPopUpOpen(type);
        public void TrackLiveEventFinish(string reason, string stage) => Analytics?.LogLiveOpsFinish(reason, stage);
    }
}
