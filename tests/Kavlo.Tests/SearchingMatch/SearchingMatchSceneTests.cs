/*
 * Tests the match-search screen from opening to one of its two exits: the game screen once a match
 * is ready, or the main menu through the close button. The room given to the fixture decides the
 * course: a SilentRoom leaves the search running, while without one a bot match is set up. The
 * view model is shared with the game screen, so it must be released when the search is abandoned
 * but kept when the match goes on. The fixture counts those releases and the menu openings.
 */
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.Tests.Online;
using Kavlo.UI.Game;
using Kavlo.UI.SeacrhingMatch;
using Vesk.Localizations;

namespace Kavlo.Tests.SearchingMatch
{
    public class SearchingMatchSceneTests
    {
        [Theory]
        [InlineData(GameVariant.Classic, StringID.GameClassic)]
        [InlineData(GameVariant.Triples, StringID.GameTriples)]
        public void The_title_is_the_variants_name_in_upper_case(GameVariant game, StringID name)
        {
            using var f = new SearchingMatchFixture(new SilentRoom());
            f.Open(game);
            var expected = LocalizationUtils.ToText(name).ToUpperInvariant();
            Assert.Equal(expected, f.Scene.Title.Text);
            Assert.Equal(expected, f.Scene.Title.Text.ToUpperInvariant());
            // A value outside the known variants gets the game's name as its title instead of
            // failing.
            Assert.Equal("KAVLO", SearchingMatchScene.TitleOf((GameVariant)9));
        }

        [Fact]
        public void Without_a_room_the_bot_is_revealed_and_the_game_screen_opens_a_second_later_with_the_match()
        {
            using var f = new SearchingMatchFixture();
            f.Open();
            Assert.True(f.Host.StepUntil(() => f.Scene.IsGameReady, 400), "no match was set up");
            // Taken as soon as the match is ready, because the reveal delay checked below is
            // measured from here.
            double found = f.Host.RealTime;
            var result = f.ViewModel.LastResult;
            Assert.True(result.BotGame);
            Assert.False(f.Scene.SearchingIndicator.ActiveSelf);
            Assert.False(f.Scene.AvatarLoadingIndicator.ActiveSelf);
            Assert.True(f.Scene.OpponentAvatar.Node.ActiveSelf);
            // The opponent's name goes through PeerValues.Name before it is shown, so the raw user
            // name may differ from the label.
            Assert.Equal(PeerValues.Name(result.Opponent.UserName), f.Scene.OpponentName.Value);
            Assert.False(f.Scene.BtnClose.Interactable);
            Assert.True(f.Host.AwaitAnswer(() => f.Scene.MainName.Value != ""), "the own name never came");

            // Packed before the scene change, to be compared afterwards: equal player ids show
            // that the game screen did not start another game.
            var started = f.ViewModel.KavloGameManager.PackGameData();
            Assert.True(f.Host.StepUntil(() => f.GameScreen != null, 200), "the game screen never opened");
            // The lower bound keeps the opponent on screen for the full reveal; the extra second
            // allows for the scene change.
            Assert.InRange(f.Host.RealTime - found, SearchingMatchScene.RevealSeconds, SearchingMatchScene.RevealSeconds + 1.0);
            var game = f.GameScreen;
            Assert.Equal(GameScene.GameSceneMode.Match, game.Mode);
            Assert.Same(f.ViewModel, game.ViewModel);
            // The game screen made no game of its own: the one set up by the search runs on.
            Assert.True(f.Host.StepUntil(() => f.Host.All<SearchingMatchScene>().FirstOrDefault() == null, 200));
            Assert.Equal(started.PlayersID, f.ViewModel.KavloGameManager.PackGameData().PlayersID);
            Assert.False(f.ViewModel.KavloGameManager.PackGameData().IsReRollAllowed);
            Assert.Equal(0, f.MainMenuOpens);
        }

        [Fact]
        public void The_close_button_during_the_search_opens_the_main_menu_and_releases_the_view_model()
        {
            using var f = new SearchingMatchFixture(new SilentRoom());
            f.Open();
            f.Host.Frames(5);
            Assert.False(f.Scene.IsGameReady);
            Assert.True(f.Scene.SearchingIndicator.ActiveSelf);
            Assert.True(f.Host.Tap(f.Scene.BtnClose.Node));
            Assert.Equal(1, f.MainMenuOpens);
            // The test makes this call itself to stand for the scene being left. It releases the
            // view model because no match was ready.
            f.Scene.OnCollapseScene();
            Assert.Equal(1, f.Releases);
            // Destroying the scene afterwards must not release the view model a second time.
            EngineObject.Destroy(f.Scene.Node);
            f.Host.Step();
            Assert.Equal(1, f.Releases);
        }

        [Fact]
        public void The_close_button_does_nothing_once_the_match_is_ready()
        {
            using var f = new SearchingMatchFixture();
            f.Open();
            Assert.True(f.Host.StepUntil(() => f.Scene.IsGameReady, 400));
            f.Scene.BtnClose.Interactable = true;   // even if it could still be pressed
            f.Scene.BtnClose.Press();
            Assert.Equal(0, f.MainMenuOpens);
            // The same call as in an abandoned search, but with a match ready the game screen
            // still needs the view model, so nothing is released.
            f.Scene.OnCollapseScene();
            Assert.Equal(0, f.Releases);
        }

        [Fact]
        public void Pausing_during_the_search_leaves_the_room_and_the_bot_match_follows()
        {
            var room = new SilentRoom();
            using var f = new SearchingMatchFixture(room);
            f.Open();
            f.Host.Frames(3);
            // Counted before the pause, so that a leave made while opening can't satisfy the
            // check.
            int leaves = room.Leaves;
            f.Host.Pause(true);
            f.Host.Step();
            Assert.True(room.Leaves > leaves);
            f.Host.Pause(false);
            // Resuming doesn't bring the old search back: the screen goes on to a bot match and
            // then to the game screen.
            Assert.True(f.Host.StepUntil(() => f.Scene.IsGameReady, 2000));
            Assert.True(f.ViewModel.LastResult.BotGame);
            Assert.True(f.Host.StepUntil(() => f.GameScreen != null, 200));
        }

        [Fact]
        public void The_tip_buttons_step_through_the_tips()
        {
            using var f = new SearchingMatchFixture(new SilentRoom());
            f.Open();
            f.Host.Frames(3);
            var first = f.Scene.Advice.TVAdvice.Value;
            Assert.False(string.IsNullOrEmpty(first));
            Assert.True(f.Host.Tap(f.Scene.Advice.BtnNext.Node));
            Assert.NotEqual(first, f.Scene.Advice.TVAdvice.Value);
            // Going back must give the very same tip, so the buttons move through a fixed order
            // and don't pick at random.
            Assert.True(f.Host.Tap(f.Scene.Advice.BtnPrev.Node));
            Assert.Equal(first, f.Scene.Advice.TVAdvice.Value);
        }
    }
}
