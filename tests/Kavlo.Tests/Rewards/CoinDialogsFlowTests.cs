/*
 * Plays the coin dialogs in a booted game with simulated ads and checks that payments reach the
 * stored balance, the labels and the dialog results. Boot prepares the ad service and stops at the
 * launcher scene; a test then shows a dialog, taps its button, and lets WatchTheAdToTheEnd or
 * CloseTheAdEarly handle the ad overlay. Only an ad watched to the end pays. The dialogs for free
 * coins, the shop and the out-of-coins offer draw on one ladder of rewards in the repository, so a
 * payment in one moves the others on.
 */
using Kavlo.Faces;
using Kavlo.Presentation.DailyGift;
using Kavlo.Presentation.RewardedCoins;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.Scenes;
using Kavlo.Testing;
using Kavlo.UI.CoinAd;
using Kavlo.UI.CoinShop;
using Kavlo.UI.DailyGift;
using Kavlo.UI.RewardedCoins;
using Vesk;
using Vesk.Ads;

namespace Kavlo.Tests.Rewards
{
    /// <summary>The booted game with the simulated ads: the coin dialogs driven by taps, ads watched on their overlay.</summary>
    public class CoinDialogsFlowTests : IDisposable
    {
        readonly TestHost _host = new TestHost();

        public void Dispose() => _host.Dispose();

        IAdManager Boot()
        {
            // Written before BootGame so that the setting is in place when the services start;
            // with a fill delay of 0 an ad is ready without extra waiting.
            File.WriteAllText(Path.Combine(_host.Engine.DataDir, "platform-services.json"), "{ \"Ads\": { \"FillDelaySeconds\": 0 } }");
            _host.BootGame();
            Kavlo.Tests.Menu.MenuTestKit.HoldLauncher(_host); // these tests open the coin dialogs themselves
            Assert.True(_host.StepUntil(() => _host.Engine.Scenes.GetActiveScene().Name == SceneRegistry.LauncherScene, 60));
            var ads = Kavlo.Testing.TestGame.App.AdManager;
            // The ad manager is initialised by hand, and one frame is stepped so that it can take
            // effect before a dialog asks for an ad.
            ads.Initialize();
            _host.Step();
            return ads;
        }

        /// <summary>
        /// Both properties look their value up on each access, so assertions see the current
        /// overlay and the stored balance, not a copy from before a tap.
        /// </summary>
        static AdOverlayFace Face => PlatformServicesHost.Instance.Faces.Ads;
        static int Balance => Kavlo.Testing.TestGame.App.DataRepository.GetUserBalance();

        /// <summary>
        /// Call it right after the tap that asks for an ad. After 10.2 seconds the corner button
        /// ends the ad as watched, and the overlay has to be gone a frame later.
        /// </summary>
        void WatchTheAdToTheEnd()
        {
            Assert.True(_host.StepUntil(() => Face.FullScreen.Alive(), 120), "no ad was shown");
            _host.StepSeconds(10.2f);
            Assert.True(_host.Tap(Face.CornerButton.Node));
            _host.Step();
            Assert.False(Face.FullScreen.Alive());
        }

        /// <summary>
        /// Leaves after 2 seconds through the close button, a different control from the one that
        /// ends a watched ad, so no reward is due.
        /// </summary>
        void CloseTheAdEarly()
        {
            Assert.True(_host.StepUntil(() => Face.FullScreen.Alive(), 120), "no ad was shown");
            _host.StepSeconds(2f);
            Assert.True(_host.Tap(Face.CloseButton.Node));
            _host.Frames(3);
            Assert.False(Face.FullScreen.Alive());
        }

        [Fact]
        public void The_daily_gift_and_then_its_extra_for_a_watched_ad_reach_the_balance()
        {
            Boot();
            // Payments are checked as differences from this value, so the tests do not depend on
            // what a new player starts with.
            int start = Balance;
            var dialog = DailyGiftDialog.Show();
            Assert.True(_host.StepUntil(() => dialog.BtnGetGift.Node.ActiveInHierarchy, 60));
            _host.StepSeconds(0.5f);
            Assert.Equal("DAY 1", dialog.SHDay.Text);
            Assert.Equal(DailyGiftDialog.DayCells, dialog.DailyGiftPhases.Count);
            Assert.True(dialog.DailyGiftPhases[0].IsActive);
            Assert.True(dialog.DailyGiftPhases[1].IsLocked);
            Assert.False(dialog.CRVPrev.Node.ActiveSelf);

            Assert.True(_host.Tap(dialog.BtnGetGift.Node));
            _host.Step();
            // The stored balance rises at once by 100 for day 1, while the label in the dialog
            // catches up only after the coin animation checked below.
            Assert.Equal(start + 100, Balance);
            Assert.False(dialog.BtnGetGift.Node.ActiveSelf);
            Assert.True(dialog.BtnExtraGift.Node.ActiveSelf);
            Assert.Equal("EXTRA + 300", dialog.BtnExtraGift.TVName.Value);
            // The celebration: coins fly to the balance, then the overlay shows the day and the coins paid.
            var overlay = dialog.OverlayView.Node.GetComponent<CanvasGroup>();
            _host.StepSeconds(1.5f);
            Assert.Equal((start + 100).ToString(), dialog.TVBalance.Value);
            Assert.True(overlay.Alpha > 0.95f, "the overlay is not shown");
            Assert.Equal("+100", dialog.OverlayView.TVBonus.Value);
            Assert.Equal("DAY 1", dialog.OverlayView.TVDay.Value);
            _host.StepSeconds(1.6f);
            Assert.True(overlay.Alpha < 0.05f, "the overlay did not go");

            Assert.True(_host.Tap(dialog.BtnExtraGift.Node));
            WatchTheAdToTheEnd();
            // 100 for the plain gift plus 300 for the extra makes 400.
            Assert.Equal(start + 400, Balance);
            Assert.False(dialog.BtnExtraGift.Node.ActiveSelf);
            Assert.True(dialog.IndicatorCompleted.ActiveSelf);

            _host.StepSeconds(3f);
            Assert.True(_host.Tap(dialog.BtnClose.Node));
            Assert.True(_host.StepUntil(() => !dialog.Alive(), 120));
            // View models are stored under their type's full name; the entry must disappear with
            // the closed dialog.
            Assert.False(Kavlo.Testing.TestGame.Context.ViewModels.Storage.ContainsKey(typeof(DailyGiftViewModel).FullName));
        }

        [Fact]
        public void Free_coins_pay_the_ladder_for_watched_ads_only()
        {
            Boot();
            int start = Balance;
            var dialog = RewardedCoinsDialog.Show(true);
            Assert.True(_host.StepUntil(() => dialog.RewardedPhases.Count == 4, 60));
            _host.StepSeconds(0.5f);
            Assert.Equal("GET +150", dialog.BtnGetReward.TVName.Value);
            Assert.True(dialog.RewardedPhases[0].IsActive);

            // Closed early: nothing paid, and the button works again.
            Assert.True(_host.Tap(dialog.BtnGetReward.Node));
            CloseTheAdEarly();
            Assert.Equal(start, Balance);

            // The button is not usable right after the ad closes, so the second tap waits until it
            // is interactable again.
            Assert.True(_host.StepUntil(() => dialog.BtnGetReward.SelfButton.Interactable, 120));
            Assert.True(_host.Tap(dialog.BtnGetReward.Node));
            WatchTheAdToTheEnd();
            Assert.Equal(start + 150, Balance);
            // The payment moves the ladder on: the first rung was worth 150, and the button now
            // offers the second, 200.
            Assert.Equal("GET +200", dialog.BtnGetReward.TVName.Value);
            Assert.True(dialog.RewardedPhases[0].IsDone);
            Assert.True(dialog.RewardedPhases[1].IsActive);
            _host.StepSeconds(2f);
            Assert.Equal((start + 150).ToString(), dialog.BalanceHeader.Balance.TVBalance.Value);
        }

        [Fact]
        public void The_coin_shop_and_the_out_of_coins_offer_close_themselves_after_a_payment_reporting_it()
        {
            Boot();
            int start = Balance;
            var shop = CoinShopDialog.Show();
            object result = null;
            // Registered before the payment, because the shop starts to close by itself afterwards
            // and the result is caught at that moment.
            shop.SetOnStartDismissAction(d => result = d.Result);
            _host.StepSeconds(0.6f);
            Assert.True(_host.Tap(shop.BtnGetReward.Node));
            WatchTheAdToTheEnd();
            Assert.Equal(start + 150, Balance);
            Assert.True(_host.StepUntil(() => !shop.Alive(), 60 * 6));
            Assert.Equal(CoinShopDialog.DialogResult.Collected, result);

            var offer = CoinAdDialog.Show();
            _host.StepSeconds(0.6f);
            // The shop used the 150 rung, so the offer starts at the next one; both together give
            // 150 + 200 = 350.
            Assert.Equal("+200", offer.RewardAmount.Value);
            Assert.True(_host.Tap(offer.BtnGetReward.Node));
            WatchTheAdToTheEnd();
            Assert.Equal(start + 350, Balance);
            // Read before the wait for closing, so the result has to be set as soon as the payment
            // is made.
            Assert.Equal(CoinAdDialog.DialogResult.Collected, offer.GetResult(CoinAdDialog.DialogResult.None));
            Assert.True(_host.StepUntil(() => !offer.Alive(), 60 * 6));
        }

        /// <summary>
        /// The ladder has four rungs, so phases 0 and 2 leave something to collect and 4 means used
        /// up. The reset time lies ahead in all three cases, which leaves the phase alone to
        /// decide.
        /// </summary>
        [Theory]
        [InlineData(0, false)]
        [InlineData(2, false)]
        [InlineData(4, true)]
        public void Come_back_later_is_said_only_once_the_ladder_is_used_up(int phase, bool said)
        {
            Boot();
            var repo = Kavlo.Testing.TestGame.App.DataRepository;
            repo.ASetRewardCoinsActivePhase(phase);
            repo.ASetRewardCoinsResetTime(DateTime.UtcNow.AddMinutes(30).ToString("o", System.Globalization.CultureInfo.InvariantCulture));
            var dialog = RewardedCoinsDialog.Show(true);
            Assert.True(_host.StepUntil(() => dialog.RewardedPhases.Count == 4, 60));
            _host.StepSeconds(0.6f);
            var hint = Vesk.Localizations.LocalizationUtils.ToText(StringID.ComeBackReceiveFreeCoins);
            // An empty hint would match a blank label in the search below and make the check
            // meaningless.
            Assert.False(string.IsNullOrEmpty(hint));
            // Searches the visible texts of the whole game, so the check does not depend on which
            // label carries the hint.
            bool shown = _host.All<Text>().Any(t => t.Alive() && t.Node.ActiveInHierarchy && t.Value == hint);
            Assert.Equal(said, shown);
            Assert.Equal(!said, dialog.BtnGetReward.MainContent.ActiveSelf);
        }

        [Fact]
        public void A_completed_ladder_shows_the_countdown_on_the_button_and_a_tap_asks_for_no_ad()
        {
            Boot();
            var repo = Kavlo.Testing.TestGame.App.DataRepository;
            repo.ASetRewardCoinsActivePhase(4);
            repo.ASetRewardCoinsResetTime(DateTime.UtcNow.AddMinutes(30).ToString("o", System.Globalization.CultureInfo.InvariantCulture));
            int start = Balance;
            var shop = CoinShopDialog.Show();
            _host.StepSeconds(0.6f);
            Assert.False(shop.BtnGetReward.MainContent.ActiveSelf);
            Assert.True(shop.BtnGetReward.TimerContent.ActiveSelf);
            // Some moments have passed since the 30 minutes were set, so the countdown already
            // reads 29 minutes and some seconds.
            Assert.StartsWith("29", shop.BtnGetReward.TVTimer.Value);
            Assert.True(_host.Tap(shop.BtnGetReward.Node));
            // Gives an ad the time to appear if the tap had asked for one.
            _host.StepSeconds(1f);
            Assert.False(Face.FullScreen.Alive());
            Assert.Equal(start, Balance);
            Assert.True(_host.Tap(shop.BtnClose.Node));
            // The starting value tells a callback that delivered null, which means closed without
            // a collection, from a callback that never ran.
            object result = "unset";
            shop.SetOnDismissAction(d => result = d.Result);
            Assert.True(_host.StepUntil(() => !shop.Alive(), 120));
            Assert.Null(result);
        }

        [Fact]
        public void A_rung_worth_nothing_reports_the_collection_but_the_offer_stays_open()
        {
            Boot();
            // Changed after the boot and before Show, so the offer reads four rungs worth 0.
            Config.Application.RewardCoinValues = new List<int> { 0, 0, 0, 0 };
            var offer = CoinAdDialog.Show();
            _host.StepSeconds(0.6f);
            Assert.Equal("+0", offer.RewardAmount.Value);
            Assert.True(_host.Tap(offer.BtnGetReward.Node));
            WatchTheAdToTheEnd();
            Assert.Equal(CoinAdDialog.DialogResult.Collected, offer.GetResult(CoinAdDialog.DialogResult.None));
            // The paid offer in the test above closes itself; here the same result is reported,
            // yet the dialog must still be open and awake after 5 seconds.
            _host.StepSeconds(5f);
            Assert.True(offer.Alive());
            Assert.False(offer.Sleeping);
        }
    }
}
