/*
 * Maps game records to view states and builds texts and rows for several screens, keeping no
 * changing state of its own. FillBoardState is the largest path: it clears the caller's columns,
 * picks the owners, then writes one column per sheet, taking scores for open boxes from the
 * current roll through PotentialScore. MapLeaderboardHistoryData merges the boards before and
 * after a game into one list in which the player has an old and a new row. The remaining methods
 * are independent conversions that answer null or out-of-range input with a default.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Model.Game;
using Kavlo.UI.Model;
using Kavlo.UI.View.Kavlo;
using Vesk.Localizations;
using PCombination = Kavlo.Presentation.Model.Game.CombinationVariant;
using UICombination = Kavlo.UI.Model.CombinationVariant;

namespace Kavlo.UI.Mapper
{
    /// <summary>
    /// Turns a game's presentation records into what the score-sheet, dice and control views draw,
    /// and holds the text operations several screens share (countdowns, rank-animation rows, names).
    /// </summary>
    public static class ViewDataMapper
    {
        /// <summary>
        /// The most columns a fill writes, over all owners together; a state passed in needs at
        /// least as many columns as there are sheets to draw, up to this number.
        /// </summary>
        public const int ColumnsCount = 3;

        /// <summary>
        /// The pattern works on UTF-16 code units, and \p{C} includes surrogates, which is why an
        /// emoji outside the basic plane gives two stars. The keycap mark U+20E3 is in neither
        /// category and so is listed by itself. Line breaks are control characters and match too.
        /// </summary>
        static readonly Regex EmojiPattern = new Regex(@"[\p{C}]|[\p{So}]|[\u20E3]", RegexOptions.Compiled | RegexOptions.CultureInvariant);

        public static BoardState GetBoardState(GameEventData gameEvent, bool applyCombiationResults) =>
            FillBoardState(new BoardState(), gameEvent, applyCombiationResults);

        /// <summary>
        /// Writes the sheet an event shows into a state the caller keeps, reusing its columns and cells:
        /// the game screen maps the board on every roll.
        /// </summary>
        public static BoardState FillBoardState(BoardState state, GameEventData gameEvent, bool applyCombiationResults)
        {
            var columns = state.ColumnStates;
            // The state may still show the previous event, so names, flags and bonus values are
            // reset first; the cells stay in place to be overwritten below.
            for (int i = 0; i < columns.Length; i++) Clear(columns[i]);
            if (gameEvent == null)
            {
                foreach (var c in columns) c.CellStates.Clear();
                return state;
            }

            PlayerData me = null, opponent = null;
            if (gameEvent.PlayersData != null)
            {
                foreach (var p in gameEvent.PlayersData)
                {
                    if (p == null) continue;
                    // The first player of each side wins and later ones are ignored, so the order
                    // of the two sides in PlayersData doesn't matter.
                    if (p.IsMe) { if (me == null) me = p; }
                    else if (opponent == null) opponent = p;
                }
            }
            var best = gameEvent.BestResult;
            // A best result without a player ID counts as absent and gets no column.
            if (best != null && string.IsNullOrEmpty(best.PlayerID)) best = null;

            bool triples = gameEvent.Game == GameVariant.Triples;
            string bestText = LocalizationUtils.ToText(StringID.Best);
            string youText = LocalizationUtils.ToText(StringID.You);
            string oppText = LocalizationUtils.ToText(StringID.Opp);

            // Counts columns across owners, not per owner: if the own side has three sheets,
            // nothing is left for the opponent or the best result.
            int filled = 0;
            for (int o = 0; o < 3; o++)
            {
                var owner = o == 0 ? me : o == 1 ? opponent : best;
                if (owner?.BoardsResults == null) continue;
                // The best-result test comes first because such a record can also carry IsMe and
                // would otherwise be headed as the player's own column.
                string ownerName = owner.IsMe && owner.IsBestResult ? bestText : owner.IsMe ? youText : oppText;
                for (int sheet = 0; sheet < owner.BoardsResults.Count && filled < ColumnsCount; sheet++)
                {
                    var board = owner.BoardsResults[sheet];
                    // The column is taken before the null check, so a missing sheet leaves a blank
                    // column and later ones keep their places: without sheet 1 of a Triples game,
                    // sheet 2 is still the third column, "x3".
                    var column = state.ColumnStates[filled++];
                    if (board == null) { column.CellStates.Clear(); continue; }
                    column.ColumnName = triples ? TriplesColumnName(sheet) : ownerName;
                    column.IsActiveColumn = !triples && owner.IsActivePlayer;
                    column.BonusState.CurrentScore = board.UpperSectionSum;
                    column.BonusState.Progress = board.UpperSectionProgress;
                    column.BonusState.IsCompleted = board.IsUpperSectionCompleted;
                    if (board.Results == null) { column.CellStates.Clear(); continue; }
                    var cells = column.CellStates;
                    int count = 0;
                    foreach (var entry in board.Results)
                    {
                        if (entry == null) continue;
                        // -1 means no score to show, which keeps a confirmed 0 distinct from an
                        // open box.
                        int score = entry.IsConfirmed ? entry.Score : -1;
                        if (!entry.IsConfirmed && applyCombiationResults)
                            score = PotentialScore(owner.RollResults, entry.Combination);
                        // Existing cells are overwritten and new ones added only when the list
                        // runs out; count never passes cells.Count, so the index below is valid.
                        if (count == cells.Count) cells.Add(new BoardCellState());
                        var cell = cells[count++] ??= new BoardCellState();
                        cell.Combination = MapCombinationVariant(entry.Combination);
                        cell.Score = score;
                        cell.IsConfirmed = entry.IsConfirmed;
                    }
                    // Drops cells left from a longer sheet: with 13 old cells and 12 entries now,
                    // one is removed.
                    cells.RemoveRange(count, cells.Count - count);
                }
                if (filled >= ColumnsCount) break;
            }
            // Columns that no owner reached still hold their old cells, since the reset kept them.
            for (int i = filled; i < columns.Length; i++) columns[i].CellStates.Clear();
            return state;
        }

        static readonly string[] TriplesColumnNames = { "x1", "x2", "x3" };
        static string TriplesColumnName(int sheet) =>
            sheet < TriplesColumnNames.Length ? TriplesColumnNames[sheet] : "x" + (sheet + 1).ToString(CultureInfo.InvariantCulture);

        // Empty as a new column but for its cells, which the fill reuses and trims.
        static void Clear(BoardColumnState column)
        {
            column.ColumnName = null;
            column.IsActiveColumn = false;
            column.BonusState ??= new BonusCellState();
            column.BonusState.CurrentScore = 0;
            column.BonusState.Progress = 0;
            column.BonusState.IsCompleted = false;
            column.CellStates ??= new List<BoardCellState>();
        }

        /// <summary>
        /// Gives the roll's score for a box, or -1 when there is no roll or the box isn't among its
        /// results; a result of 0 is passed on as 0.
        /// </summary>
        static int PotentialScore(List<Kavlo.Presentation.Model.Game.CombinationResult> rollResults, PCombination box)
        {
            if (rollResults == null) return -1;
            foreach (var r in rollResults)
                if (r != null && r.Combination == box) return r.Score;
            return -1;
        }

        /// <summary>
        /// The order sets the precedence: ordinary rolls come before a bonus roll, and that before
        /// a re-roll. 3 gives Roll, 1 or 2 gives RollnPlay, and 0 with both flags set gives
        /// BonusRollnPlay.
        /// </summary>
        public static GameControllsView.GameControllsState GetGameControllsState(int rollsRemains, bool canBonusRoll, bool canReRoll)
        {
            if (rollsRemains > 2) return GameControllsView.GameControllsState.Roll;
            if (rollsRemains > 0) return GameControllsView.GameControllsState.RollnPlay;
            if (canBonusRoll) return GameControllsView.GameControllsState.BonusRollnPlay;
            if (canReRoll) return GameControllsView.GameControllsState.ReRollnPlay;
            return GameControllsView.GameControllsState.Play;
        }

        /// <summary>
        /// Dices and Locked are parallel lists; a null die is skipped in both, so equal indices
        /// always mean the same die.
        /// </summary>
        public static Combination MapGameCombination(List<DiceState> dicesCombination)
        {
            var combination = new Combination();
            if (dicesCombination == null) return combination;
            foreach (var die in dicesCombination)
            {
                if (die == null) continue;
                combination.Dices.Add(die.Side);
                combination.Locked.Add(die.Locked);
            }
            return combination;
        }

        /// <summary>
        /// The view's numbers run one higher, so 7 becomes 6; a number outside 2 to 13 gives One.
        /// </summary>
        public static PCombination MapCombinationVariant(UICombination combination) =>
            (int)combination >= 2 && (int)combination <= 13 ? (PCombination)((int)combination - 1) : PCombination.One;

        /// <summary>
        /// Undoes the shift of the overload above: 6 becomes 7, and a number outside 1 to 12 gives
        /// One.
        /// </summary>
        public static UICombination MapCombinationVariant(PCombination combination) =>
            (int)combination >= 1 && (int)combination <= 12 ? (UICombination)((int)combination + 1) : UICombination.One;

        /// <summary>The box's picture in a dice style's list: 1 to 6 the faces, then the lower boxes with Kavlo before Chance.</summary>
        public static int MapCombinationToIndex(UICombination combination) => combination switch
        {
            >= UICombination.One and <= UICombination.LargeStraight => (int)combination,
            UICombination.Kavlo => 12,
            UICombination.Chance => 13,
            _ => 0,
        };

        /// <summary>"1d 2h" from 90,000 seconds on, else "[h ]mm:ss" with the unit words; the processing text at 0 or below.</summary>
        public static string MapLeaderboardTimeToString(int totalSeconds)
        {
            if (totalSeconds < 1) return LocalizationUtils.ToText(StringID.ProcessingResults);
            var inv = CultureInfo.InvariantCulture;
            // 90,000 seconds are 25 hours, so the day form starts at one day and one hour; exactly
            // 24 hours still shows as 24 hours, 00 minutes, 00 seconds.
            if (totalSeconds > 89999)
            {
                int days = totalSeconds / 86400;
                int hours = totalSeconds / 3600 - days * 24;
                return days.ToString(inv) + LocalizationUtils.ToText(StringID.aDay) + " " + hours.ToString(inv) + LocalizationUtils.ToText(StringID.aHour);
            }
            var text = new StringBuilder(24);
            // Hours appear only when there are any: 3,661 seconds give 1 hour, 01, 01, while 3,599
            // give just 59 and 59.
            if (totalSeconds >= 3600) text.Append((totalSeconds / 3600).ToString(inv)).Append(LocalizationUtils.ToText(StringID.aHour)).Append(' ');
            int minutes = totalSeconds % 3600 / 60;
            int seconds = totalSeconds % 60;
            text.Append(minutes.ToString("00", inv)).Append(LocalizationUtils.ToText(StringID.aMin)).Append(' ');
            text.Append(seconds.ToString("00", inv)).Append(LocalizationUtils.ToText(StringID.aSec));
            return text.ToString();
        }

        /// <summary>
        /// The rows of the post-game rank animation and the indices of the player's old and new rows.
        /// Rows are compared by identity. An insertion place outside the rows is clamped to them.
        /// </summary>
        public static (List<LeaderboardUser> rows, int oldIndex, int newIndex) MapLeaderboardHistoryData(LeaderboardHistory history)
        {
            var rows = new List<LeaderboardUser>();
            if (history == null || history.IsEmpty) return (rows, -1, -1);

            var newData = history.NewData;
            // Copies the list so that the inserts below leave the stored board's Users alone; the
            // row objects themselves are shared.
            if (newData?.Users != null) rows.AddRange(newData.Users);
            var newUser = newData?.NearbyPlayers?.Main;
            if (!history.Filled) return (rows, -1, -1);

            var oldData = history.OldData;
            var oldUser = oldData?.NearbyPlayers?.Main;
            // Without the player's row in either board there is nothing to animate.
            if (oldUser == null || newUser == null) return (rows, -1, IndexOf(rows, newUser));

            int oldIdx = IndexOfMe(oldData.Users);
            int newIdx = IndexOfMe(newData.Users);
            int oldPos = oldUser.Position, newPos = newUser.Position;
            // Positions count from 1 at the top, so a smaller number is a better place.
            bool movedUp = oldPos > newPos;

            // Without a change of place the player needs a single row, and both indices point at
            // it.
            if (oldPos == newPos)
            {
                int i = IndexOf(rows, newUser);
                return (rows, i, i);
            }

            var random = history.RandomUsers ?? new List<LeaderboardUser>();
            int used = 0;
            int iOld;
            // If the old board's list doesn't contain the player, no old row is inserted and the
            // old index comes back as -1.
            if (oldIdx >= 0)
            {
                if (oldIdx < rows.Count)
                {
                    // The new board already holds the player's new row, which shifts the others.
                    // Going from index 4 to 2, the old row goes in at 5, below the two rows just
                    // passed; going from 2 to 4 it goes in at 2. With equal indices but different
                    // places, +2 or -1 leaves one row between the old and new rows, where the list
                    // is long enough.
                    int d = oldIdx == newIdx ? (movedUp ? 2 : -1) : oldIdx > newIdx ? 1 : 0;
                    rows.Insert(Math.Clamp(oldIdx + d, 0, rows.Count), oldUser);
                    iOld = IndexOf(rows, oldUser);
                    int iNew = IndexOf(rows, newUser);
                    int placeGap = Math.Abs(oldPos - newPos), rowGap = Math.Abs(oldIdx - newIdx);
                    if (placeGap > rowGap)
                    {
                        // Fills the places the rows don't show. From place 50 to 40 with indices 5
                        // and 3, 10 - 2 = 8 are missing, but ten random users allow only five;
                        // using at most half leaves some for the rows at the end.
                        int fillers = Math.Min(Math.Abs(placeGap - rowGap), random.Count / 2);
                        int aboveNewScore = iNew - 1 >= 0 && iNew - 1 < rows.Count ? rows[iNew - 1].Score : oldUser.Score;
                        for (int a = 0; a < fillers; a++)
                        {
                            // Each filler goes in at the same spot and pushes the earlier ones
                            // down, so positions are handed out in reverse. Moving up from 50 with
                            // five fillers, the first gets 49 and the last 45, which reads 45 to
                            // 49 above the old row. Moving down from 40, the first gets 45 and the
                            // last 41, right below the old row.
                            var filler = new LeaderboardUser
                            {
                                User = random[a]?.User,
                                Position = movedUp ? oldUser.Position - 1 - a : oldUser.Position + fillers - a,
                                Score = movedUp ? oldUser.Score + 1 : aboveNewScore,
                            };
                            rows.Insert(Math.Clamp(movedUp ? iOld : iOld + 1, 0, rows.Count), filler);
                        }
                        used = fillers;
                    }
                }
                else
                {
                    rows.Add(oldUser);
                }
                // Looked up again because fillers inserted above the old row have moved it.
                iOld = IndexOf(rows, oldUser);
            }
            else iOld = -1;

            // An old row at the very end gets up to three rows below it, with the positions that
            // follow and a score one lower but not under 0. They take random users from used
            // onwards, so no list entry serves twice.
            if (iOld >= 0 && iOld == rows.Count - 1)
            {
                int extra = Math.Min(3, random.Count - used);
                for (int i = 1; i <= extra; i++)
                {
                    rows.Add(new LeaderboardUser
                    {
                        User = random[used]?.User,
                        Position = oldUser.Position + i,
                        Score = Math.Max(0, oldUser.Score - 1),
                    });
                    used++;
                }
            }
            // Both indices are read last, once every insert is done. The old and new rows describe
            // the same player, so only identity tells them apart.
            return (rows, IndexOf(rows, oldUser), IndexOf(rows, newUser));
        }

        /// <summary>
        /// Searches by the IsMe flag, which works in either board whichever object holds the row.
        /// </summary>
        static int IndexOfMe(List<LeaderboardUser> users)
        {
            if (users == null) return -1;
            for (int i = 0; i < users.Count; i++)
                if (users[i]?.User != null && users[i].User.IsMe) return i;
            return -1;
        }

        static int IndexOf(List<LeaderboardUser> rows, LeaderboardUser row)
        {
            // Without this test a null argument would match a null entry in the list.
            if (row == null) return -1;
            for (int i = 0; i < rows.Count; i++)
                if (ReferenceEquals(rows[i], row)) return i;
            return -1;
        }

        /// <summary>Every control, format, private-use or symbol character (an emoji: two code units) becomes "*".</summary>
        public static string MapEmojiToNormalize(string text) => text == null ? null : EmojiPattern.Replace(text, "*");
    }
}
