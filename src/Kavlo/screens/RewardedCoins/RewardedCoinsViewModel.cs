/*
 * Runs the free-coins flow between the stored ladder, the ad manager and the dialogs. OnCreate has
 * to come first: it builds the streams, the ladder rules, the ad claim and the handler that hosts
 * the coroutines. LoadData then publishes the balance and the ladder. WatchAd waits for an ad and
 * shows it through the claim, which calls OnAdWatched to pay the rung and publish the result. A
 * timer publishes the ladder again when its reset time has come.
 */
using System.Collections;
using Kavlo.Core.Analytics;
using Kavlo.Core.Data;
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Session;
using Kavlo.Runtime;
using Vesk.Ads;
using Vesk.Core;
using Vesk.Flow;
using Vesk.Flow.Generic;
using Vesk.Threads;

namespace Kavlo.Presentation.RewardedCoins
{
    /// <summary>The one view model of the free-coins, out-of-coins and coin-shop dialogs.</summary>
    public class RewardedCoinsViewModel : IRewardedCoinsViewModel, IViewModel
    {
        public const string RewardedPlacement = "rewarded-get-conins";
        public const float AdPollSeconds = 0.3f;
        public const float TimerStepSeconds = 1f;

        public DataSource<int> UserBalanceState;
        public DataSource<BooleanState> FreeCoinsAvailabilityState;
        public DataSource<ProcessingState> AdLoadingState;
        public DataSource<RewardPhaseData> RewardResetState;
        public EventsSource<Tuple<RewardPhaseData, int>> RequestCollectedRewardEmitter;

        public IDataRepository DataRepository;
        public IAdManager AdManager;
        public AnalyticsManager Analytics;
        public ISession Session;
        public CoroutinesHandler Handler;
        public SessionData SessionData;
        public RewardedCoinsManager CoinsManager;
        public TaskHandle ResetTimerJob;

        /// <summary>Current UTC time, shared with the ladder rules; tests replace it.</summary>
        public Func<DateTime> UtcNow
        {
            get => CoinsManager?.UtcNow ?? _utcNow;
            // Takes effect only after OnCreate has built the manager; to set the clock from the
            // start, pass utcNow to the constructor.
            set { if (CoinsManager != null) CoinsManager.UtcNow = value; }
        }

        RewardedAdWatch _adWatch;
        readonly Func<DateTime> _utcNow;

        /// <summary>
        /// The flag lives in the claim, which clears it when its ad is watched or closed, so
        /// nothing here has to reset it after an ad. It reads false before OnCreate.
        /// </summary>
        public bool IsWatchingAdForCoins
        {
            get => _adWatch != null && _adWatch.IsWatching;
            set { if (_adWatch != null) _adWatch.IsWatching = value; }
        }

        public RewardedCoinsViewModel(IDataRepository repository, IAdManager ads, ISession session, AnalyticsManager analytics = null, Func<DateTime> utcNow = null)
        {
            _utcNow = utcNow ?? (() => SystemClock.UtcNow);
            DataRepository = repository;
            AdManager = ads;
            Session = session;
            Analytics = analytics;
        }

        public void OnCreate()
        {
            Handler = CoroutinesHandler.Create();
            UserBalanceState = new DataSource<int>(DataRepository?.GetUserBalance() ?? 0);
            // Starts without a value, so WatchAdTask refuses to run until PublishPhase has
            // reported a ladder with rungs left.
            FreeCoinsAvailabilityState = new DataSource<BooleanState>();
            AdLoadingState = new DataSource<ProcessingState>(ProcessingState.None);
            RewardResetState = new DataSource<RewardPhaseData>();
            RequestCollectedRewardEmitter = new EventsSource<Tuple<RewardPhaseData, int>>();
            SessionData = Session != null ? new SessionData(Session) : null;
            CoinsManager = new RewardedCoinsManager(DataRepository, Config.Application.RewardCoinValues) { UtcNow = _utcNow };
            // The handler is passed as a function, so the claim looks it up when an ad closes and
            // can end at once if it is gone by then.
            _adWatch = new RewardedAdWatch(AdManager, () => Handler, OnAdWatched);
            Analytics?.LogCoinsShopOpen();
        }

        public void OnDestroy()
        {
            if (Handler.Alive()) Handler.Destroy();
            // Unsubscribes from the ad manager's events; an ad watched after this pays nothing
            // here.
            _adWatch?.Dispose();
        }

        public IDataSource<int> GetUserBalanceState() => UserBalanceState;
        public IDataSource<BooleanState> GetFreeCoinsAvailabilityState() => FreeCoinsAvailabilityState;
        public IDataSource<ProcessingState> GetLoadAdState() => AdLoadingState;
        public IDataSource<RewardPhaseData> GetRewardPhaseState() => RewardResetState;
        public IDataSource<Tuple<RewardPhaseData, int>> OnCollectedReward() => RequestCollectedRewardEmitter;

        public void LoadData(ShopSource source)
        {
            // Reads the balance afresh on each load. A payment doesn't go through this stream: its
            // new balance travels in the collected event.
            UserBalanceState.Accept(DataRepository.GetUserBalance());
            if (source == ShopSource.OutOfCoins && SessionData != null) SessionData.SeenCoinAdDialog = true;
            PublishPhase();
            // Must follow PublishPhase, because the timer takes its reset time from the last
            // published phase.
            RestartResetTimer();
        }

        public void WatchAd()
        {
            if (Handler.Alive()) Handler.StartTask(WatchAdTask());
        }

        IEnumerator WatchAdTask()
        {
            yield return null;
            // A second tap ends here while an ad is awaited or showing. No yield separates this
            // check from setting the flag, so two taps in one frame still leave a single wait.
            if (IsWatchingAdForCoins) yield break;
            if (!FreeCoinsAvailabilityState.HasData || FreeCoinsAvailabilityState.LastData != BooleanState.True) yield break;
            IsWatchingAdForCoins = true;
            AdLoadingState.Accept(ProcessingState.InProgress);
            // A missing ad manager is treated like an ad that isn't ready: the task keeps polling,
            // with the claim held and the state InProgress.
            while (AdManager == null || !AdManager.isRewardedAdAvailable(RewardedPlacement))
                yield return new WaitSeconds(AdPollSeconds);
            AdLoadingState.Accept(ProcessingState.Successed);
            // Show marks the ad as this view model's own; without that mark the claim ignores the
            // watched event and no rung is paid.
            _adWatch.Show(RewardedPlacement);
        }

        void OnAdWatched()
        {
            var paid = CoinsManager.CollectReward();
            // Sent before PublishPhase, so listeners learn of the payment before the ladder moves.
            // On the last default rung with 1000 coins, the event carries phase 3 and 1500; the
            // phase published next is 4, completed, and availability turns False.
            RequestCollectedRewardEmitter.Accept(paid);
            PublishPhase();
            Analytics?.LogWatchAdsForCoins();
            // A ladder's first payment stores a new reset time, which the timer started earlier
            // doesn't know.
            RestartResetTimer();
        }

        void PublishPhase()
        {
            // Both streams come from one reading of the ladder, so the phase and the availability
            // agree.
            var p = CoinsManager.GetCurrentPhase();
            RewardResetState.Accept(p);
            FreeCoinsAvailabilityState.Accept(p.IsCompleted ? BooleanState.False : BooleanState.True);
        }

        void RestartResetTimer()
        {
            if (!Handler.Alive()) return;
            // Stops the earlier timer so that two never publish side by side.
            if (ResetTimerJob != null) Handler.StopTask(ResetTimerJob);
            ResetTimerJob = Handler.StartTask(ResetTimerTask());
        }

        IEnumerator ResetTimerTask()
        {
            if (!RewardResetState.HasData) yield break;
            // Read once per run, hence the restart after each load and payment. With no stored
            // reset time it is the earliest date, so the loop is skipped.
            var reset = RewardResetState.LastData.ResetDate;
            while (UtcNow() < reset) yield return new WaitRealtime(TimerStepSeconds);
            // Once the reset time is behind the clock, GetCurrentPhase reports phase 0 whatever
            // phase is stored, which puts the ladder back on its bottom rung. The task then ends.
            PublishPhase();
        }
    }
}
