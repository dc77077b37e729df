/*
 * Shows the run days and lets the player collect the plain gift or watch an ad for the extra one.
 * Awake takes the view model and subscribes to its sources, then OnCreate asks for as many days as
 * the strip has cells. After that a new day list redraws the strip, cards and buttons in
 * OnGiftDays, and a payment event starts Celebrate through OnCollected. The gift buttons only call
 * the view model; what they change comes back through the subscriptions, which OnDestroy gives up
 * together with the view model.
 */
using System.Collections;
using System.Globalization;
using Kavlo.Presentation.DailyGift;
using Kavlo.Presentation.Model;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.RewardedCoins;
using Kavlo.UI.View;
using Vesk;
using Vesk.Animations;
using Vesk.Animations.Generic;
using Vesk.Dialogs;
using Vesk.Dialogs.Example;
using Vesk.Flow;
using Vesk.Localizations;
using Vesk.UIKit;

namespace Kavlo.UI.DailyGift
{
    /// <summary>
    /// The daily gift: the strip of run days with their gifts, the current day between its
    /// neighbours, the collect button, the extra gift for a watched ad, and a short celebration
    /// after each payment. Sets no result.
    /// </summary>
    [DialogPrefab(Path)]
    public partial class DailyGiftDialog : FramedDialog
    {
        public const string Path = "Dialogs/DailyGiftDialog";
        public const int FlyingCoins = 8;
        public const float OverlayHoldSeconds = 1.33f;

        public Node RewardViewRef;
        public Node ContainterCoins;
        public Button BtnClose;
        public Button BtnGetGift;
        public RewardCoinButtonView BtnExtraGift;
        public Text TVBalance;
        public SectionHeaderView SHDay;
        public Node IndicatorCompleted;
        public List<DailyGiftPhase> DailyGiftPhases = new List<DailyGiftPhase>();
        public CoinsRewardView CRVCurrent, CRVPrev, CRVNext;
        public DailyGiftOverlayView OverlayView;
        public AnimationGroup OverlayEnterAnimation, OverlayExitAnimation;

        public IDailyGiftViewModel ViewModel;
        public CompositeDisposable Disposables;
        public RewardAdapter RewardAdapter;
        /// <summary>
        /// Read only when a day list is bound, so a change of the multiplier state shows at the
        /// next list.
        /// </summary>
        public bool IsMultiplierEnabled;

        TaskHandle _celebration;

        /// <summary>Opens the dialog; the opener attaches its own start-dismiss action.</summary>
        public static DailyGiftDialog Show()
        {
            EnsureRegistered();
            return DialogManager.CreateDialog<DailyGiftDialog>();
        }

        protected override void Awake()
        {
            base.Awake();
            ViewModel = GameContext.Current.ViewModels.Get<DailyGiftViewModel>(this);
            RewardAdapter = new RewardAdapter(RewardViewRef) { ScatterScale = CoinScatter };
            RewardAdapter.SetContainers(ContainterCoins, this);
            if (BtnClose.Alive()) BtnClose.OnClick.AddListener(() => { if (!Sleeping) Close(); });
            // The gift handlers read ViewModel at the time of the tap, and OnDestroy sets it to
            // null, so a late tap does nothing.
            if (BtnGetGift.Alive()) BtnGetGift.OnClick.AddListener(() => ViewModel?.CollectReward(false));
            if (BtnExtraGift.Alive()) BtnExtraGift.OnClick.AddListener(() => ViewModel?.WatchAd());
            if (ViewModel == null) return;
            Disposables = new CompositeDisposable(
                ViewModel.GetUserBalanceState().Subscribe(b => { if (TVBalance.Alive()) TVBalance.Value = b.ToString(CultureInfo.InvariantCulture); }),
                ViewModel.GetGiftDaysState().Subscribe(OnGiftDays),
                ViewModel.GetGiftMultiplierState().Subscribe(s => IsMultiplierEnabled = s == BooleanState.True),
                ViewModel.OnCollectedReward().Subscribe(OnCollected),
                ViewModel.GetLoadAdState().Subscribe(s => { if (BtnExtraGift.Alive()) BtnExtraGift.SetState(s == ProcessingState.InProgress); }));
        }

        protected override void OnCreate() => ViewModel?.LoadData(DailyGiftPhases.Count);

        protected override void OnDestroy()
        {
            base.OnDestroy();
            // Needs the view model that was held, so the field is cleared only afterwards.
            GameContext.Current?.ViewModels.EndHold<DailyGiftViewModel>(this, ViewModel, ref Disposables);
            ViewModel = null;
        }

        void OnGiftDays(List<DailyGiftDayData> days)
        {
            if (days == null || days.Count == 0) return;
            int n = DailyGiftPhases.Count;
            int i = days.FindIndex(d => d.IsCurrentDay);
            // Without a current day the dialog keeps what it showed before.
            if (i < 0) return;
            var cur = days[i];
            // With six cells, a list of eight skips its first day and the strip shows items 1 to
            // 6; the two outer days can still appear on the side cards. With seven or fewer the
            // strip starts at item 0.
            int offset = days.Count > n + 1 ? 1 : 0;
            for (int c = 0; c < n; c++)
            {
                var cell = DailyGiftPhases[c];
                if (!cell.Alive()) continue;
                int at = offset + c;
                if (at >= days.Count) { cell.Node.SetActive(false); continue; }
                var e = days[at];
                // Collected is tested first, so the current day's cell turns to Completed once its
                // gift is paid. A day that is neither collected nor current is locked, whether it
                // lies before or after today.
                var state = e.IsCollected ? DailyGiftPhase.PhaseState.Completed
                    : e.IsCurrentDay ? DailyGiftPhase.PhaseState.Active : DailyGiftPhase.PhaseState.Locked;
                cell.BindView(e.Reward, e.Day, state);
            }
            if (SHDay.Alive()) SHDay.Text = LocalizationUtils.ToText(StringID.Day).ToUpper(CultureInfo.CurrentCulture) + " " + cur.Day.ToString(CultureInfo.InvariantCulture);
            if (OverlayView.Alive()) OverlayView.BindView(cur.Day, cur.Reward);
            if (BtnExtraGift.Alive()) BtnExtraGift.SetText("EXTRA + " + cur.ExtraReward.ToString(CultureInfo.InvariantCulture));

            // The three conditions exclude each other: collect while the plain gift is open, then
            // the extra gift if the multiplier is on and it is not yet taken, otherwise the
            // completed mark.
            Show(BtnGetGift, !cur.IsCollected);
            Show(BtnExtraGift, cur.IsCollected && !cur.IsCollectedExtra && IsMultiplierEnabled);
            Show(IndicatorCompleted, cur.IsCollected && (!IsMultiplierEnabled || cur.IsCollectedExtra));

            // Neighbours come from the whole list, not from the strip; at either end null hides
            // the card.
            BindDay(CRVPrev, i > 0 ? days[i - 1] : null, true);
            BindDay(CRVNext, i < days.Count - 1 ? days[i + 1] : null, true);
            BindDay(CRVCurrent, cur, false);
        }

        static void BindDay(CoinsRewardView view, DailyGiftDayData day, bool showDay)
        {
            if (!view.Alive()) return;
            view.Node.SetActive(day != null);
            if (day == null) return;
            view.BindView(day.Day, day.Reward);
            if (view.TVDay.Alive()) view.TVDay.Node.SetActive(showDay);
        }

        static void Show(Component c, bool shown) { if (c.Alive()) c.Node.SetActive(shown); }
        static void Show(Node n, bool shown) { if (n.Alive()) n.SetActive(shown); }

        void OnCollected(Tuple<int, int> paid)
        {
            if (paid == null) return;
            // Replaces the plain reward that OnGiftDays wrote into the overlay, so an extra gift
            // shows its own amount.
            if (OverlayView.Alive() && OverlayView.TVBonus.Alive()) OverlayView.TVBonus.Value = "+" + paid.Item2.ToString(CultureInfo.InvariantCulture);
            // A second payment cuts off the running celebration, as both would drive the same
            // overlay and balance text.
            if (_celebration != null && _celebration.IsRunning) StopTask(_celebration);
            _celebration = StartTask(Celebrate(paid.Item1));
        }

        /// <summary>
        /// Coins fly from the current card to the balance, and the text changes only after that
        /// step; then the overlay comes in, holds for 1.33 seconds and goes out.
        /// </summary>
        IEnumerator Celebrate(int newBalance)
        {
            var from = CoinDialogKit.WorldPoint(CRVCurrent);
            var to = CoinDialogKit.WorldPoint(TVBalance);
            yield return RewardAdapter.CreateRewardTransaction(from, to, FlyingCoins);
            // Written straight to the text, because PayGift does not publish the new balance on
            // UserBalanceState.
            if (TVBalance.Alive()) TVBalance.Value = newBalance.ToString(CultureInfo.InvariantCulture);
            if (OverlayEnterAnimation.Alive()) yield return OverlayEnterAnimation.PlayStepByStep();
            yield return new WaitSeconds(OverlayHoldSeconds);
            if (OverlayExitAnimation.Alive()) yield return OverlayExitAnimation.PlayStepByStep();
        }
    }
}
