/*
 * Plays one rewarded-ads journey in the booted game: from the menu balance to the coin shop, then
 * to the free-coins dialog the menu opens by itself. Both dialogs pay from the same reward ladder,
 * so the balance runs 500, 650, 850. Real taps drive the steps, and polling waits between them let
 * animations and scene changes finish. A change to the rung values or the dialog order breaks the
 * later assertions too.
 */
using Kavlo.Faces;
using Kavlo.Presentation.RewardedCoins;
using Kavlo.Runtime;
using Kavlo.Testing;
using Kavlo.Tests.Menu;
using Kavlo.UI.CoinShop;
using Kavlo.UI.MainMenu;
using Kavlo.UI.RewardedCoins;
using Vesk;

namespace Kavlo.Tests.Rewards
{
    public class FreeCoinsJourneyTests : IDisposable
    {
        readonly TestHost Host = new TestHost();
        public void Dispose() => Host.Dispose();

        /// <summary>
        /// Needs an ad already requested by a tap. It waits up to 120 steps for the ad, lets 10.2
        /// simulated seconds pass before pressing the corner button, then gives the result one
        /// frame.
        /// </summary>
        void WatchTheAdToTheEnd()
        {
            var ads = PlatformServicesHost.Instance.Faces.Ads;
            Assert.True(Host.StepUntil(() => ads.FullScreen.Alive(), 120), "no ad was shown");
            Host.StepSeconds(10.2f);
            Assert.True(Host.Tap(ads.CornerButton.Node));
            Host.Step();
        }

        [Fact]
        public void From_the_start_up_the_menu_balance_leads_to_the_coin_shop_then_the_free_coins_ladder()
        {
            // A static path, so it is set before the boot and points into this host's own data
            // folder.
            Quillbrook.LiveOps.Core.Data.Local.LiveOpsDbManager.DefaultDatabaseFile = Path.Combine(Host.Engine.DataDir, "no-events.db");
            MenuTestKit.BootToMainMenu(Host);
            var repo = Kavlo.Testing.TestGame.App.DataRepository;
            Assert.Equal(500, repo.GetUserBalance());
            var scene = Host.All<MainMenuScene>().Single();
            Host.StepSeconds(1f);

            Assert.True(Host.Tap(scene.Balance.Node));
            CoinShopDialog shop = null;
            Assert.True(Host.StepUntil(() => (shop = Host.All<CoinShopDialog>().FirstOrDefault()) != null, 60), "no coin shop");
            Host.StepSeconds(0.6f);
            Assert.Equal("GET +150", shop.BtnGetReward.TVName.Value);
            Assert.True(Host.Tap(shop.BtnGetReward.Node));
            WatchTheAdToTheEnd();
            Assert.Equal(650, repo.GetUserBalance());

            // The shop celebrates, closes with Collected, and the menu opens the free coins.
            RewardedCoinsDialog free = null;
            Assert.True(Host.StepUntil(() => (free = Host.All<RewardedCoinsDialog>().FirstOrDefault()) != null, 60 * 6), "no free-coins dialog");
            Assert.True(Host.StepUntil(() => !shop.Alive(), 120));
            Assert.Same(free, scene.ActiveDialog);
            Host.StepSeconds(0.6f);
            // The coin shop's ad counted as the first rung, so the second is active here and pays
            // 200: 650 + 200 = 850.
            Assert.True(free.RewardedPhases[0].IsDone);
            Assert.True(free.RewardedPhases[1].IsActive);
            Assert.True(Host.Tap(free.BtnGetReward.Node));
            WatchTheAdToTheEnd();
            Assert.Equal(850, repo.GetUserBalance());
            Host.StepSeconds(2f);
            Assert.Equal("850", free.BalanceHeader.Balance.TVBalance.Value);

            Assert.True(Host.Tap(free.BtnClose.Node));
            Assert.True(Host.StepUntil(() => !free.Alive(), 120));
            Assert.False(Kavlo.Testing.TestGame.Context.ViewModels.Storage.ContainsKey(typeof(RewardedCoinsViewModel).FullName));
            // The menu label catches up some frames later; the failure message shows the text it
            // stopped at.
            Assert.True(Host.StepUntil(() => scene.Balance.TVBalance.Value == "850", 300), scene.Balance.TVBalance.Value);
        }
    }
}
