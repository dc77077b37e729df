/*
 * Adds the coin shop's own reactions to the reward flow of CoinDialog. Awake hands Bind the
 * subscriptions, and OnCreate then loads the data for the shop source. A phase update sets the
 * button's text and restarts the countdown, while a collected reward starts a coin flight that
 * ends by writing the new balance into the header. Whether the dialog then celebrates and closes
 * depends on the reward in the phase that arrives with the payment.
 */
using System.Collections;
using System.Numerics;
using Kavlo.Presentation.Model;
using Kavlo.Presentation.RewardedCoins;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.CoinAd;
using Kavlo.UI.Mapper;
using Kavlo.UI.RewardedCoins;
using Kavlo.UI.View;
using Vesk;
using Vesk.Animations.Generic;
using Vesk.Dialogs;
using Vesk.Dialogs.Example;
using Vesk.Flow;
using Vesk.Localizations;
using static Kavlo.UI.Templates.UIBuild;

namespace Kavlo.UI.CoinShop
{
    /// <summary>
    /// The coin dialog behind every balance: the balance and the free-coins offer of the ladder.
    /// After a payment it celebrates, closes itself and reports <see cref="DialogResult.Collected"/>,
    /// upon which the opener shows the free-coins dialog.
    /// </summary>
    [DialogPrefab(Path)]
    public class CoinShopDialog : CoinDialog
    {
        public const string Path = "Dialogs/CoinShopDialog";
        public const int FlyingCoins = 8;

        public enum DialogResult { None = 0, Collected = 1 }

        public Node RewardRefView;
        public Node RewardContent;

        public static CoinShopDialog Show()
        {
            EnsureRegistered();
            return DialogManager.CreateDialog<CoinShopDialog>();
        }

        protected override void Awake()
        {
            base.Awake();
            // The subscriptions are built inside the callback, from the view model that Bind
            // passes in, so they need no access to the ViewModel field here.
            Bind(RewardRefView, RewardContent, vm => new[]
            {
                vm.OnCollectedReward().Subscribe(OnCollected),
                vm.GetRewardPhaseState().Subscribe(OnPhase),
                vm.GetFreeCoinsAvailabilityState().Subscribe(OnAvailability),
            });
        }

        protected override void OnCreate() => ViewModel?.LoadData(ShopSource.CoinsShop);

        void OnPhase(RewardPhaseData p)
        {
            if (p == null) return;
            // The reset date is stored before the restart, so that a countdown begun by
            // RestartCountdown finds the new date and not the previous phase's.
            ResetTime = p.ResetDate;
            if (BtnGetReward.Alive()) BtnGetReward.SetText(RewardedCoinsDialog.GetPlusText(p.CurrentReward));
            RestartCountdown();
        }

        /// <summary>
        /// Item1 is the phase that comes with the payment and Item2 the balance to show once the
        /// coins have landed. A null payment changes nothing.
        /// </summary>
        void OnCollected(Tuple<RewardPhaseData, int> paid)
        {
            if (paid == null) return;
            var p = paid.Item1;
            // With a nonzero current reward the dialog is going to close, so the result and the
            // collected flag are set before the closing task starts. With zero it stays open and
            // reports nothing.
            if (p.CurrentReward != 0)
            {
                Result = DialogResult.Collected;
                IsRewardCollected = true;
            }
            // The phase counts from zero and the level text from one: an ActivePhase of 2 is
            // passed on as 3.
            if (OnCompletedView.Alive()) OnCompletedView.TVLevel.Value = CoinAdDialog.LevelText(p.ActivePhase + 1);
            // FlyCoins is an iterator, so calling it here runs none of its body yet. For zero it
            // is the task itself; otherwise it is handed to CelebrateAndClose to run as part of
            // the celebration.
            StartTask(p.CurrentReward == 0 ? FlyCoins(paid.Item2) : CelebrateAndClose(FlyCoins(paid.Item2)));
        }

        IEnumerator FlyCoins(int newBalance)
        {
            // Without a header the coins still fly, towards the zero point, and the balance step
            // below is skipped.
            var to = BalanceHeader.Alive() ? CoinDialogKit.WorldPoint(BalanceHeader.Balance) : Vector2.Zero;
            yield return RewardAdapter.CreateRewardTransaction(CoinDialogKit.WorldPoint(BtnGetReward), to, FlyingCoins);
            // Set after the flight has finished, so the number changes when the coins arrive. The
            // header is checked again because it may have been destroyed during the wait.
            if (BalanceHeader.Alive()) BalanceHeader.Balance.SetBalance(newBalance);
        }

        public override void PlayAnimIn(Action animEndCallback)
        {
            if (BalanceHeader.Alive()) BalanceHeader.SetVisible(true);
            // Must be assigned before the base call, which plays the entrance.
            MainInAnimator = EnterAnimation;
            base.PlayAnimIn(animEndCallback);
        }

        public static void EnsureRegistered()
        {
            if (!Resources.HasTemplate(Path)) Resources.RegisterTemplate(Path, BuildTemplate);
        }

        internal static Node BuildTemplate()
        {
            var size = new Vector2(940, 1160);
            var f = CoinDialogKit.Frame<CoinShopDialog>("CoinShopDialog", size, LocalizationUtils.ToText(StringID.CoinsShop).ToUpperInvariant());
            var d = f.Root.GetComponent<CoinShopDialog>();
            var p = f.Palette;
            f.HandOver(out d.EnterAnimation, out d.ExitAnimation, out d.BtnClose);
            d.OnCollectExitAnimation = CoinDialogKit.CollectExit(f);
            // Half the height, 580, is the panel's top edge measured from its centre. The card
            // therefore sits at y = 110, the earn hint at -290 and the button at -420; a new panel
            // height moves them along with the edges.
            float top = size.Y / 2;

            var card = Rect(f.Body, "FreeCoinsCard", new Vector2(820, 600), null, new Vector2(0, top - 470));
            Image(card, Shape("card-rounded"), p.Border.WithAlpha(0.3f), sliced: true);
            Image(card, "Rays", new Vector2(460, 460), CoinDialogKit.Art(CoinDialogKit.RaysSprite), CoinDialogKit.Gold.WithAlpha(0.45f), new Vector2(0, 60));
            Image(card, "Chest", new Vector2(280, 280), CoinDialogKit.CoinSprite("chest"), Color.White, new Vector2(0, 60));
            Label(card, "Name", new Vector2(760, 70), LocalizationUtils.ToText(StringID.FreeCoins).ToUpperInvariant(), 50, p.Title, new Vector2(0, -170), bold: true)
                .CharacterSpacing = 2;
            Label(card, "Hint", new Vector2(760, 56), LocalizationUtils.ToText(StringID.WatchShortVideoClaim), 34, p.Message, new Vector2(0, -240));

            Label(f.Body, "EarnHint", new Vector2(size.X - 140, 56), LocalizationUtils.ToText(StringID.EarnCoinReason), 32, p.Message, new Vector2(0, -top + 290));
            d.BtnGetReward = CoinDialogKit.WatchButton(f.Body, "BtnGetReward", new Vector2(640, 150), new Vector2(0, -top + 160), p);

            d.OnCompletedView = CoinDialogKit.CompletedOverlay(f.Panel, size, p);
            d.BalanceHeader = CoinDialogKit.BalanceHeader(f.Root, p);
            // The layer for the flying coins fills the root and not the panel, because the flight
            // leads from the button to the balance header, which hangs on the root. It must exist
            // before CoinRef, which builds the coin inside it.
            d.RewardContent = Fill(f.Root, "RewardContent");
            d.RewardRefView = CoinDialogKit.CoinRef(d.RewardContent);
            return f.Root;
        }
    }
}
