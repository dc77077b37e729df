/*
 * Sends the app to the background and back on a test clock, lets the app-return ad break come and
 * go, and compares a text snapshot of the game view from before and after. The same steps run at
 * the end panel of a finished Solo game and in the player's own turn of a Classic game.
 */
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.Testing;

namespace Kavlo.Tests.GameScreen
{
    /// <summary>The ad shown when the player comes back to the app covers the screen and goes; the screen is as it was.</summary>
    public class AppReturnAdTests
    {
        public static TheoryData<string> Moments => new() { "end panel", "mid-game" };

        [Theory]
        [MemberData(nameof(Moments))]
        public void The_app_return_ad_leaves_the_game_view_as_it_was(string moment)
        {
            using var f = new GameScreenFixture(moment == "end panel" ? GameVariant.Solo : GameVariant.Classic, seed: 4);
            if (moment == "end panel")
            {
                // A sheet has 13 boxes and each turn books one, so this ends the game.
                f.PlayTurns(13);
                Assert.True(f.Host.StepUntil(() => f.Scene.GameOverView.Content.ActiveSelf && f.Idle, 600), "no end panel");
            }
            else
                Assert.True(f.Host.StepUntil(() => f.Idle && f.MainControls.BtnRoll.Interactable && !f.ViewModel.IsOpponentMove(), 3000), "our turn never came");
            // The fixture opens the game without the launcher, which starts the ads.
            TestGame.App.AdManager.Initialize();
            // An ad has to be ready before leaving, or the return would show no break and the wait
            // below would time out.
            Assert.True(f.Host.StepUntil(() => f.ViewModel.IsInterstitialAdAvailable("inter-app-restore"), 1200), "no ad to show");
            // The length of an absence is read from this clock, which moves only when the test
            // moves it.
            var clock = new TestClock(new DateTime(2026, 3, 2, 12, 0, 0));
            TestGame.Context.Clock = clock;
            // A first short absence clears the note of ads requested before (the game-end ad).
            f.Host.SetFocus(false); f.Host.Step();
            f.Host.SetFocus(true); f.Host.Step();
            // No time passed on the clock during the first absence, so it must not bring an ad.
            // The snapshot follows it, so that nothing this round trip changed is put down to the
            // ad.
            Assert.False(f.Scene.AdBreak.isVisible);
            var before = View(f);

            f.Host.SetFocus(false); f.Host.Step();
            clock.UtcNow += TimeSpan.FromSeconds(30);
            f.Host.SetFocus(true);
            // Waiting for the break to appear comes first; a wait for its absence alone would
            // succeed before it had started.
            Assert.True(f.Host.StepUntil(() => f.Scene.AdBreak.isVisible, 120), "the app-return ad break never came");
            Assert.True(f.Host.StepUntil(() => !f.Scene.AdBreak.isVisible, 1200), "the ad break never went");
            f.Host.StepSeconds(1f);

            Assert.Equal(before, View(f));
            if (moment == "end panel")
                Assert.True(f.Host.Tap(f.Scene.GameOverView.BtnContinue.Node), "Continue does not take its tap");
        }

        /// <summary>
        /// The chat button is tested for existence step by step, so a missing panel reads as False
        /// instead of throwing. It uses the hierarchy state, which also turns false when a parent
        /// is hidden.
        /// </summary>
        static string View(GameScreenFixture f) => string.Join(", ",
            "end panel " + f.Scene.GameOverView.Content.ActiveSelf,
            "chat button " + (f.Scene.ChatPannel.Alive() && f.Scene.ChatPannel.BtnOpen.Alive() && f.Scene.ChatPannel.BtnOpen.Node.ActiveInHierarchy),
            "my ring " + f.Scene.MainPlayerView.Avatar.ActivePlayerIndicator.Node.ActiveSelf,
            "opponent's ring " + f.Scene.OpponentPlayerView.Avatar.ActivePlayerIndicator.Node.ActiveSelf);
    }
}
