/*
 * Shows the ladder that the view model publishes. Awake binds the subscriptions and OnCreate asks
 * for data; each published phase then goes through OnPhase, which builds the rungs the first time,
 * restyles them, relabels the button and starts the countdown. A payment arrives on its own stream
 * and only starts the coin flight, which writes the new balance to the header once it ends.
 * Nothing here changes the ladder or the stored balance.
 */
using System.Collections;
using System.Globalization;
using Kavlo.Presentation.Model;
using Kavlo.Presentation.RewardedCoins;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Mapper;
using Kavlo.UI.View;
using Vesk;
using Vesk.Animations.Generic;
using Vesk.Dialogs;
using Vesk.Dialogs.Example;
using Vesk.Flow;
using Vesk.Localizations;

namespace Kavlo.UI.RewardedCoins
{
    /// <summary>
    /// Free coins: the four-rung ladder, the watch button that pays the active rung, and the
    /// countdown to the ladder's reset. Stays open after a payment.
    /// </summary>
    [DialogPrefab(Path)]
    public partial class RewardedCoinsDialog : CoinDialog
    {
        public const string Path = "Dialogs/RewardedCoinsDialog";
        public const string ArgsPlayOnCollectAnim = "play-on-collect-anim";
        public const int FlyingCoins = 8;

        public Node RewardViewRef;
        public Node RewardContent;
        public Node RewardPhaseViewRef;
        public Node RewardPhaseDividerRef;
        public Node RewardPhasesContent;
        public Node Timer;
        /// <summary>The clock before "resets in", placed against the text's start.</summary>
        public Node TimerIcon;
        public Text TimerText;
        public Text TimerNumText;
        /// <summary>"Come back later…": only once the ladder is used up, never beside a reward on offer.</summary>
        public Text Hint;
        public AnimationGroup EnterOnCollectAnimation;

        public List<RewardCoinPhaseView> RewardedPhases;
        public RewardedPhasesAdapter RewardPhasesAdapter;

        /// <summary>
        /// The latest coin flight, null until the first payment; OnCollected needs it to stop a
        /// flight that a newer payment overtakes.
        /// </summary>
        TaskHandle _flight;

        /// <summary>Opens the dialog; every opener passes true (it follows a collection elsewhere).</summary>
        public static RewardedCoinsDialog Show(bool playOnCollectAnimation)
        {
            EnsureRegistered();
            return DialogManager.CreateDialog<RewardedCoinsDialog>(args => args.Set(ArgsPlayOnCollectAnim, playOnCollectAnimation));
        }

        protected override void Awake()
        {
            base.Awake();
            // Created before Bind because OnPhase reads its Count: an empty list means the rungs
            // still have to be built.
            RewardedPhases = new List<RewardCoinPhaseView>();
            Bind(RewardViewRef, RewardContent, vm => new[]
            {
                vm.GetRewardPhaseState().Subscribe(OnPhase),
                vm.OnCollectedReward().Subscribe(OnCollected),
                vm.GetFreeCoinsAvailabilityState().Subscribe(s =>
                {
                    OnAvailability(s);
                    // Any state but False hides the hint, so it goes away when the ladder resets
                    // while the dialog is open.
                    if (Hint.Alive()) Hint.Node.SetActive(s == BooleanState.False);
                }),
            });
        }

        protected override void OnCreate() => ViewModel?.LoadData(ShopSource.FreeCoinsShop);

        void OnPhase(RewardPhaseData p)
        {
            if (p == null) return;
            // Only the first phase that carries rewards builds rungs; later ones find the list
            // filled and restyle it, which keeps repeated publishing from adding duplicates.
            if (RewardedPhases.Count == 0 && RewardPhaseViewRef.Alive() && p.Rewards != null)
            {
                RewardPhasesAdapter = new RewardedPhasesAdapter(RewardPhaseViewRef, RewardPhaseDividerRef);
                RewardPhasesAdapter.CreateRewardedPhasesList(RewardedPhases, p.Rewards, RewardPhasesContent);
                ArrangeLadder(RewardPhasesContent);
            }
            ResetTime = p.ResetDate;
            for (int i = 0; i < RewardedPhases.Count; i++)
            {
                var rung = RewardedPhases[i];
                if (!rung.Alive()) continue;
                // With ActivePhase 2, rungs 0 and 1 are completed, 2 is active and 3 is locked. A
                // used-up ladder has ActivePhase 4, so all four are completed and none is active.
                rung.SetState(i == p.ActivePhase ? RewardCoinPhaseView.StatusState.Active
                    : i < p.ActivePhase ? RewardCoinPhaseView.StatusState.Completed : RewardCoinPhaseView.StatusState.Locked);
            }
            if (BtnGetReward.Alive()) BtnGetReward.SetText(GetPlusText(p.CurrentReward));
            StartCountdown();
        }

        /// <summary>"GET +150": the localised text upper-cased with the amount in place of [n].</summary>
        public static string GetPlusText(int amount) =>
            LocalizationUtils.ToText(StringID.nGetPlus).ToUpper(CultureInfo.CurrentCulture).Replace("[N]", amount.ToString(CultureInfo.InvariantCulture))
                .Replace("[n]", amount.ToString(CultureInfo.InvariantCulture));

        void StartCountdown()
        {
            if (Timer.Alive()) Timer.SetActive(true);
            if (TimerText.Alive())
            {
                // The amount's placeholder is cut out because the remaining time has its own
                // label, TimerNumText. The text must be set before PreferredWidth is read below.
                TimerText.Value = LocalizationUtils.ToText(StringID.nResetsIn).Replace(" [n]", "");
                if (TimerIcon.Alive())
                {
                    var rt = TimerText.RectTransform;
                    float right = rt.AnchoredPosition.X + rt.RectSize.X / 2;
                    // Measures back from the text's right edge, taking its position as its centre:
                    // at x 0, 400 wide with 150 of text, the edge is 200 and the icon lands at 200
                    // - 150 - 44 = 6.
                    TimerIcon.RectTransform.AnchoredPosition = new System.Numerics.Vector2(right - TimerText.PreferredWidth - 44, 0);
                }
            }
            RestartCountdown();
        }

        protected override void ShowTimeLeft(string text)
        {
            if (TimerNumText.Alive()) TimerNumText.Value = text;
            base.ShowTimeLeft(text);
        }

        void OnCollected(Tuple<RewardPhaseData, int> paid)
        {
            if (paid == null) return;
            // The stopped flight never writes its balance, which loses nothing: the newer
            // payment's balance already includes the earlier one.
            if (_flight != null && _flight.IsRunning) StopTask(_flight);
            _flight = StartTask(FlyCoins(paid.Item2));
        }

        IEnumerator FlyCoins(int newBalance)
        {
            var from = CoinDialogKit.WorldPoint(BtnGetReward);
            // Without a header the coins have no target, so they end where they start.
            var to = BalanceHeader.Alive() ? CoinDialogKit.WorldPoint(BalanceHeader.Balance) : from;
            yield return RewardAdapter.CreateRewardTransaction(from, to, FlyingCoins);
            // Checked again because the header may have gone during the flight; setting the
            // balance only now keeps the old number until the transaction is over.
            if (BalanceHeader.Alive()) BalanceHeader.Balance.SetBalance(newBalance);
        }

        public override void PlayAnimIn(Action animEndCallback)
        {
            if (BalanceHeader.Alive()) BalanceHeader.SetVisible(true);
            bool onCollect = GetArgs().Get(ArgsPlayOnCollectAnim, false);
            // The on-collect entrance needs both the argument and a live animation; otherwise the
            // plain one plays. Both animators are assigned before the base call so that it finds
            // this choice.
            MainInAnimator = onCollect && EnterOnCollectAnimation.Alive() ? EnterOnCollectAnimation : EnterAnimation;
            MainOutAnimator = ExitAnimation;
            base.PlayAnimIn(animEndCallback);
        }

    }
}
