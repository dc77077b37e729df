using System.Collections;
using Kavlo.Presentation.Model;
using Kavlo.Presentation.RewardedCoins;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Mapper;
using Kavlo.UI.View;
using Vesk;
using Vesk.Animations.Generic;
using Vesk.Dialogs.Example;
using Vesk.Flow;

namespace Kavlo.UI.RewardedCoins
{
    /// <summary>
    /// What the coin dialogs share: the rewarded-coins view model, the balance header, the close and
    /// watch buttons, the watch button's countdown to the ladder's reset, and the celebration after
    /// a payment that ends in a close.
    /// </summary>
    public abstract class CoinDialog : AbstractDialog
    {
        public const float CompletedSeconds = 2.7f;
        public const float BeforeCloseSeconds = 0.63f;
        protected const float CoinScatter = 14f;

        public Button BtnClose;
        public RewardCoinButtonView BtnGetReward;
        public BalanceHeaderView BalanceHeader;
        public RewardedStepCompletedView OnCompletedView;
        public AnimationGroup EnterAnimation, ExitAnimation, OnCollectExitAnimation;

        public IRewardedCoinsViewModel ViewModel;
        public CompositeDisposable Disposables;
        public RewardAdapter RewardAdapter;
        public bool IsRewardCollected;
        public TaskHandle TimerTask;
        public DateTime ResetTime;

        /// <summary>Current UTC time of the countdown; the view model's clock when it has one.</summary>
        public Func<DateTime> UtcNow = GameContext.CurrentUtcNow;

        /// <summary>
        /// Takes the view model, flies coins from copies of coinRef under container, wires the close
        /// and watch buttons and subscribes to the balance, the ad's loading and the dialog's own sources.
        /// </summary>
        protected void Bind(Node coinRef, Node container, Func<IRewardedCoinsViewModel, IDisposable[]> own)
        {
            ViewModel = GameContext.Current.ViewModels.Get<RewardedCoinsViewModel>(this);
            if (ViewModel is RewardedCoinsViewModel vm) UtcNow = () => vm.UtcNow();
            RewardAdapter = new RewardAdapter(coinRef) { ScatterScale = CoinScatter };
            RewardAdapter.SetContainers(container, this);
            if (BtnClose.Alive()) BtnClose.OnClick.AddListener(() => { if (!Sleeping) Close(); });
            if (BtnGetReward.Alive()) BtnGetReward.OnClick.AddListener(() => ViewModel?.WatchAd());
            if (ViewModel == null) return;
            var all = new List<IDisposable>
            {
                ViewModel.GetUserBalanceState().Subscribe(b => { if (BalanceHeader.Alive()) BalanceHeader.Balance.SetBalance(b); }),
                ViewModel.GetLoadAdState().Subscribe(s => { if (BtnGetReward.Alive()) BtnGetReward.SetState(s == ProcessingState.InProgress); }),
            };
            all.AddRange(own(ViewModel));
            Disposables = new CompositeDisposable(all.ToArray());
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();
            GameContext.Current?.ViewModels.EndHold<RewardedCoinsViewModel>(this, ViewModel, ref Disposables);
            ViewModel = null;
        }

        /// <summary>Counts down to <see cref="ResetTime"/> from now, replacing a running countdown.</summary>
        protected void RestartCountdown()
        {
            int s = (int)(ResetTime - UtcNow()).TotalSeconds;
            if (TimerTask != null) StopTask(TimerTask);
            TimerTask = StartTask(Countdown(s));
        }

        IEnumerator Countdown(int s)
        {
            while (true)
            {
                ShowTimeLeft(ViewDataMapper.MapLeaderboardTimeToString(s));
                if (s - 1 < -1) yield break;
                yield return new WaitRealtime(1f);
                s--;
            }
        }

        protected virtual void ShowTimeLeft(string text)
        {
            if (BtnGetReward.Alive() && BtnGetReward.TVTimer.Alive()) BtnGetReward.TVTimer.Value = text;
        }

        /// <summary>The watch button shows its offer while free coins can be had, else the countdown.</summary>
        protected void OnAvailability(BooleanState state)
        {
            if (!BtnGetReward.Alive()) return;
            bool available = state == BooleanState.True;
            if (BtnGetReward.MainContent.Alive()) BtnGetReward.MainContent.SetActive(available);
            if (BtnGetReward.TimerContent.Alive()) BtnGetReward.TimerContent.SetActive(!available);
        }

        /// <summary>The balance header, the coins' flight, the completed rung for a while, then the close.</summary>
        protected IEnumerator CelebrateAndClose(IEnumerator flight)
        {
            if (BalanceHeader.Alive()) BalanceHeader.SetVisible(true);
            yield return flight;
            if (OnCompletedView.Alive()) OnCompletedView.SetVisible(true);
            yield return new WaitSeconds(CompletedSeconds);
            if (OnCompletedView.Alive()) OnCompletedView.SetVisible(false);
            yield return new WaitSeconds(BeforeCloseSeconds);
            if (!Sleeping) Close();
        }

        public override void PlayAnimOut(Action animEndCallback)
        {
            if (BalanceHeader.Alive()) BalanceHeader.SetVisible(false);
            MainOutAnimator = IsRewardCollected && OnCollectExitAnimation.Alive() ? OnCollectExitAnimation : ExitAnimation;
            base.PlayAnimOut(animEndCallback);
        }
    }
}
