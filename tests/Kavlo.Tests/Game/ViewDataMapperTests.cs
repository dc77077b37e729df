/*
 * Pins down what ViewDataMapper makes of game and leaderboard data: button states, box numbering,
 * countdown texts, names, board columns and the rows of the rank animation. The mapper is called
 * statically with hand-built input, so no test needs a running game. Player builds the sheets for
 * the board tests; Row, Board and History build the ranking for the animation tests. Board states
 * are produced either fresh by GetBoardState or by refilling a kept one with FillBoardState, and
 * Show turns both into text for comparison. Expected texts go through T, the same localization
 * lookup, so they are not tied to one language.
 */
using Kavlo.Presentation.Mapper;
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Model.Game;
using Kavlo.UI.Mapper;
using Kavlo.UI.Model;
using Vesk.Localizations;
using static Kavlo.UI.View.Kavlo.GameControllsView;
using PCombination = Kavlo.Presentation.Model.Game.CombinationVariant;
using UICombination = Kavlo.UI.Model.CombinationVariant;

namespace Kavlo.Tests.Game
{
    public class ViewDataMapperTests
    {
        /// <summary>
        /// The rolls left decide first, and the two flags count only once none are left. With 0
        /// rolls the bonus wins over the reroll, as the row with both flags set shows, and with
        /// neither flag only Play remains. A negative count behaves like 0.
        /// </summary>
        [Theory]
        [InlineData(3, true, true, GameControllsState.Roll)]
        [InlineData(2, false, false, GameControllsState.RollnPlay)]
        [InlineData(1, true, true, GameControllsState.RollnPlay)]
        [InlineData(0, true, true, GameControllsState.BonusRollnPlay)]
        [InlineData(0, false, true, GameControllsState.ReRollnPlay)]
        [InlineData(0, false, false, GameControllsState.Play)]
        [InlineData(-1, false, false, GameControllsState.Play)]
        public void Controls_follow_the_rolls_left_then_the_extra_rolls(int rolls, bool bonus, bool reroll, GameControllsState expected) =>
            Assert.Equal(expected, ViewDataMapper.GetGameControllsState(rolls, bonus, reroll));

        /// <summary>
        /// None and a number with no matching box both fall back to One, so a caller cannot tell
        /// from the result that no box was chosen and has to check for None beforehand.
        /// </summary>
        [Theory]
        [InlineData(UICombination.None, PCombination.One)]
        [InlineData(UICombination.One, PCombination.One)]
        [InlineData(UICombination.Two, PCombination.Two)]
        [InlineData(UICombination.Kavlo, PCombination.Kavlo)]
        [InlineData((UICombination)14, PCombination.One)]
        public void Sheet_boxes_map_to_presentation(UICombination ui, PCombination expected) =>
            Assert.Equal(expected, ViewDataMapper.MapCombinationVariant(ui));

        /// <summary>
        /// The opposite direction has the same fallback: the cast value 13 comes back as One
        /// instead of throwing.
        /// </summary>
        [Theory]
        [InlineData(PCombination.One, UICombination.One)]
        [InlineData(PCombination.Chance, UICombination.Chance)]
        [InlineData(PCombination.Kavlo, UICombination.Kavlo)]
        [InlineData((PCombination)13, UICombination.One)]
        public void Presentation_boxes_map_to_the_sheet(PCombination p, UICombination expected) =>
            Assert.Equal(expected, ViewDataMapper.MapCombinationVariant(p));

        /// <summary>
        /// Index 0 is the picture for no box, and an unknown value such as 20 gets it too. Real
        /// boxes start at 1, so an index is one more than the box's place in a column: Kavlo has
        /// index 12 here and is cell 11 in the Classic board test.
        /// </summary>
        [Theory]
        [InlineData(UICombination.None, 0)]
        [InlineData(UICombination.One, 1)]
        [InlineData(UICombination.LargeStraight, 11)]
        [InlineData(UICombination.Kavlo, 12)]
        [InlineData(UICombination.Chance, 13)]
        [InlineData((UICombination)20, 0)]
        public void Box_pictures_put_Kavlo_before_Chance(UICombination box, int index) =>
            Assert.Equal(index, ViewDataMapper.MapCombinationToIndex(box));

        [Fact]
        public void A_combination_is_valid_only_with_five_rolled_dice_and_five_holds()
        {
            // The null-conditional calls let a null array through as a null list, which the
            // missing-holds case below relies on.
            Combination Make(int[] d, bool[] l) => new Combination { Dices = d?.ToList(), Locked = l?.ToList() };
            var five = new[] { false, false, false, false, false };
            Assert.True(Make(new[] { 1, 2, 3, 4, 5 }, five).IsValid);
            // Four dice with four holds agree with each other and still fail, so the count itself
            // must be five; equal lengths are not enough.
            Assert.False(Make(new[] { 1, 2, 3, 4 }, five.Take(4).ToArray()).IsValid);
            // A side of 0 stands for a die not rolled yet, and one such die makes the whole
            // combination invalid.
            Assert.False(Make(new[] { 1, 2, 0, 4, 5 }, five).IsValid);
            Assert.False(Make(new[] { 1, 2, 3, 4, 5 }, null).IsValid);
            // One list of dice becomes two parallel lists in the same order, so index i in both
            // describes the same die. The second die leaves Locked unset and must arrive as false.
            var mapped = ViewDataMapper.MapGameCombination(new List<DiceState> { new() { Side = 3, Locked = true }, new() { Side = 4 } });
            Assert.Equal(new[] { 3, 4 }, mapped.Dices);
            Assert.Equal(new[] { true, false }, mapped.Locked);
        }

        static string T(StringID id) => LocalizationUtils.ToText(id);

        [Theory]
        [InlineData(0)]
        [InlineData(-5)]
        public void No_time_left_shows_the_processing_text(int seconds) =>
            Assert.Equal(T(StringID.ProcessingResults), ViewDataMapper.MapLeaderboardTimeToString(seconds));

        /// <summary>
        /// The hour part is left out entirely below one hour and is not padded, while minutes and
        /// seconds always have two digits. Hours run past a day: 89999 = 24 * 3600 + 59 * 60 + 59,
        /// which shows 24 hours, not one day.
        /// </summary>
        [Theory]
        [InlineData(59, "", 0, 59)]
        [InlineData(3600, "1", 0, 0)]
        [InlineData(89999, "24", 59, 59)]
        public void Below_90000_seconds_the_countdown_shows_minutes_and_seconds(int seconds, string hours, int min, int sec)
        {
            string expected = (hours == "" ? "" : hours + T(StringID.aHour) + " ") + min.ToString("00") + T(StringID.aMin) + " " + sec.ToString("00") + T(StringID.aSec);
            Assert.Equal(expected, ViewDataMapper.MapLeaderboardTimeToString(seconds));
        }

        /// <summary>
        /// 90000 is 25 hours, the first value shown as days: 1 day and 1 hour. One second short of
        /// two days gives 1 day and 23 hours, so the leftover minutes and seconds are dropped, not
        /// rounded up.
        /// </summary>
        [Theory]
        [InlineData(90000, 1, 1)]
        [InlineData(2 * 86400 - 1, 1, 23)]
        public void From_90000_seconds_the_countdown_shows_days_and_hours(int seconds, int days, int hours) =>
            Assert.Equal(days + T(StringID.aDay) + " " + hours + T(StringID.aHour), ViewDataMapper.MapLeaderboardTimeToString(seconds));

        /// <summary>
        /// Replacement goes by UTF-16 unit, so the length of a name stays the same. The emoji is a
        /// surrogate pair and turns into two stars, while the combining keycap mark is a single
        /// unit and turns into one.
        /// </summary>
        [Theory]
        [InlineData("Player42", "Player42")]
        [InlineData("a\tb", "a*b")]
        [InlineData("hi\U0001F600", "hi**")]
        [InlineData("1\u20E3", "1*")]
        public void Names_lose_control_characters_and_symbols(string name, string expected) =>
            Assert.Equal(expected, ViewDataMapper.MapEmojiToNormalize(name));

        /// <summary>
        /// Builds a player whose sheets each have the first box confirmed with 3 points and the
        /// others open. RollResults starts empty, so a test that wants potential scores adds them
        /// itself.
        /// </summary>
        static PlayerData Player(string id, bool me, bool active, bool best = false, int sheets = 1)
        {
            var mapper = new GameDataMapper();
            var p = new PlayerData { PlayerID = id, IsMe = me, IsActivePlayer = active, IsBestResult = best, BoardsResults = new List<BoardResults>(), RollResults = new List<Kavlo.Presentation.Model.Game.CombinationResult>() };
            for (int s = 0; s < sheets; s++)
            {
                // Each sheet gets its own result objects; sharing them would let a change to one
                // sheet show up in the others.
                var results = mapper.DicesCombinations.Select(c => new Kavlo.Presentation.Model.Game.CombinationResult { Combination = c }).ToList();
                results[0].IsConfirmed = true;
                results[0].Score = 3;
                // The upper sum grows by one per sheet (3, 4, 5), which lets a test see which
                // sheet ended up in which column.
                p.BoardsResults.Add(new BoardResults { Results = results, UpperSectionSum = 3 + s, UpperSectionProgress = (3 + s) / 63f });
            }
            return p;
        }

        [Fact]
        public void A_Classic_board_shows_own_sheet_opponent_and_best_with_potential_scores_on_request()
        {
            var me = Player("me", true, true);
            // Two is open on the sheet but scores 4 with the current dice, so it is the one cell
            // whose value depends on the flag passed to GetBoardState.
            me.RollResults.Add(new Kavlo.Presentation.Model.Game.CombinationResult { Combination = PCombination.Two, Score = 4 });
            var e = new GameEventData { Game = GameVariant.Classic, PlayersData = new List<PlayerData> { me, Player("bot", false, false) }, BestResult = Player("me", true, false, best: true) };

            var state = ViewDataMapper.GetBoardState(e, true);
            Assert.Equal(new[] { T(StringID.You), T(StringID.Opp), T(StringID.Best) }, state.ColumnStates.Select(c => c.ColumnName));
            // Activity follows each player's own IsActivePlayer flag, and the best result was
            // built with it off.
            Assert.Equal(new[] { true, false, false }, state.ColumnStates.Select(c => c.IsActiveColumn));
            var cells = state.ColumnStates[0].CellStates;
            Assert.Equal(13, cells.Count);
            // Cell 0 comes from the confirmed sheet and cell 1 from the roll results, which is why
            // only the first counts as confirmed. An open box with no roll result has the score
            // -1, keeping it apart from a real score of 0.
            Assert.Equal((UICombination.One, 3, true), (cells[0].Combination, cells[0].Score, cells[0].IsConfirmed));
            Assert.Equal((UICombination.Two, 4, false), (cells[1].Combination, cells[1].Score, cells[1].IsConfirmed));
            Assert.Equal(-1, cells[2].Score);  // not in the roll results
            Assert.Equal(UICombination.Kavlo, cells[11].Combination);
            Assert.Equal(3, state.ColumnStates[0].BonusState.CurrentScore);

            // Without the flag the same event hides the potential 4, and the cell falls back to -1
            // like any other open box.
            var plain = ViewDataMapper.GetBoardState(e, false);
            Assert.Equal(-1, plain.ColumnStates[0].CellStates[1].Score);
        }

        [Fact]
        public void Solo_leaves_the_third_column_empty_Triples_names_sheets_and_marks_none_active()
        {
            // Solo fills two columns, the own sheet and the best result. The array still has three
            // entries, so code that walks the columns needs no special case for the game variant.
            var solo = new GameEventData { Game = GameVariant.Solo, PlayersData = new List<PlayerData> { Player("me", true, true) }, BestResult = Player("me", true, false, best: true) };
            var s = ViewDataMapper.GetBoardState(solo, true);
            Assert.Equal(3, s.ColumnStates.Length);
            Assert.Empty(s.ColumnStates[2].CellStates);
            Assert.Null(s.ColumnStates[2].ColumnName);

            // A best result without any sheets, as before a first record, must give a column with
            // an empty cell list and not an exception.
            var noBest = new GameEventData { Game = GameVariant.Solo, PlayersData = solo.PlayersData, BestResult = new PlayerData() };
            Assert.Empty(ViewDataMapper.GetBoardState(noBest, true).ColumnStates[1].CellStates);

            // All three columns belong to the player's own sheets, so the best result passed here
            // gets no column. None is marked active although the player is, since no single sheet
            // is the one in turn.
            var triples = new GameEventData { Game = GameVariant.Triples, PlayersData = new List<PlayerData> { Player("me", true, true, sheets: 3) }, BestResult = Player("me", true, false, best: true) };
            var t = ViewDataMapper.GetBoardState(triples, true);
            Assert.Equal(new[] { "x1", "x2", "x3" }, t.ColumnStates.Select(c => c.ColumnName));
            Assert.All(t.ColumnStates, c => Assert.False(c.IsActiveColumn));
            Assert.Equal(new[] { 3, 4, 5 }, t.ColumnStates.Select(c => c.BonusState.CurrentScore));
        }

        /// <summary>
        /// Flattens a state to text so that two separate objects compare by content, and a failure
        /// shows the differing cell. A field left out here is not compared, so a new field of the
        /// state has to be added to be covered.
        /// </summary>
        static string Show(BoardState s) => string.Join(" | ", s.ColumnStates.Select(c =>
            c.ColumnName + " " + c.IsActiveColumn + " " + c.BonusState.CurrentScore + "/" + c.BonusState.Progress + "/" + c.BonusState.IsCompleted + ": "
            + string.Join(",", c.CellStates.Select(x => x.Combination + "=" + x.Score + (x.IsConfirmed ? "!" : "")))));

        [Fact]
        public void A_kept_state_refilled_event_after_event_shows_what_a_fresh_one_shows_and_allocates_nothing()
        {
            var me = Player("me", true, true);
            me.RollResults.Add(new Kavlo.Presentation.Model.Game.CombinationResult { Combination = PCombination.Two, Score = 4 });
            var best = Player("me", true, false, best: true);
            // Only this column has a completed bonus, so a refill that forgets to reset the flag
            // shows up in the next event.
            best.BoardsResults[0].IsUpperSectionCompleted = true;
            var classic = new GameEventData { Game = GameVariant.Classic, PlayersData = new List<PlayerData> { me, Player("bot", false, false) }, BestResult = best };
            var solo = new GameEventData { Game = GameVariant.Solo, PlayersData = new List<PlayerData> { Player("me", true, true) }, BestResult = new PlayerData() };
            var triples = new GameEventData { Game = GameVariant.Triples, PlayersData = new List<PlayerData> { Player("me", true, true, sheets: 3) } };
            var shortSheet = Player("me", true, false);
            // Keeps 5 of the 13 results. Refilling after a full sheet must drop the 8 surplus
            // cells from view.
            shortSheet.BoardsResults[0].Results.RemoveRange(5, 8);
            var fewer = new GameEventData { Game = GameVariant.Classic, PlayersData = new List<PlayerData> { shortSheet } };
            // The order matters: larger boards are followed by smaller ones, and a null event sits
            // between two full ones, so leftovers of the previous fill would appear in the
            // comparison. Triples has no best result and the short Classic event has neither
            // opponent nor best.
            var events = new[] { classic, solo, triples, fewer, classic, null, triples, solo };

            var kept = new BoardState();
            foreach (var e in events)
                foreach (bool apply in new[] { true, false })
                    Assert.Equal(Show(ViewDataMapper.GetBoardState(e, apply)), Show(ViewDataMapper.FillBoardState(kept, e, apply)));

            // Once its cells exist, mapping a roll into it makes no garbage.
            ViewDataMapper.FillBoardState(kept, classic, true);
            // The counter covers this thread only, so tests running in parallel do not disturb it.
            // The ten fills alternate between Classic and Triples, and each variant occurs with
            // potential scores on and off. The loop above has already grown the kept state to its
            // largest size.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 10; i++) ViewDataMapper.FillBoardState(kept, i % 2 == 0 ? classic : triples, i % 3 == 0);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // Leaderboard rows for the rank animation.

        static LeaderboardUser Row(int position, int score, bool me = false) =>
            new LeaderboardUser { Position = position, Score = score, User = new UserProfile { UserName = "u" + position, IsMe = me } };

        /// <summary>
        /// Scores fall as positions rise, so the rows are in rank order. Main is the very object
        /// found in Users, which the Assert.Same checks depend on; with an own position that is not
        /// listed it is null.
        /// </summary>
        static LeaderboardData Board(int mePosition, params int[] positions)
        {
            var users = positions.Select(p => Row(p, 100 - p, p == mePosition)).ToList();
            return new LeaderboardData { Users = users, NearbyPlayers = new LeaderboardUserNearbyPlayers { Main = users.FirstOrDefault(u => u.User.IsMe) } };
        }

        /// <summary>
        /// Boards go in from oldest to newest. The random users all have position 0, so the
        /// positions 9, 11 and 12 expected of filler rows have to be assigned by the mapper.
        /// </summary>
        static LeaderboardHistory History(params LeaderboardData[] boards)
        {
            var h = new LeaderboardHistory { RandomUsers = new List<LeaderboardUser> { Row(0, 0), Row(0, 0), Row(0, 0) } };
            foreach (var b in boards) h.Add(b);
            return h;
        }

        [Fact]
        public void An_empty_or_single_history_has_no_animation()
        {
            // An index of -1 means there is no row to animate from or to. With a single board the
            // rows are still its users, so the list can be shown without movement.
            var (rows, o, n) = ViewDataMapper.MapLeaderboardHistoryData(new LeaderboardHistory());
            Assert.Equal((0, -1, -1), (rows.Count, o, n));
            var board = Board(2, 1, 2, 3);
            (rows, o, n) = ViewDataMapper.MapLeaderboardHistoryData(History(board));
            Assert.Equal(board.Users, rows);
            Assert.Equal((-1, -1), (o, n));
        }

        [Fact]
        public void An_unchanged_place_points_both_indices_at_the_new_row()
        {
            // Both boards hold an own row at position 2. The result must use the newer object and
            // must not insert the old row a second time.
            var newer = Board(2, 1, 2, 3);
            var (rows, o, n) = ViewDataMapper.MapLeaderboardHistoryData(History(Board(2, 1, 2, 3), newer));
            Assert.Equal(3, rows.Count);
            Assert.Equal((1, 1), (o, n));
            Assert.Same(newer.NearbyPlayers.Main, rows[1]);
        }

        [Fact]
        public void Moving_from_fifth_to_third_inserts_the_old_row_below_without_fillers()
        {
            // The own row was at index 4 of the old board. The newer six rows stay in place and
            // the old row goes in after them up to that rank, at index 5, giving 7 rows. Two
            // places over two rows leave no gap to fill.
            var older = Board(5, 1, 2, 3, 4, 5, 6);
            var newer = Board(3, 1, 2, 3, 4, 5, 6);
            var (rows, o, n) = ViewDataMapper.MapLeaderboardHistoryData(History(older, newer));
            Assert.Equal((5, 2), (o, n));
            Assert.Equal(7, rows.Count);
            Assert.Same(older.NearbyPlayers.Main, rows[5]);
        }

        [Fact]
        public void Without_an_own_row_in_the_old_board_the_old_index_is_minus_one()
        {
            // Main exists here with position 9 but is not among Users. The lookup goes by the
            // listed rows, so there is no starting point and only the three new rows come back.
            var older = new LeaderboardData { Users = new List<LeaderboardUser> { Row(1, 99), Row(2, 98) }, NearbyPlayers = new LeaderboardUserNearbyPlayers { Main = Row(9, 1, me: true) } };
            var newer = Board(2, 1, 2, 3);
            var (rows, o, n) = ViewDataMapper.MapLeaderboardHistoryData(History(older, newer));
            Assert.Equal((-1, 1), (o, n));
            Assert.Equal(3, rows.Count);
        }

        [Fact]
        public void A_jump_over_places_the_list_skips_gets_filler_rows()
        {
            // From 10th (old index 3 of a short list) to 2nd (new index 1): 8 places over 2 rows.
            var older = Board(10, 1, 2, 3, 10);
            var newer = Board(2, 1, 2, 3, 4);
            var (rows, o, n) = ViewDataMapper.MapLeaderboardHistoryData(History(older, newer));
            // The resulting positions are 1, 2, 3, 4, 9, 10, 11, 12, with the new own row at index
            // 1 and the old one at index 5. Fillers count on from the old row's rank in both
            // directions, so the list reads as continuous around it.
            Assert.Same(older.NearbyPlayers.Main, rows[o]);
            Assert.Same(newer.NearbyPlayers.Main, rows[n]);
            // One filler (min(6, 3 / 2)) above the old row, and the old row being last, two trailing rows below it.
            Assert.Equal(4 + 1 + 1 + 2, rows.Count);
            Assert.Equal(9, rows[o - 1].Position);
            Assert.Equal(new[] { 11, 12 }, rows.Skip(o + 1).Select(r => r.Position));
        }
    }
}
