/*
 * Checks how scores are shown: the label thrown from the dice into a booked box, the round result
 * rows, the end-of-round reason and the total score dialog. Tests of single views build small node
 * trees by hand and step a bare host, while the booking and dialog tests start a whole game screen
 * through its fixture. Animations advance only as a test steps its host, so each check depends on
 * the steps taken before it. Expected texts are compared in full, except where a localised label
 * comes first.
 */
using System.Numerics;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.Testing;
using Kavlo.UI.Game;
using Kavlo.UI.Model;
using Kavlo.UI.View;
using Kavlo.UI.View.Tavlorin;
using Vesk.Localizations;

namespace Kavlo.Tests.GameScreen
{
    public class ScoreProjectileOnTheGameScreenTests
    {
        [Fact]
        public void Booking_a_box_throws_its_score_from_the_dice_into_the_box_and_the_label_goes_away()
        {
            using var f = new GameScreenFixture(GameVariant.Solo);
            // The template is remembered so that the search below can skip it and find the thrown
            // copy; at the end it must still be alive for later throws.
            var template = f.Scene.ScoreProjectile.ProjectileRef;
            f.Tap(f.MainControls.BtnRoll.Node); f.WaitIdle();
            var box = f.Scene.Board.Columns[0].CombinationCells[12];
            f.Tap(box.Node); f.Tap(f.MainControls.BtnPlay.Node);
            ScoreProjectileView flying = null;
            Assert.True(f.Host.StepUntil(() => (flying = f.Host.All<ScoreProjectileView>().FirstOrDefault(p => p != template && p.Alive())) != null, 120), "no score was thrown");
            // Position and scale are taken as soon as the copy is found, because the flight
            // changes both and the later distance and scale checks compare against them.
            var start = flying.Node.Transform.Position;
            var startScale = flying.Node.Transform.LocalScale;
            Assert.True(f.Host.StepUntil(() => flying.HasArrived, 300), "the score never arrived");
            Assert.Equal("+" + box.States[2].Value.Value, flying.TVScore.Value);
            Assert.True(Vector3.Distance(box.Transform.Position, flying.Node.Transform.Position) < 0.01f);
            Assert.True(Vector3.Distance(start, box.Transform.Position) > 100, "it did not fly");
            // The end scale is a factor on the scale the copy started with, not an absolute size,
            // so the check multiplies the two.
            Assert.Equal(startScale.X * ScoreProjectileManager.EndScale, flying.Node.Transform.LocalScale.X, 3);
            // Arrival and removal are separate moments: the checks above still read the label's
            // node after HasArrived, and only later does it have to disappear.
            Assert.True(f.Host.StepUntil(() => !flying.Alive(), 300), "the label stayed");
            Assert.True(template.Alive());
            f.WaitIdle();
        }
    }

    public class RoundResultViewsTests : IDisposable
    {
        /// <summary>
        /// xUnit creates a new instance of the class for each test, so every test gets its own
        /// host, which exists before any node is made and is disposed afterwards.
        /// </summary>
        readonly TestHost _host = new TestHost();
        public void Dispose() => _host.Dispose();

        static Text Txt(Node parent, string name) => new Node(name, parent).AddComponent<Text>();

        static RoundResultValuesView Values(Node parent, string name)
        {
            var v = new Node(name, parent).AddComponent<RoundResultValuesView>();
            v.TVOnHand = Txt(v.Node, "OnHand"); v.TVRoundScore = Txt(v.Node, "Round"); v.TVTotalScore = Txt(v.Node, "Total");
            return v;
        }

        /// <summary>
        /// Gives the texts in the order on hand, round, total, which is the order the expected
        /// arrays must follow.
        /// </summary>
        static string[] Row(RoundResultValuesView v) => new[] { v.TVOnHand.Value, v.TVRoundScore.Value, v.TVTotalScore.Value };

        [Fact]
        public void A_round_result_names_you_and_the_opponent_and_fills_each_row_from_its_player()
        {
            var root = new Node("RoundResult");
            var view = root.AddComponent<RoundResultView>();
            view.TVLeftPlayerName = Txt(root, "Left"); view.TVRightPlayerName = Txt(root, "Right"); view.TVTitle = Txt(root, "Title");
            // A leftover title is planted so that the later check for an empty string proves
            // SetData clears it.
            view.TVTitle.Value = "old";
            var preview = view.PreviewView = new Node("Preview", root).AddComponent<RoundResultPreviewView>();
            preview.LeftPlayerValues = Values(preview.Node, "L"); preview.RightPlayerValues = Values(preview.Node, "R"); preview.ScoreNameValues = Values(preview.Node, "Names");

            // The six scores all differ, so a value in the wrong row or column fails the check.
            // The opponent's round score of 0 must appear as "0", not as a blank.
            view.SetData(new RoundResultViewData
            {
                MainPlayerOnHandScore = 12, MainPlayerRoundScore = 30, MainPlayerTotalScore = 145,
                OppponentPlayerOnHandScore = 7, OpponentPlayerRoundScore = 0, OpponentPlayerTotalScore = 98,
            });
            Assert.Equal(LocalizationUtils.ToText(StringID.You).ToUpperInvariant(), view.TVLeftPlayerName.Value);
            Assert.Equal(LocalizationUtils.ToText(StringID.Opp).ToUpperInvariant(), view.TVRightPlayerName.Value);
            Assert.Equal("", view.TVTitle.Value);
            Assert.Equal(new[] { "12", "30", "145" }, Row(preview.LeftPlayerValues));
            Assert.Equal(new[] { "7", "0", "98" }, Row(preview.RightPlayerValues));
            preview.SetScoreNames("Hand", "Round", "Total");
            Assert.Equal(new[] { "Hand", "Round", "Total" }, Row(preview.ScoreNameValues));

            // The header colour reaches the texts that are there (no versus text here).
            view.SetHeaderColor(Color.Hex("#123456"));
            Assert.Equal(Color.Hex("#123456"), view.TVLeftPlayerName.Color);
            Assert.Equal(Color.Hex("#123456"), view.TVTitle.Color);

            // Content colour: an empty list paints nothing and reports no content.
            preview.SetContentColor(Color.Hex("#654321"));
            Assert.False(preview.HasValidContent());
            Assert.Equal(Color.Hex("#654321"), preview.ContentColor);
            // The list holds a text from here on, so the next SetContentColor call has something
            // to paint and HasValidContent turns true.
            preview.Content.Add(preview.LeftPlayerValues.TVTotalScore);
            preview.SetContentColor(Color.Hex("#ABCDEF"));
            Assert.True(preview.HasValidContent());
            Assert.Equal(Color.Hex("#ABCDEF"), preview.LeftPlayerValues.TVTotalScore.Color);
        }

        [Fact]
        public void The_end_of_round_reason_shows_and_hides_only_on_a_change_and_a_hide_stops_the_show()
        {
            var root = new Node("Reason");
            root.AddComponent<Canvas>();
            var view = root.AddComponent<EndRoundReasonView>();
            var header = view.TVReason = new Node("Header", root).AddComponent<Vesk.UIKit.SectionHeaderView>();
            header.Title = Txt(header.Node, "Title");
            var content = new Node("Content", root);
            // Both animations work on the same root and content, which is why the test insists
            // that they do not play together.
            var (enter, exit) = ViewAnimations.FadeScale(root, content, 0.3f, 0.8f, "Reason");
            view.EnterAnimation = enter; view.ExitAnimation = exit;
            // The content starts hidden, so the first SetVisible(false) below is no change and
            // must not start the exit animation.
            content.SetActive(false);
            _host.Step();

            view.SetReason("Out of time");
            Assert.Equal("Out of time", header.Title.Value);
            view.SetVisible(false);
            Assert.False(enter.IsPlaying || exit.IsPlaying);
            view.SetVisible(true);
            Assert.True(enter.IsPlaying);
            _host.Step();
            // Showing what is already shown must leave the running enter animation alone and must
            // not start the exit.
            view.SetVisible(true);
            Assert.True(enter.IsPlaying && !exit.IsPlaying);
            // The hide comes while the enter animation is still playing, so it has to stop that
            // one before the exit takes over.
            view.SetVisible(false);
            Assert.False(enter.IsPlaying);
            Assert.True(exit.IsPlaying);
        }

        [Fact]
        public void A_thrown_score_waits_its_launch_time_then_flies_straight_and_shrinks_to_six_tenths()
        {
            var canvas = new Node("Canvas");
            canvas.AddComponent<Canvas>();
            var root = new Node("Manager", canvas);
            var manager = root.AddComponent<ScoreProjectileManager>();
            // The label waits 0.2 s and then flies for 0.5 s. The steps below look at it at 0.15
            // s, still waiting, and at 0.45 s, halfway through the flight time.
            manager.FlyTime = 0.5f; manager.LaunchTime = 0.2f;
            manager.SpawnPoint = new Node("Spawn", root);
            manager.SpawnPoint.Transform.LocalPosition = new Vector3(10, 20, 0);
            var template = new Node("Template", root);
            var view = template.AddComponent<ScoreProjectileView>();
            view.TVScore = Txt(template, "Score");
            // The template is switched off before the first step, so only the launched copy takes
            // part in the throw.
            template.SetActive(false);
            manager.ProjectileRef = view;
            _host.Step();

            var p = manager.Launch(25, new Vector3(110, 220, 0));
            Assert.Equal("+25", p.TVScore.Value);
            var start = p.Node.Transform.Position;
            Assert.Equal(new Vector3(10, 20, 0), start);
            _host.StepSeconds(0.15f);
            Assert.Equal(start, p.Node.Transform.Position);
            _host.StepSeconds(0.3f);
            var mid = p.Node.Transform.Position;
            // On the straight line from the start to the end, part of the way.
            Assert.True(mid.X > 10 && mid.X < 110);
            // From (10, 20) to (110, 220) the label moves 100 across and 200 up, so Y gains twice
            // what X gains: at X 60, Y would be 120. The check holds for any easing along the
            // line.
            Assert.Equal((mid.X - 10) * 2, mid.Y - 20, 1);
            Assert.True(p.Node.Transform.LocalScale.X < 1f && p.Node.Transform.LocalScale.X > 0.6f);
            Assert.True(_host.StepUntil(() => !p.Alive(), 120));
            Assert.True(view.Alive());
        }
    }
}

namespace Kavlo.Tests.GameScreen
{
    public class TotalScoreDialogTests
    {
        /// <summary>
        /// The position in this array pairs each variant with its score in Sheet, and the first six
        /// entries are the ones summed as the upper section, so reordering it changes both.
        /// </summary>
        static readonly Kavlo.Presentation.Model.Game.CombinationVariant[] Order =
        {
            Kavlo.Presentation.Model.Game.CombinationVariant.One, Kavlo.Presentation.Model.Game.CombinationVariant.Two, Kavlo.Presentation.Model.Game.CombinationVariant.Three,
            Kavlo.Presentation.Model.Game.CombinationVariant.Four, Kavlo.Presentation.Model.Game.CombinationVariant.Five, Kavlo.Presentation.Model.Game.CombinationVariant.Six,
            Kavlo.Presentation.Model.Game.CombinationVariant.ThreeKind, Kavlo.Presentation.Model.Game.CombinationVariant.FourKind, Kavlo.Presentation.Model.Game.CombinationVariant.FullHouse,
            Kavlo.Presentation.Model.Game.CombinationVariant.SmallStraight, Kavlo.Presentation.Model.Game.CombinationVariant.LargeStraight,
            Kavlo.Presentation.Model.Game.CombinationVariant.Kavlo, Kavlo.Presentation.Model.Game.CombinationVariant.Chance,
        };

        /// <summary>
        /// Needs at least thirteen scores, one for each entry of Order; with fewer the index runs
        /// out of range. The first six make the upper sum, which completes the section at 63:
        /// 3+6+9+12+15+18 is exactly 63 and gives progress 1, while 1 to 6 give 21 and a third.
        /// </summary>
        static BoardResults Sheet(int index, params int[] scores) => new BoardResults
        {
            IsMe = true, BoardIndex = index, OwnerID = "me",
            Results = Order.Select((c, i) => new Kavlo.Presentation.Model.Game.CombinationResult { Combination = c, Score = scores[i], IsConfirmed = true }).ToList(),
            UpperSectionSum = scores.Take(6).Sum(), IsUpperSectionCompleted = scores.Take(6).Sum() >= 63, UpperSectionProgress = scores.Take(6).Sum() / 63f,
        };

        /// <summary>
        /// Texts on inactive nodes are left out, so a row that exists but is switched off does not
        /// count as shown.
        /// </summary>
        static List<string> ShownTexts(Node root) =>
            root.GetComponentsInChildren<Text>().Where(t => t.Node.ActiveInHierarchy).Select(t => t.Value).ToList();

        [Fact]
        public void The_total_score_of_a_triples_game_shows_each_sheets_bonus_total_and_weighted_total_and_their_sum()
        {
            using var f = new GameScreenFixture(GameVariant.Triples);
            // The first sheet has 63 above, a bonus of 35 and 212 below, making 310. The second
            // has 21 and 80, making 101 without a bonus, and the third has 20. Weighted by 1, 2
            // and 3 they give 310 + 202 + 60 = 572.
            var me = new PlayerData
            {
                PlayerID = "me", IsMe = true, Score = 310 + 2 * 101 + 3 * 20,
                BoardsResults = new List<BoardResults>
                {
                    Sheet(0, 3, 6, 9, 12, 15, 18, 20, 25, 25, 30, 40, 50, 22),
                    Sheet(1, 1, 2, 3, 4, 5, 6, 10, 0, 25, 30, 0, 0, 15),
                    Sheet(2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 20),
                },
            };
            var data = new GameEventData { Game = GameVariant.Triples, GameEvent = GameEventVariant.GameOver, PlayersData = new List<PlayerData> { me } };
            var d = GameHistoryDialog.Show(data);
            f.Host.StepSeconds(0.6f);
            var shown = ShownTexts(d.Node);
            foreach (var expected in new[] { "35", "310", "101", "20", "×1 = 310", "×2 = 202", "×3 = 60" })
                Assert.Contains(expected, shown);
            // Only the end of the text is compared, because a label stands before the sum.
            Assert.Contains(shown, t => t.EndsWith(": 572", StringComparison.Ordinal));
        }

        [Fact]
        public void A_solo_total_shows_the_bonus_and_total_rows_without_weights()
        {
            using var f = new GameScreenFixture(GameVariant.Solo);
            // This is the second sheet of the triples test: its upper sum of 21 stays below 63, so
            // the bonus is 0 and the total remains 101.
            var me = new PlayerData { PlayerID = "me", IsMe = true, Score = 101, BoardsResults = new List<BoardResults> { Sheet(0, 1, 2, 3, 4, 5, 6, 10, 0, 25, 30, 0, 0, 15) } };
            var data = new GameEventData { Game = GameVariant.Solo, GameEvent = GameEventVariant.GameOver, PlayersData = new List<PlayerData> { me } };
            var d = GameHistoryDialog.Show(data);
            f.Host.StepSeconds(0.6f);
            var shown = ShownTexts(d.Node);
            Assert.Contains("101", shown);
            Assert.Contains("0", shown);
            Assert.DoesNotContain(shown, t => t.StartsWith("×1 = ", StringComparison.Ordinal));
            Assert.Contains(shown, t => t.EndsWith(": 101", StringComparison.Ordinal));
        }
    }
}
