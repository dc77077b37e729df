/*
 * Shows the coins won for a finished postcard and plays their flight once the claim is paid. Awake
 * takes hold of the shared view model, and OnCreate prepares the reward adapter, wires the buttons
 * and subscribes to the postcard and to the payment signal. A tap on claim only asks the view
 * model to pay; its answer reaches OnPaid, which starts the Collect coroutine that flies the coins
 * and closes the dialog. OnDestroy gives the view model and the subscriptions back.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kavlo.Presentation.LiveEvent;
using Kavlo.Presentation.Model;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.RewardedCoins;
using Kavlo.UI.View;
using Quillbrook.LiveOps.Presentation.Model;
using Vesk;
using Vesk.Animations.Generic;
using Vesk.Dialogs;
using Vesk.Dialogs.Example;
using Vesk.Flow;
using Vesk.Localizations;
using Kavlo.UI.Game;
using static Kavlo.UI.Templates.UIBuild;

namespace Kavlo.UI.LiveEvent
{
    /// <summary>A postcard is complete: its coins, paid by the claim button with a flight of coins.</summary>
    [DialogPrefab(Path)]
    public class RewardPostcardDialog : FramedDialog
    {
        public const string Path = "Dialogs/LiveEvent/RewardPostcardDialog";
        public const int FlyingCoins = 8;

        public Button BtnClose, BtnClaimReward;
        public Text TVRewardValue;
        public Node Confetti;
        public Node RewardRefView, RewardContent, RewardDestination;
        public AnimationGroup GiftAnimation;
        public ILiveEventViewModel ViewModel;
        public CompositeDisposable Disposables;
        public RewardAdapter RewardAdapter;

        /// <summary>
        /// The running coin flight, null until the first payment signal. Claim and OnPaid both
        /// check it so that two flights don't overlap.
        /// </summary>
        TaskHandle _collect;

        public static RewardPostcardDialog Show()
        {
            LiveEventDialogKit.EnsureRegistered();
            return DialogManager.CreateDialog<RewardPostcardDialog>();
        }

        protected override void Awake()
        {
            base.Awake();
            ViewModel = GameContext.Current.ViewModels.Get<LiveEventViewModel>(this);
        }

        protected override void OnCreate()
        {
            // Set up before the subscriptions below, because a payment signal leads straight to
            // Collect, which uses the adapter.
            RewardAdapter = new RewardAdapter(RewardRefView);
            RewardAdapter.SetContainers(RewardContent, this);
            if (BtnClaimReward.Alive()) BtnClaimReward.OnClick.AddListener(Claim);
            if (BtnClose.Alive()) BtnClose.OnClick.AddListener(Close);
            // The buttons are already wired by now, so the dialog can still be closed when there
            // is no view model.
            if (ViewModel == null) return;
            Disposables = new CompositeDisposable(
                ViewModel.GetCompletedPostcardDataState().Subscribe(OnPostcard),
                ViewModel.RequestCollectPostcardReward().Subscribe(OnPaid));
            ViewModel.TrackLiveEventPopUpOpen("g_event_win");
        }

        protected override void OnDialogEnter()
        {
            if (GiftAnimation.Alive()) GiftAnimation.Play();
            if (!Confetti.Alive()) return;
            Confetti.SetActive(true);
            Confetti.GetComponent<ParticleSystem>()?.Play();
        }

        // One claim per dialog: the button goes dead at the first tap, the view model pays at most once anyway.
        void Claim()
        {
            if (Sleeping || (_collect != null && _collect.IsRunning)) return;
            if (BtnClaimReward.Alive()) BtnClaimReward.Interactable = false;
            // Starts no animation itself: the coins fly only after the view model signals through
            // RequestCollectPostcardReward.
            ViewModel?.CollectPostcardReward();
        }

        void OnPostcard(LiveEventPostcardData postcard)
        {
            // A null postcard leaves the text as it was. The invariant culture keeps the number's
            // format the same on every device.
            if (postcard != null && TVRewardValue.Alive()) TVRewardValue.Value = postcard.Reward.ToString(CultureInfo.InvariantCulture);
        }

        void OnPaid(BooleanState _)
        {
            // A further signal during the flight is dropped, so the coins fly once and Close is
            // not called by a second coroutine.
            if (_collect != null && _collect.IsRunning) return;
            _collect = StartTask(Collect());
        }

        IEnumerator Collect()
        {
            // Closing by hand is blocked during the flight, which would otherwise lose its dialog
            // halfway. The coroutine waits for the transaction to end and then closes the dialog
            // itself.
            if (BtnClose.Alive()) BtnClose.Interactable = false;
            yield return RewardAdapter.CreateRewardTransaction(CoinDialogKit.WorldPoint(BtnClaimReward), CoinDialogKit.WorldPoint(RewardDestination), FlyingCoins);
            Close();
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();
            // Ends the hold taken in Awake, so it must name the same holder, this. The
            // subscriptions go by reference along with it, and the null check covers a game
            // context that is already gone.
            GameContext.Current?.ViewModels.EndHold<LiveEventViewModel>(this, ViewModel, ref Disposables);
            ViewModel = null;
        }

        internal static Node BuildTemplate()
        {
            var size = new Vector2(900, 1000);
            var f = CoinDialogKit.Frame<RewardPostcardDialog>("RewardPostcardDialog", size, LocalizationUtils.ToText(StringID.liveopsNmSuccessfully).ToUpperInvariant());
            var d = f.Root.GetComponent<RewardPostcardDialog>();
            f.HandOver(out d.EnterAnimation, out d.ExitAnimation, out d.BtnClose);
            // The long title stays clear of the close button.
            f.Title.FontSize = 44;
            LiveEventDialogKit.Text(f, "TVCaption", new Vector2(760, 110), 300, LocalizationUtils.ToText(StringID.liveopsNmForPassing), 38);
            Image(f.Body, "Rays", new Vector2(520, 520), CoinDialogKit.Art(CoinDialogKit.RaysSprite), CoinDialogKit.Gold.WithAlpha(0.55f), new Vector2(0, 60));
            var gift = Image(f.Body, "Gift", new Vector2(260, 260), CoinDialogKit.CoinSprite("coin_stack"), Color.White, new Vector2(0, 80));
            d.GiftAnimation = ViewAnimations.Bounce(f.Root, gift.Transform, 1.18f, 0.5f, "GiftAnimation");
            var reward = Rect(f.Body, "Reward", new Vector2(360, 100), null, new Vector2(0, -130));
            Image(reward, "Coin", new Vector2(80, 80), CoinDialogKit.CoinSprite(), Color.White, new Vector2(-110, 0));
            d.TVRewardValue = Label(reward, "TVRewardValue", new Vector2(240, 96), "", 70, f.Palette.Title, new Vector2(40, 0), bold: true);
            // The button's height is worked out from the dialog's: -1000 / 2 + 130 = -370.
            d.BtnClaimReward = LiveEventDialogKit.Action(f, "BtnClaimReward", -size.Y / 2 + 130, LocalizationUtils.ToText(StringID.liveopsNmClaimReward), out _);
            // A small unseen marker for the end of the flight, 200 left of and 120 below the
            // root's top right corner. Collect reads only its world position.
            d.RewardDestination = Rect(f.Root, "RewardDestination", new Vector2(10, 10), new Vector2(1, 1), new Vector2(-200, -120));
            d.Confetti = Rect(f.Root, "Confetti", new Vector2(10, 10), null, new Vector2(0, 200));
            var confetti = d.Confetti.AddComponent<ParticleSystem>();
            confetti.Sprite = GameArt.Confetti; confetti.BurstCount = 60; confetti.Lifetime = 1.3f; confetti.MinSpeed = 450; confetti.MaxSpeed = 1000;
            confetti.StartSize = 30; confetti.EndSize = 18; confetti.Gravity = 1300; confetti.Drag = 0.3f;
            confetti.Palette = new[] { Color.Hex("#FFC857"), LiveEventDialogKit.Gold, Color.Hex("#4C8DFF"), Color.Hex("#2FB8A6"), Color.Hex("#F25F5C"), Color.White };
            confetti.EndColor = Color.White.WithAlpha(0.2f);
            // Stays off until OnDialogEnter switches it on and plays it, so the burst belongs to
            // the dialog's entrance.
            d.Confetti.SetActive(false);
            d.RewardContent = Fill(f.Root, "RewardContent");
            // The adapter gets this coin as its reference view and RewardContent as its container.
            // Both hang from the root, not the body, so the container covers the whole dialog.
            d.RewardRefView = CoinDialogKit.CoinRef(d.RewardContent);
            return f.Root;
        }
    }
}
