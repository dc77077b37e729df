/*
 * Boots the game in a real window once for each dialog state and saves a screenshot. The test
 * gives WindowRun.Shoot a setup callback that adds a director component to the booted engine; that
 * component then works from its own Update, where it waits for the launcher scene, prepares the
 * player's data and opens the dialog. The test itself only checks that the saved picture holds
 * enough distinct colours, so judging how the dialog looks is left to whoever opens the file.
 */
using System.Globalization;
using Kavlo.Presentation.Model;
using Kavlo.Runtime;
using Kavlo.Scenes;
using Kavlo.Testing;
using Kavlo.UI.CoinShop;
using Kavlo.UI.DailyGift;
using Kavlo.UI.RewardedCoins;

namespace Kavlo.Tests.Window
{
    /// <summary>The real window: the coin dialogs over the booted game, in a state a player meets.</summary>
    public class CoinDialogScreenshotTests
    {
        public enum Which { DailyGift, DailyGiftCollected, FreeCoins, CoinShop, OutOfCoins }

        [SkippableTheory]
        [InlineData(Which.DailyGift)]
        [InlineData(Which.DailyGiftCollected)]
        [InlineData(Which.FreeCoins)]
        [InlineData(Which.CoinShop)]
        [InlineData(Which.OutOfCoins)]
        public void A_coin_dialog_over_the_game(Which which)
        {
            Display.Require();
            Statics.Reset();
            var png = Path.Combine(WindowRun.ShotsDir("kavlo-coin-dialog-shots"), which.ToString().ToLowerInvariant() + ".png");
            // The collected case gets the larger count because its reward is collected only at
            // frame 50, and the celebration has to be showing by the time of the shot.
            WindowRun.Shoot(png, which == Which.DailyGiftCollected ? 180 : 110, engine =>
            {
                // The launcher stays on its loading screen: no consent form or menu popup over the dialog.
                Kavlo.UI.Launcher.LauncherScene.Passive = true;
                WindowRun.BootGame(engine);
                var director = new Node("ScreenshotDirector");
                // Kept across scenes so that a scene change during the start-up does not take the
                // director away before it has opened the dialog.
                director.KeepAcrossScenes();
                director.AddComponent<OpenOnLauncher>().Which = which;
            });
            Assert.True(WindowRun.DistinctColours(png) >= 12, "the screenshot looks blank");
        }

        sealed class OpenOnLauncher : Component
        {
            public Which Which;
            bool _opened;
            DailyGiftDialog _gift;

            protected override void Update()
            {
                // Collected: the celebration overlay over the refreshed dialog, extra gift offered.
                if (_gift.Alive() && Which == Which.DailyGiftCollected && Time.FrameCount == 50) _gift.ViewModel.CollectReward(false);
                // This return must stay below the collecting step: by frame 50 _opened is true and
                // the method leaves here.
                if (_opened || Engine.Current.Scenes.GetActiveScene().Name != SceneRegistry.LauncherScene || Time.FrameCount < 20) return;
                _opened = true;
                var app = Kavlo.Testing.TestGame.App;
                var repo = app.DataRepository;
                repo.SetUserBalance(1250);
                switch (Which)
                {
                    case Which.DailyGift:
                    case Which.DailyGiftCollected:
                        // Third day of a run: the first two collected.
                        var today = SystemClock.Now;
                        // With today the 10th, the 8th, 9th and 10th are tracked, and gift day 2
                        // is stored as collected on the 9th.
                        app.DayTracker.TrackByTicks(new[] { today.AddDays(-2).Ticks, today.AddDays(-1).Ticks, today.Ticks });
                        repo.ASetLastGiftSDay(2);
                        repo.ASetGiftCollectionDay(DayMark.Of(today.AddDays(-1)));
                        _gift = DailyGiftDialog.Show();
                        break;
                    case Which.FreeCoins:
                        repo.ASetRewardCoinsActivePhase(1);
                        // The invariant round-trip format keeps the stored text independent of the
                        // machine's culture.
                        repo.ASetRewardCoinsResetTime(DateTime.UtcNow.AddMinutes(42).ToString("o", CultureInfo.InvariantCulture));
                        RewardedCoinsDialog.Show(true);
                        break;
                    case Which.OutOfCoins:
                        repo.SetUserBalance(20);
                        Kavlo.UI.CoinAd.CoinAdDialog.Show();
                        break;
                    default:
                        CoinShopDialog.Show();
                        break;
                }
            }
        }
    }
}
