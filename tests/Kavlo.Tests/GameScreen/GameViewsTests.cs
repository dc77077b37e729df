using System.Numerics;
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.Testing;
using Kavlo.UI.Game;
using Kavlo.UI.View.Kavlo;
using Vesk.Flow;
using State = Kavlo.UI.View.Kavlo.GameControllsView.GameControllsState;
using PCombination = Kavlo.Presentation.Model.Game.CombinationVariant;

namespace Kavlo.Tests.GameScreen
{
    public class DiceModelTests
    {
        [Fact]
        public void Each_side_rotation_turns_its_face_to_the_camera_and_opposite_faces_add_up_to_seven()
        {
            for (int face = 1; face <= 6; face++)
            {
                var towards = Vector3.Transform(DiceModel.FaceNormal(face), EulerMath.FromEuler(DiceModel.Sides[face]));
                Assert.True(Vector3.Distance(towards, Vector3.UnitZ) < 1e-4f, "face " + face);
                Assert.True(Vector3.Distance(DiceModel.FaceNormal(face), -DiceModel.FaceNormal(7 - face)) < 1e-4f);
            }
            // A closed convex mesh: every triangle faces outwards.
            var mesh = DiceModel.Mesh;
            for (int i = 0; i < mesh.Indices.Length; i += 3)
            {
                var a = mesh.Vertices[mesh.Indices[i]]; var b = mesh.Vertices[mesh.Indices[i + 1]]; var c = mesh.Vertices[mesh.Indices[i + 2]];
                var n = Vector3.Cross(b.Position - a.Position, c.Position - a.Position);
                Assert.True(Vector3.Dot(n, (a.Position + b.Position + c.Position) / 3f) > 0, "triangle " + i / 3 + " faces inwards");
            }
        }
    }

    public class DiceViewTests : IDisposable
    {
        readonly TestHost _host = new TestHost();
        public void Dispose() => _host.Dispose();

        DiceView3D Die()
        {
            var canvas = new Node("Canvas");
            canvas.AddComponent<Canvas>();
            var node = new Node("Die", canvas);
            node.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(100, 100));
            var r = node.AddComponent<MeshRenderer>();
            r.Mesh = DiceModel.Mesh;
            var d = node.AddComponent<DiceView3D>();
            d.DiceRenderer = r;
            _host.Step();
            return d;
        }

        [Fact]
        public void A_roll_to_the_face_already_shown_still_tumbles_a_full_turn_and_lands_exactly()
        {
            var d = Die();
            d.SetSide(4);
            var rest = d.Transform.LocalRotation;
            d.RotateTo(4, 0.3f);
            float worst = 1f;
            for (int i = 0; i < 30 && d.IsRotating; i++)
            {
                _host.Step();
                worst = MathF.Min(worst, MathF.Abs(Quaternion.Dot(rest, d.Transform.LocalRotation)));
            }
            Assert.False(d.IsRotating);
            Assert.True(worst < 0.7f, "the die never turned away from its face");
            Assert.True(MathF.Abs(Quaternion.Dot(rest, d.Transform.LocalRotation)) > 0.9999f);
            Assert.Equal(4, d.Side);
        }

        [Fact]
        public void A_new_roll_replaces_the_running_one_and_an_inactive_die_turns_at_once()
        {
            var d = Die();
            d.SetSide(1);
            d.RotateTo(2, 0.3f);
            _host.Frames(5);
            d.RotateTo(6, 0.3f);
            _host.StepSeconds(0.5f);
            Assert.True(MathF.Abs(Quaternion.Dot(EulerMath.FromEuler(DiceModel.Sides[6]), d.Transform.LocalRotation)) > 0.9999f);
            d.Node.SetActive(false);
            d.RotateTo(3, 0.3f);
            Assert.False(d.IsRotating);
            Assert.True(MathF.Abs(Quaternion.Dot(EulerMath.FromEuler(DiceModel.Sides[3]), d.Transform.LocalRotation)) > 0.9999f);
        }

        [Fact]
        public void The_headless_renderer_records_each_die_as_a_perspective_mesh_draw_inside_its_rectangle()
        {
            var d = Die();
            _host.Renderer.RecordMeshes = true;
            d.RotateTo(5, 0.3f);
            _host.Step();
            var draw = Assert.Single(_host.Renderer.MeshLog);
            Assert.Same(DiceModel.Mesh, draw.Mesh);
            var centre = new Vector2(_host.Renderer.Width / 2f, _host.Renderer.Height / 2f);
            Assert.True(draw.Viewport.Contains(centre));
            // The die's centre projects onto its rectangle's centre.
            var p = MeshShading.Project(draw, Vector3.Transform(Vector3.Zero, draw.Model));
            Assert.True(Vector2.Distance(p, centre) < 1f);
        }
    }

    public class GameControlsLayoutTests : IDisposable
    {
        readonly TestHost _host = new TestHost();
        public void Dispose() => _host.Dispose();

        [Fact]
        public void Roll_then_roll_and_play_slides_roll_aside_and_grows_play_then_play_alone_hides_roll()
        {
            var scene = GameScene.Build(new Node("Game"));
            var c = scene.MainPlayerView.PlayerControlls.GameControlls;
            scene.MainPlayerView.PlayerControlls.Content.SetActive(true);
            _host.Step();
            Assert.True(c.BtnRoll.Node.ActiveSelf);
            Assert.False(c.BtnPlay.Node.ActiveSelf);
            c.SetState(State.RollnPlay);
            Assert.True(c.BtnPlay.Node.ActiveSelf);
            _host.StepSeconds(0.5f);
            Assert.Equal(c.RollnPlayStateProperties.BtnRollState.EndPosition, c.BtnRoll.RectTransform.AnchoredPosition);
            Assert.Equal(c.RollnPlayStateProperties.BtnPlayState.EndSize, c.BtnPlay.RectTransform.SizeDelta);
            c.SetState(State.Play);
            Assert.True(c.BtnRoll.Node.ActiveSelf, "hidden only at the end of its shrink");
            _host.StepSeconds(0.5f);
            Assert.False(c.BtnRoll.Node.ActiveSelf);
            // While hidden the layout applies at once.
            scene.MainPlayerView.PlayerControlls.Content.SetActive(false);
            c.SetState(State.BonusRollnPlay);
            Assert.True(c.BtnBonusRoll.Node.ActiveSelf);
            Assert.Equal(Vector3.One, c.BtnBonusRoll.RectTransform.LocalScale);
        }

        [Fact]
        public void A_button_that_cannot_be_tapped_reports_no_tap()
        {
            var scene = GameScene.Build(new Node("Game"));
            var b = scene.MainPlayerView.PlayerControlls.GameControlls.BtnRoll;
            scene.MainPlayerView.PlayerControlls.Content.SetActive(true);
            int taps = 0;
            b.OnClick = _ => taps++;
            _host.Step();
            b.SetInteractable(false);
            b.SelfButton.Press();
            b.SetInteractable(true);
            b.SelfButton.Press();
            Assert.Equal(1, taps);
        }
    }

    public class GameViewDataTests
    {
        static PlayerData Player(string id, bool me, bool active, int score, params (PCombination c, int s)[] results) => new PlayerData
        {
            PlayerID = id, IsMe = me, IsActivePlayer = active, Score = score, RollsRemains = 1,
            RollResults = results.Select(r => new CombinationResult { Combination = r.c, Score = r.s }).ToList(),
            DicesCombination = Enumerable.Range(0, 5).Select(_ => new DiceState { Side = 4 }).ToList(),
        };

        static GameEventData Event(GameVariant game, GameActionVariant action, string instigator, params PlayerData[] players) => new GameEventData
        {
            Game = game, GameEvent = GameEventVariant.GameAction,
            Action = new GameActionData { ActionVariant = action, InstigatorID = instigator, IsMe = instigator == "me" },
            BestResult = new PlayerData { Score = 77 }, PlayersData = players.ToList(),
        };

        [Theory]
        [InlineData(GameVariant.Solo, 1)]
        [InlineData(GameVariant.Triples, 3)]
        public void Alone_the_opponent_score_is_the_best_result_and_triples_plays_three_columns(GameVariant game, int columns)
        {
            var d = new GameViewData(Event(game, GameActionVariant.Roll, "me", Player("me", true, true, 12)));
            Assert.Null(d.OpponentPlayerData);
            Assert.Null(d.OpponentPlayerDices);
            Assert.Equal(77, d.OpponentPlayerScore);
            Assert.Equal(columns, d.PlayableColumnsCount);
            Assert.Equal(State.RollnPlay, d.ActivePlayerControllsState);
            Assert.False(d.IsActivePlayerChanged);
        }

        [Theory]
        [InlineData(GameActionVariant.Roll, true)]
        [InlineData(GameActionVariant.BonusRoll, true)]
        [InlineData(GameActionVariant.ToggleDice, false)]
        [InlineData(GameActionVariant.ReRoll, false)]
        [InlineData(GameActionVariant.Play, false)]
        public void Only_a_roll_or_a_bonus_roll_makes_five_of_a_kind(GameActionVariant action, bool kavlo)
        {
            var d = new GameViewData(Event(GameVariant.Solo, action, "me", Player("me", true, true, 0, (PCombination.Kavlo, 50))));
            Assert.Equal(kavlo, d.IsCompletedKavlo);
        }

        [Fact]
        public void After_the_last_play_nobody_is_active_and_the_opponents_play_passes_the_turn()
        {
            var end = new GameViewData(Event(GameVariant.Classic, GameActionVariant.Play, "me", Player("me", true, false, 200), Player("bot", false, false, 180)));
            Assert.True(end.IsNoActivePlayers);
            Assert.Equal("bot", end.ActivePlayerData.PlayerID);
            var solo = new GameViewData(Event(GameVariant.Solo, GameActionVariant.Play, "me", Player("me", true, false, 200)));
            Assert.Null(solo.ActivePlayerData);
            Assert.Equal(State.Roll, solo.ActivePlayerControllsState);
            Assert.False(solo.IsActivePlayerChanged);
            var botPlay = new GameViewData(Event(GameVariant.Classic, GameActionVariant.Play, "bot", Player("me", true, true, 10), Player("bot", false, false, 20)));
            Assert.True(botPlay.IsActivePlayerChanged);
            Assert.Equal("bot", botPlay.InstigatorPlayerData.PlayerID);
        }
    }

    public class GameScreenSafetyTests
    {
        [Theory]
        [InlineData(0, 1, 1f)]
        [InlineData(0, 5, 1f)]
        [InlineData(4, 5, 0f)]
        [InlineData(2, 5, 0.5f)]
        [InlineData(7, 21, 0.65f)]
        public void The_row_position_has_a_value_for_a_single_row_and_divides_as_a_fraction(int row, int rows, float expected)
            => Assert.Equal(expected, ActiveTournamentDialog.RowPosition(row, rows), 3);

        [Theory]
        [InlineData("gb", "gb")]
        [InlineData("GB", "GB")]
        [InlineData("../../etc", null)]
        [InlineData("zz", null)]
        [InlineData(null, null)]
        public void Country_codes_come_only_from_our_flags(string code, string expected) => Assert.Equal(expected, PeerValues.Country(code));

        [Theory]
        [InlineData("https://example.org/a.png", "https://example.org/a.png")]
        [InlineData("vesk_avatar_3", "vesk_avatar_3")]
        [InlineData("vesk_avatar_99", null)]
        [InlineData("file:///etc/passwd", null)]
        [InlineData("javascript:alert(1)", null)]
        [InlineData("../VeskAvatars/x", null)]
        [InlineData("http://127.0.0.1:8080/a.png", null)]
        [InlineData("http://169.254.169.254/latest/meta-data/", null)]
        [InlineData("https://localhost/a.png", null)]
        [InlineData("http://[::1]/a.png", null)]
        public void Avatars_are_our_pictures_or_web_addresses(string path, string expected) => Assert.Equal(expected, PeerValues.Avatar(path));

        [Fact]
        public void Names_lose_control_characters_and_markup_and_stay_short()
        {
            Assert.Equal("Eve", PeerValues.Name("\u0007Eve\n"));
            Assert.Equal("colorred", PeerValues.Name("<color=red>").Replace("=", ""));
            Assert.Equal(PeerValues.MaxNameLength, PeerValues.Name(new string('x', 200)).Length);
            // Names that would reorder or hide text around them, or pile marks over the rows below.
            Assert.Equal("evilgnp.exe", PeerValues.Name("evil‮gnp.exe"));
            Assert.Equal("zerowidth", PeerValues.Name("zero​width﻿"));
            Assert.Equal("", PeerValues.Name("﻿"));
            Assert.Equal("Ź́́", PeerValues.Name("Z" + new string('́', 25)));
            Assert.Null(PeerValues.EmojiName("../x"));
        }
    }

    public class PassingMessageTests
    {
        [Fact]
        public void Toasts_show_two_at_a_time_stay_their_time_and_free_their_place_as_they_start_to_leave()
        {
            using var f = new GameScreenFixture(GameVariant.Solo);
            var m = f.Scene.Messager;
            List<Kavlo.UI.View.ConsoleMessageView> Toasts() => f.Host.All<Kavlo.UI.View.ConsoleMessageView>().Where(t => t != m.MessageViewRef && t.Alive()).ToList();
            m.SetEnabled(true);
            foreach (var text in new[] { "one", "two", "three" }) m.ShowMessage(text, 1.5f);
            Assert.Equal(2, m.CurrentMessages);
            Assert.True(m.QueueIsFull);
            f.Host.StepSeconds(0.5f);
            var shown = Toasts();
            Assert.Equal(new[] { "one", "two" }, shown.Select(t => t.MessageText.Texts[0].Value).OrderBy(x => x));
            Assert.All(shown, t => Assert.True(t.Node.ActiveInHierarchy));
            Assert.Equal(2, m.CurrentMessages);
            Assert.True(f.Host.StepUntil(() => m.CurrentMessages == 0, 1200), "the toasts never left");
            Assert.Equal(2, Toasts().Count); // still playing out
            Assert.True(f.Host.StepUntil(() => Toasts().Count == 0, 1200), "the toasts were never destroyed");
            m.SetEnabled(false);
            m.ShowMessage("off", 1f);
            Assert.Equal(0, m.CurrentMessages);
        }

        [Fact]
        public void A_chat_bubble_shows_its_text_for_its_time_then_goes_and_clearing_takes_it_at_once()
        {
            using var f = new GameScreenFixture(GameVariant.Classic);
            var flow = f.Scene.ChatFlow;
            flow.ShowMessage(true, "Hello");
            var bubble = flow.ActiveMessage;
            Assert.NotNull(bubble);
            Assert.NotSame(flow.LeftMessageRef, bubble);
            Assert.Equal("Hello", bubble.Message.Value);
            f.Host.StepSeconds(flow.MessagesDuration * 0.6f);
            Assert.Same(bubble, flow.ActiveMessage);
            Assert.True(bubble.Node.ActiveInHierarchy);
            Assert.True(f.Host.StepUntil(() => flow.ActiveMessage == null, 1200), "the bubble never went");
            f.Host.Step();
            Assert.False(bubble.Alive());

            flow.ShowMessage(false, "Again");
            var second = flow.ActiveMessage;
            f.Host.StepSeconds(0.3f);
            flow.Clear();
            Assert.Null(flow.ActiveMessage);
            f.Host.StepSeconds(flow.MessagesDuration + 1f);
            Assert.False(second.Alive());
            Assert.Null(flow.ActiveMessage);
        }
    }

    public class ResultDialogTests
    {
        [Fact]
        public void The_tournament_dialog_builds_the_rows_flies_the_player_up_and_counts_down_in_real_seconds()
        {
            using var f = new GameScreenFixture(GameVariant.Solo);
            var now = new DateTime(2026, 12, 27, 18, 0, 0, DateTimeKind.Utc);
            Kavlo.Testing.TestGame.Context.Clock = new Kavlo.Testing.TestClock(now);
            ((IEmitter<LeaderboardHistory>)f.ViewModel.GetActiveTournamentHistory()).Accept(TournamentFixture.History(12, 7, rows: 25));
            ((IEmitter<LeaderboardData>)f.ViewModel.GetActiveTournamentState()).Accept(new LeaderboardData { ResetTime = now.AddSeconds(3.5) });
            var (mapped, oldIndex, newIndex) = Kavlo.UI.Mapper.ViewDataMapper.MapLeaderboardHistoryData(TournamentFixture.History(12, 7, rows: 25));
            int rows = mapped.Count;
            Assert.True(oldIndex > newIndex && newIndex >= 0);
            var d = ActiveTournamentDialog.Show();
            Assert.True(f.Host.StepUntil(() => d.ItemViews.Count > 0, 120));
            Assert.Equal(10, d.ItemViews.Count);
            f.Host.Step();
            Assert.Equal(20, d.ItemViews.Count);
            Assert.True(f.Host.StepUntil(() => d.ItemViews.Count == rows, 3), "rows are built 10 a frame");
            Assert.True(f.Host.StepUntil(() => d.LastFlightTime > 0, 120));
            Assert.Equal(MathF.Sqrt((oldIndex - newIndex) * 0.2f), d.LastFlightTime, 3);
            f.Host.StepSeconds(6f);
            Assert.Equal(new long[] { 3, 2, 1, 0, -1 }, d.TickerValues);
            Assert.True(d.ScrollView.Vertical, "scrolling comes back after the flight");
            Assert.False(d.PBLoader.ActiveSelf);
            // A later history (the backend's answer) is not shown again.
            ((IEmitter<LeaderboardHistory>)f.ViewModel.GetActiveTournamentHistory()).Accept(TournamentFixture.History(3, 1));
            f.Host.Frames(5);
            Assert.Equal(rows, d.ItemViews.Count);
        }

        public static IEnumerable<object[]> ResultButtons() =>
            from awards in new[] { true, false } from newGame in new[] { false, true } select new object[] { awards, newGame };

        // New game stays on this screen, so the dialog leaves as it came; the main menu leaves the screen, so it slides away.
        [Theory]
        [MemberData(nameof(ResultButtons))]
        public void Both_result_dialogs_close_with_the_tapped_button_and_leave_the_way_it_leads(bool awards, bool newGame)
        {
            using var f = new GameScreenFixture(GameVariant.Solo);
            Vesk.Dialogs.Example.AbstractDialog d = awards ? Kavlo.UI.AwardDetails.ActiveAwardDialog.Show() : ActiveTournamentDialog.Show();
            Assert.True(f.Host.StepUntil(() => d.MainInAnimator.Alive() && !d.MainInAnimator.IsPlaying, 600), "the dialog never finished opening");
            object dismissed = null;
            d.SetOnDismissAction(dc => dismissed = dc.Result);
            var (mainMenu, startNew, offScreen) = d is Kavlo.UI.AwardDetails.ActiveAwardDialog a
                ? (a.BtnMainMenu, a.BtnStartNewGame, a.ExitOfScreenAnimation)
                : (((ActiveTournamentDialog)d).BtnMainMenu, ((ActiveTournamentDialog)d).BtnStartNewGame, ((ActiveTournamentDialog)d).ExitOfScreenAnimation);
            f.Tap((newGame ? startNew : mainMenu).Node);
            Assert.True(d.Sleeping);
            Assert.Equal(!newGame, offScreen.IsPlaying);
            Assert.Equal(newGame, d.MainOutAnimator.IsPlaying);
            Assert.True(f.Host.StepUntil(() => !d.Alive(), 600), "the dialog never closed");
            object expected = awards
                ? newGame ? Kavlo.UI.AwardDetails.ActiveAwardDialog.DialogResult.StartNewGame : Kavlo.UI.AwardDetails.ActiveAwardDialog.DialogResult.MainMenu
                : newGame ? ActiveTournamentDialog.DialogResult.StartNewGame : ActiveTournamentDialog.DialogResult.MainMenu;
            Assert.Equal(expected, dismissed);
        }

        [Fact]
        public void The_award_dialog_lists_the_granted_awards_once_clears_them_and_opens_a_tapped_one()
        {
            using var f = new GameScreenFixture(GameVariant.Solo);
            var granted = new List<Achievement>
            {
                new Achievement { InstanceID = "i1", RewardPath = "FirstWeekly", RewardName = "First of the week", RewardDescription = "Best this week", ItemCount = 1 },
                new Achievement { InstanceID = "i2", RewardPath = "TopTenMonthly", RewardName = "Top ten", RewardDescription = "Top ten this month", ItemCount = 3 },
            };
            var history = (IEmitter<List<Achievement>>)f.ViewModel.GetAchievementHistory();
            history.Accept(granted);
            var d = Kavlo.UI.AwardDetails.ActiveAwardDialog.Show();
            Assert.True(f.Host.StepUntil(() => d.AchievementsAdapter?.ViewInstances.Count(v => v.Node.ActiveInHierarchy) == 2, 600), "the awards were never listed");
            Assert.False(d.EmptyViewAchievements.ActiveSelf);
            List<Achievement> now = null;
            using (f.ViewModel.GetAchievementHistory().Subscribe(l => now = l)) Assert.Empty(now);
            // The cleared list that follows does not empty the dialog.
            f.Host.Frames(3);
            Assert.Equal(2, d.AchievementsAdapter.ViewInstances.Count(v => v.Node.ActiveInHierarchy));
            Assert.True(f.Host.StepUntil(() => !d.MainInAnimator.IsPlaying, 600));
            f.Tap(d.AchievementsAdapter.ViewInstances[1].Node);
            Assert.True(f.Host.StepUntil(() => f.Host.All<Kavlo.UI.AwardDetails.AwardDetailsDialog>().Any(), 600), "a tapped award opened nothing");
            Assert.Equal("Top ten", f.Host.All<Kavlo.UI.AwardDetails.AwardDetailsDialog>().Single().RewardName);
        }

        [Fact]
        public void The_history_dialog_shows_two_columns_of_the_finished_sheet_and_nothing_can_be_played()
        {
            using var f = new GameScreenFixture(GameVariant.Solo);
            f.Tap(f.MainControls.BtnRoll.Node); f.WaitIdle();
            f.Tap(f.Scene.Board.Columns[0].CombinationCells[12].Node);
            f.Tap(f.MainControls.BtnPlay.Node); f.WaitIdle();
            var last = f.ViewModel.OnGameEvent() as Vesk.Flow.Generic.DistributionChannel<GameEventData>;
            var d = GameHistoryDialog.Show(last.GetValue());
            f.Host.Frames(3);
            Assert.True(d.Board.Columns[0].IsVisible && d.Board.Columns[1].IsVisible && !d.Board.Columns[2].IsVisible);
            Assert.All(d.Board.Columns, c => Assert.False(c.IsPlayable));
            Assert.Equal(BoardCellView.CellState.Confirmed, d.Board.Columns[0].CombinationCells[12].State);
        }
    }
}
