using Kavlo.Faces;
using Kavlo.Runtime;
using Kavlo.Testing;
using Kavlo.UI.DailyGift;
using Kavlo.UI.MainMenu;
using Vesk.Core.Generic;

namespace Kavlo.Tests.Menu
{
    public class MenuJourneyTests : IDisposable
    {
        readonly TestHost Host = new TestHost();
        public void Dispose() => Host.Dispose();

        [Fact]
        public void A_later_run_starts_up_into_the_menu_which_offers_the_gift_paid_once_and_tripled_for_a_watched_ad()
        {
            // An earlier run happened: the start balance is in, this is not the first session.
            PlayerPrefs.SetInt(VeskGameSession.DataSessionKey, 1);
            // The guest name was already brought up today.
            PlayerPrefs.SetInt(Kavlo.Core.Data.Local.LocalDataRepository.PrefsKeys.APlayerShowLastChangeNameDialog, Kavlo.Presentation.Model.DayMark.Of(SystemClock.Now));
            // No live event file: no event popup goes before the gift, and its card stays hidden.
            Quillbrook.LiveOps.Core.Data.Local.LiveOpsDbManager.DefaultDatabaseFile = Path.Combine(Host.Engine.DataDir, "no-events.db");
            MenuTestKit.BootToMainMenu(Host);
            var app = Kavlo.Testing.TestGame.App;
            Assert.Equal(500, app.DataRepository.GetUserBalance());
            var scene = Host.All<MainMenuScene>().Single();
            Assert.False(scene.LiveEventView.IsVisible);

            // The day's one start-up popup is the daily gift.
            DailyGiftDialog gift = null;
            // It follows the menu's load, whose answers come from worker threads: late on a busy machine.
            Assert.True(Host.StepUntilAnswered(() => (gift = Host.All<DailyGiftDialog>().FirstOrDefault()) != null, 600), "no gift popup");
            Assert.Same(gift, scene.ActiveDialog);
            Assert.True(Host.StepUntil(() => gift.BtnGetGift.Node.ActiveInHierarchy, 120));
            Host.StepSeconds(0.5f);
            Assert.True(Host.Tap(gift.BtnGetGift.Node));
            Host.Step();
            Assert.Equal(600, app.DataRepository.GetUserBalance());
            Host.StepSeconds(3f);

            // The extra: a rewarded ad watched to its end pays the base times three.
            Assert.True(Host.Tap(gift.BtnExtraGift.Node));
            var ads = PlatformServicesHost.Instance.Faces.Ads;
            Assert.True(Host.StepUntil(() => ads.FullScreen.Alive(), 120), "no ad was shown");
            Host.StepSeconds(10.2f);
            Assert.True(Host.Tap(ads.CornerButton.Node));
            Host.Step();
            Assert.Equal(900, app.DataRepository.GetUserBalance());

            Host.StepSeconds(3f);
            Assert.True(Host.Tap(gift.BtnClose.Node));
            Assert.True(Host.StepUntil(() => !gift.Alive(), 120));
            // Both taken: the gift button hides and the menu's balance shows the coins.
            Assert.False(scene.BtnDailyGift.Node.ActiveSelf);
            Assert.True(Host.StepUntil(() => scene.Balance.TVBalance.Value == "900", 300), scene.Balance.TVBalance.Value);
            // Nothing pays twice: a new visit's load offers no second gift today.
            var vm = (Kavlo.Presentation.MainMenu.MainMenuViewModel)scene.ViewModel;
            Assert.NotEqual(Kavlo.Presentation.Model.MainMenuActionVariant.DailyGift, vm.FindOnStartAction());
        }
    }
}
