/*
 * Plays whole games through the view model on a stepped host and checks what they leave behind.
 * Create from the base class sets up the view model with its repository, saver, remote and
 * analytics, and PlayToEnd drives a match until its game over. One test plays the three variants
 * in a row on the same view model, so balance, totals and statistics add up across them. The other
 * checks that a finished Solo game feeds the best result of the next.
 */
using Kavlo.Presentation.Game;
using Kavlo.Presentation.Model.Game;
using E = Kavlo.Game.Model.Serializable;

namespace Kavlo.Tests.Game
{
    public class WholeGamesTests : GameViewModelTest
    {
        [Fact]
        public void Solo_Triples_and_Classic_are_played_to_the_end_against_the_bot_and_booked()
        {
            Create();
            IGameViewModel game = Vm;
            // Must come before the subscription, which delivers the current balance at once; that
            // first value is the leading 0 in the expected list.
            Repository.SetUserBalance(0);
            var balances = new List<int>();
            game.GetUserBalanceState().Subscribe(balances.Add);
            int wins = 0;

            foreach (var variant in new[] { GameVariant.Solo, GameVariant.Triples, GameVariant.Classic })
            {
                Events.Clear();
                game.CreateBotMatch(variant, false, "");
                // Read before playing, because a better result replaces the stored best at the end
                // and the comparison below would then be against itself.
                int best = Vm.BestGameResult.Score;
                PlayToEnd();

                // The event stream: one start, moves, one game over, all of this game.
                Assert.Equal(GameEventVariant.GameStart, Events[0].GameEvent);
                Assert.Equal(1, Events.Count(e => e.GameEvent == GameEventVariant.GameStart));
                Assert.Equal(1, Events.Count(e => e.GameEvent == GameEventVariant.GameOver));
                Assert.All(Events, e => Assert.Equal(variant, e.Game));
                var over = Last;
                int sheets = variant == GameVariant.Triples ? 3 : 1;
                Assert.Equal(sheets, over.PlayersData[0].BoardsResults.Count);
                Assert.All(over.PlayersData[0].BoardsResults, b => Assert.All(b.Results, r => Assert.True(r.IsConfirmed)));
                Assert.Equal(variant == GameVariant.Classic ? 2 : 1, over.PlayersData.Count);
                if (over.GameResult.IsWin) wins++;
                // Only a strictly higher score is a record; equalling the best is not. A best game
                // is saved under the variant's lowercase name, such as best-solo, in exactly that
                // case.
                Assert.Equal(over.GameResult.ResultScore > best, over.GameResult.IsNewRecord);
                Assert.Equal(over.GameResult.ResultScore > best, Saver.GetSavedGame("best-" + variant.ToString().ToLowerInvariant()) != null);

                // Solo and Triples are always won; the bot's steps were its own.
                if (variant != GameVariant.Classic) Assert.True(over.GameResult.IsWin);
                Assert.False(game.IsOpponentMove());
                Host.StepSeconds(3f);
            }

            // Each finished game pays 100, whether or not Classic was won, so the sum is fixed
            // while the number of wins is counted during play.
            Assert.Equal(300, Repository.GetUserBalance());
            Assert.Equal(new[] { 0, 100, 200, 300 }, balances);
            Assert.Equal(3, Repository.AGetTotalGames());
            Assert.Equal(wins, Repository.AGetTotalWins());
            Assert.Equal(3, Remote.PostedStatistics.Count);
            Assert.Equal(new[] { "game_start Solo False", "game_start Triples False", "game_start Classic False" }, Analytics.Events.Where(e => e.StartsWith("game_start")));
            Assert.Equal(3, Analytics.Events.Count(e => e.StartsWith("game_end")));
            Assert.Null(Saver.GetSavedGame(E.GameVariant.Classic));
        }

        [Fact]
        public void A_stored_best_Solo_game_is_the_next_games_opponent()
        {
            Create();
            Vm.CreateBotMatch(GameVariant.Solo, false, "");
            PlayToEnd();
            int score = Last.GameResult.ResultScore;
            Vm.CreateBotMatch(GameVariant.Solo, false, "");
            // The opponent's score has a floor of 76: a first game of 60 points would leave 76,
            // one of 120 would give 120. The last event is the new match's own, since nothing has
            // been played in it yet.
            Assert.Equal(System.Math.Max(score, 76), Events[^1].BestResult.Score);
            Assert.True(Events[^1].BestResult.IsBestResult);
        }
    }
}
