/*
 * Offers coins for one watched ad and plays the celebration once the reward is paid. Show
 * registers the template and creates the dialog; Awake then binds it to the shared view model, and
 * OnCreate asks that model for the out-of-coins data. A payment arrives through the subscription
 * made in Awake and leads to OnCollected, which records the result and starts the coin flight and
 * the close inherited from CoinDialog. BuildTemplate creates the nodes and fills the fields that
 * these steps rely on.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kavlo.Presentation.Model;
using Kavlo.Presentation.RewardedCoins;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.RewardedCoins;
using Kavlo.UI.View;
using Vesk;
using Vesk.Animations.Generic;
using Vesk.Dialogs;
using Vesk.Dialogs.Example;
using Vesk.Flow;
using Vesk.Localizations;
using static Kavlo.UI.Templates.UIBuild;

namespace Kavlo.UI.CoinAd
{
    /// <summary>
    /// The out-of-coins offer: the current rung's reward for one watched ad. After a payment it
    /// celebrates, closes itself and reports <see cref="DialogResult.Collected"/>.
    /// </summary>
    [DialogPrefab(Path)]
    public class CoinAdDialog : CoinDialog
    {
        public const string Path = "Dialogs/CoinAdDialog";
        /// <summary>
        /// The count passed to the flight, the same whatever the size of the reward.
        /// </summary>
        public const int FlyingCoins = 8;

        public enum DialogResult { None = 0, Collected = 1 }

        public Node CoinsRef;
        public Text RewardAmount;
        public Node CoinsSpawnLocation;
        public Node CoinsOutLocation;

        public static CoinAdDialog Show()
        {
            // Registration comes first so that the path named in the DialogPrefab attribute has a
            // template when the dialog is created.
            EnsureRegistered();
            return DialogManager.CreateDialog<CoinAdDialog>();
        }

        protected override void Awake()
        {
            base.Awake();
            // The base class stores the returned subscriptions with its own, so they are released
            // together. A null phase leaves the amount on the label unchanged.
            Bind(CoinsRef, Node, vm => new[]
            {
                vm.OnCollectedReward().Subscribe(OnCollected),
                vm.GetRewardPhaseState().Subscribe(p => { if (p != null && RewardAmount.Alive()) RewardAmount.Value = "+" + p.CurrentReward.ToString(CultureInfo.InvariantCulture); }),
            });
        }

        protected override void OnCreate() => ViewModel?.LoadData(ShopSource.OutOfCoins);

        void OnCollected(Tuple<RewardPhaseData, int> paid)
        {
            if (paid == null) return;
            var p = paid.Item1;
            // Set before the celebration starts, because PlayAnimOut reads this flag to choose the
            // exit: closing by the button midway still plays the collect exit and reports
            // Collected.
            IsRewardCollected = true;
            Result = DialogResult.Collected;
            // The phase index counts from zero and the label from one, so ActivePhase 2 shows
            // level 3.
            if (OnCompletedView.Alive()) OnCompletedView.TVLevel.Value = LevelText(p.ActivePhase + 1);
            if (!p.IsEmpty) StartTask(CelebrateAndClose(FlyCoins(paid.Item2)));
        }

        /// <summary>
        /// Upper-casing comes first and turns a "[n]" mark into "[N]", so "Level [n]" with 3
        /// becomes "LEVEL 3".
        /// </summary>
        public static string LevelText(int level) =>
            LocalizationUtils.ToText(StringID.nLevel).ToUpper(CultureInfo.CurrentCulture).Replace("[N]", level.ToString(CultureInfo.InvariantCulture))
                .Replace("[n]", level.ToString(CultureInfo.InvariantCulture));

        IEnumerator FlyCoins(int newBalance)
        {
            yield return RewardAdapter.CreateRewardTransaction(CoinDialogKit.WorldPoint(CoinsSpawnLocation), CoinDialogKit.WorldPoint(CoinsOutLocation), FlyingCoins);
            // Written after the flight has ended, so this update of the header comes once the
            // coins have arrived.
            if (BalanceHeader.Alive()) BalanceHeader.Balance.SetBalance(newBalance);
        }

        public override void PlayAnimIn(Action animEndCallback)
        {
            // Must be set before the base call, just as PlayAnimOut sets its exit animator first.
            MainInAnimator = EnterAnimation;
            base.PlayAnimIn(animEndCallback);
        }

        public static void EnsureRegistered()
        {
            // The check makes repeated calls harmless, so both Show and the shared registration
            // can call this.
            if (!Resources.HasTemplate(Path)) Resources.RegisterTemplate(Path, BuildTemplate);
        }

        internal static Node BuildTemplate()
        {
            var size = new Vector2(940, 1180);
            var f = CoinDialogKit.Frame<CoinAdDialog>("CoinAdDialog", size, LocalizationUtils.ToText(StringID.OutOfCoins).ToUpperInvariant());
            var d = f.Root.GetComponent<CoinAdDialog>();
            var p = f.Palette;
            f.HandOver(out d.EnterAnimation, out d.ExitAnimation, out d.BtnClose);
            d.OnCollectExitAnimation = CoinDialogKit.CollectExit(f);
            // Vertical positions are offsets from the centre. With a height of 1180 top is 590,
            // which puts the message at 410, the offer at 90 and the button at -420.
            float top = size.Y / 2;

            Label(f.Body, "Message", new Vector2(size.X - 140, 60), LocalizationUtils.ToText(StringID.NotEnoughCoins), 40, p.Message, new Vector2(0, top - 180));
            var offer = Rect(f.Body, "Offer", new Vector2(520, 520), null, new Vector2(0, top - 500));
            Image(offer, "Rays", new Vector2(520, 520), CoinDialogKit.Art(CoinDialogKit.RaysSprite), CoinDialogKit.Gold.WithAlpha(0.5f));
            Image(offer, "Bag", new Vector2(300, 300), CoinDialogKit.CoinSprite("coin_bag"), Color.White, new Vector2(0, 10));
            d.CoinsSpawnLocation = Rect(offer, "CoinsSpawnLocation", new Vector2(10, 10));
            var amount = Rect(f.Body, "Amount", new Vector2(400, 110), null, new Vector2(0, top - 800));
            Image(amount, "Coin", new Vector2(80, 80), CoinDialogKit.CoinSprite(), Color.White, new Vector2(-120, 0));
            // Shows "+0" until the first phase arrives through the subscription in Awake.
            d.RewardAmount = Label(amount, "RewardAmount", new Vector2(260, 110), "+0", 80, CoinDialogKit.GoldText(p), new Vector2(50, 0), bold: true);
            Label(f.Body, "Hint", new Vector2(size.X - 140, 56), LocalizationUtils.ToText(StringID.WatchShortVideoClaim), 34, p.Message, new Vector2(0, top - 890));

            d.BtnGetReward = CoinDialogKit.WatchButton(f.Body, "BtnGetReward", new Vector2(640, 150), new Vector2(0, -top + 170), p);
            d.BtnGetReward.SetText(LocalizationUtils.ToText(StringID.WatchAd).ToUpperInvariant());

            d.OnCompletedView = CoinDialogKit.CompletedOverlay(f.Panel, size, p);
            d.BalanceHeader = CoinDialogKit.BalanceHeader(f.Root, p);
            // The coins fly to the balance header itself, so the header has to be built before
            // this line.
            d.CoinsOutLocation = d.BalanceHeader.Node;
            d.CoinsRef = CoinDialogKit.CoinRef(f.Overlay);
            return f.Root;
        }
    }
}
