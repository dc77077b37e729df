/*
 * Feeds the daily-gift dialog: it publishes the day list, the ad loading state and an event for a
 * payment, and takes requests to load, collect or watch an ad. OnCreate must run first, since it
 * makes the sources, the task handler and the gift manager that the other methods use. LoadData
 * then publishes the first day list, and PayGift refuses to pay until that has happened. Both
 * gifts end in PayGift: the plain one straight from CollectReward, the extra one by way of WatchAd
 * and OnAdWatched.
 */
using System.Collections;
using Kavlo.Core.Analytics;
using Kavlo.Core.Data;
using Kavlo.Presentation.Model;
using Kavlo.Presentation.RewardedCoins;
using Kavlo.Runtime;
using Vesk.Ads;
using Vesk.Core;
using Vesk.Flow;
using Vesk.Flow.Generic;
using Vesk.Threads;

namespace Kavlo.Presentation.DailyGift
{
    /// <summary>The daily-gift dialog's view model: the day strip, the plain gift and the extra gift for a watched ad.</summary>
    public class DailyGiftViewModel : IDailyGiftViewModel, IViewModel
    {
        public const string RewardedPlacement = "rewarded-get-conins";
        public const float AdPollSeconds = 0.3f;

        public DataSource<int> UserBalanceState;
        public DataSource<List<DailyGiftDayData>> GiftDaysState;
        public DataSource<BooleanState> GiftMultiplayerState;
        public EventsSource<Tuple<int, int>> OnCollectedRewardEmitter;
        public DataSource<ProcessingState> LoadAdState;

        public IAdManager AdManager;
        public IDayTracker DayTracker;
        public IDataRepository DataRepository;
        public AnalyticsManager Analytics;
        public CoroutinesHandler Handler;
        public DailyGiftManager GiftManager;
        /// <summary>
        /// Length of the last window LoadData accepted; PayGift asks for the same window again
        /// after a payment.
        /// </summary>
        public int DaysCount;

        RewardedAdWatch _adWatch;
        TaskHandle _adWait;

        public bool IsWatchingAdForCoins
        {
            get => _adWatch != null && _adWatch.IsWatching;
            set { if (_adWatch != null) _adWatch.IsWatching = value; }
        }

        public DailyGiftViewModel(IDataRepository repository, IDayTracker dayTracker, IAdManager ads, AnalyticsManager analytics = null)
        {
            DataRepository = repository;
            DayTracker = dayTracker;
            AdManager = ads;
            Analytics = analytics;
        }

        public void OnCreate()
        {
            UserBalanceState = new DataSource<int>(DataRepository?.GetUserBalance() ?? 0);
            // Starts with no value, unlike the other states: HasData is how PayGift knows whether
            // LoadData has published yet.
            GiftDaysState = new DataSource<List<DailyGiftDayData>>();
            GiftMultiplayerState = new DataSource<BooleanState>(BooleanState.True);
            OnCollectedRewardEmitter = new EventsSource<Tuple<int, int>>();
            LoadAdState = new DataSource<ProcessingState>(ProcessingState.None);
            Handler = CoroutinesHandler.Create();
            _adWatch = new RewardedAdWatch(AdManager, () => Handler, OnAdWatched);
            GiftManager = new DailyGiftManager(DataRepository, DayTracker, Analytics);
            Analytics?.LogDailyGiftOpen();
        }

        public void OnDestroy()
        {
            if (Handler.Alive()) Handler.Destroy();
            _adWatch?.Dispose();
        }

        public IDataSource<int> GetUserBalanceState() => UserBalanceState;
        public IDataSource<List<DailyGiftDayData>> GetGiftDaysState() => GiftDaysState;
        public IDataSource<BooleanState> GetGiftMultiplierState() => GiftMultiplayerState;
        public IDataSource<Tuple<int, int>> OnCollectedReward() => OnCollectedRewardEmitter;
        public IDataSource<ProcessingState> GetLoadAdState() => LoadAdState;

        public void LoadData(int days)
        {
            if (Handler.Alive()) Handler.StartTask(LoadDataTask(days));
        }

        IEnumerator LoadDataTask(int days)
        {
            yield return null;
            if (days <= 0)
            {
                Log.Warning("!invalid days amount");
                yield break;
            }
            DaysCount = days;
            GiftManager.RecordDayBegunWhileOpen();
            GiftDaysState.Accept(GiftManager.GetDays(days));
        }

        public void CollectReward(bool multiply) => PayGift(false);

        public void WatchAd()
        {
            // One wait at a time: a second tap while an ad is asked for or showing changes nothing.
            if (IsWatchingAdForCoins || (_adWait != null && _adWait.IsRunning) || !Handler.Alive()) return;
            _adWait = Handler.StartTask(WatchAdTask());
        }

        /// <summary>
        /// Polls every 0.3 seconds, with no time limit, until an ad is available for the placement.
        /// Successed therefore means that an ad is ready, not that it was watched.
        /// </summary>
        IEnumerator WatchAdTask()
        {
            LoadAdState.Accept(ProcessingState.InProgress);
            while (AdManager == null || !AdManager.isRewardedAdAvailable(RewardedPlacement))
                yield return new WaitSeconds(AdPollSeconds);
            LoadAdState.Accept(ProcessingState.Successed);
            // Set before Show because this task ends right after it; from then on the flag, not
            // _adWait, holds back a second WatchAd.
            IsWatchingAdForCoins = true;
            _adWatch.Show(RewardedPlacement);
        }

        void OnAdWatched()
        {
            Analytics?.LogDailyGiftWatchAds();
            PayGift(true);
        }

        /// <summary>
        /// True pays the extra gift, false the plain one. A null result from the manager means
        /// nothing was paid, so nothing is published.
        /// </summary>
        void PayGift(bool multiply)
        {
            if (!GiftDaysState.HasData)
            {
                Log.Warning("!gift days data not loaded yet");
                return;
            }
            var paid = GiftManager.PerformCollectReward(multiply);
            if (paid == null) return;
            // The days go out before the payment event: binding them writes the day's plain reward
            // into the overlay, and the event then puts the paid amount over it. The new balance
            // travels in the event's first item, as UserBalanceState is not updated here.
            GiftDaysState.Accept(GiftManager.GetDays(DaysCount));
            OnCollectedRewardEmitter.Accept(paid);
        }
    }
}
