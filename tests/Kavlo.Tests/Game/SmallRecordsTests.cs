/*
 * Checks small pieces of state and logic that work without a running game: two-entry histories,
 * version comparison, priority order, session marks and the tutorial script. Each test builds its
 * own objects, so none depends on another having run. The tutorial is covered from two sides: one
 * test walks TutorialManager to its end through MoveNext, the other reads Steps as a table and
 * checks the rows against each other. A change to the script has to satisfy both.
 */
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Session;
using Kavlo.Presentation.Tutorial;
using Kavlo.Runtime;
using Vesk.Core.Generic;
using PCombination = Kavlo.Presentation.Model.Game.CombinationVariant;

namespace Kavlo.Tests.Game
{
    public class SmallRecordsTests
    {
        /// <summary>
        /// The number sets the reset year, so B(1), B(2) and B(3) differ in content as well as by
        /// reference.
        /// </summary>
        static LeaderboardData B(int n) => new LeaderboardData { Users = new List<LeaderboardUser>(), ResetTime = new DateTime(2000 + n, 1, 1) };

        [Fact]
        public void Histories_keep_the_last_two_and_ignore_none()
        {
            var h = new LeaderboardHistory();
            Assert.True(h.IsEmpty);
            Assert.False(h.Filled);
            Assert.Null(h.OldData);

            LeaderboardData a = B(1), b = B(2), c = B(3);
            h.Add(a);
            // A single entry serves as both old and new data; Filled needs two.
            Assert.Same(a, h.OldData);
            Assert.Same(a, h.NewData);
            Assert.False(h.IsEmpty || h.Filled);
            h.Add(b);
            h.Add(c);
            // The third entry pushes out the oldest, leaving b and c in order of arrival.
            Assert.Equal(new[] { b, c }, h.Data);
            Assert.Same(b, h.OldData);
            Assert.Same(c, h.NewData);
            h.Add(null);
            Assert.True(h.Filled);
            Assert.Same(c, h.NewData);

            h.Clear();
            Assert.True(h.IsEmpty);
            // Clear empties the history, yet NewData still returns the last entry added, so
            // IsEmpty is the way to tell that it was cleared.
            Assert.Same(c, h.NewData);

            var awards = new AchievementHistory();
            // The three lists are all empty and equal in content, so only the reference checks
            // below can tell them apart.
            var l1 = new List<Achievement>();
            var l2 = new List<Achievement>();
            var l3 = new List<Achievement>();
            awards.Add(l1);
            awards.Add(l2);
            awards.Add(l3);
            Assert.Same(l2, awards.OldData);
            Assert.Same(l3, awards.NewData);
        }

        /// <summary>
        /// Parts compare as numbers, not text, so 1.2.10 is newer than 1.2.9. A missing part counts
        /// as zero, which makes 2.0 and 2.0.0 equal, and a "-beta" suffix does not make a version
        /// newer.
        /// </summary>
        [Theory]
        [InlineData("1.2.9", "1.2.10", true)]
        [InlineData("1.10.0", "1.9.9", false)]
        [InlineData("2.0", "2.0.0", false)]
        [InlineData("1.2.3", "1.2.3-beta", false)]
        [InlineData("1.2", "1.3", true)]
        [InlineData("1.2.3", "2", true)]
        public void Versions_compare_part_by_part(string current, string next, bool newer) =>
            Assert.Equal(newer, VersionComparer.IsNewVersionBigger(current, next));

        /// <summary>
        /// A null version gives false and a logged error instead of an exception, so the caller
        /// simply sees no update.
        /// </summary>
        [Fact]
        public void An_unreadable_version_is_not_newer_and_logs_an_error()
        {
            using var log = new LogRecorder();
            Assert.False(VersionComparer.IsNewVersionBigger("1.0", null));
            Assert.Contains(log.Lines, l => l.level == LogLevel.Error);
        }

        [Fact]
        public void Priorities_sort_highest_first()
        {
            var items = new List<PriorityItem<string>> { new("low", 2), new("high", 5) };
            // Sort without a comparer uses the items' own ordering, which therefore has to place 5
            // before 2, the reverse of plain numbers.
            items.Sort();
            Assert.Equal(new[] { "high", "low" }, items.Select(i => i.Value));
        }

        /// <summary>
        /// The marks live in the VeskGameSession, and SessionData is a view onto it. A second view
        /// of the same session sees them, while a new session starts unmarked.
        /// </summary>
        [Fact]
        public void Session_marks_are_shared_by_every_instance_of_a_run()
        {
            var session = new VeskGameSession();
            var first = new SessionData(session);
            Assert.Equal(0, first.MainMenuOpensCount);
            Assert.False(first.SeenUpdateDialog);
            first.SeenUpdateDialog = true;
            first.MainMenuOpensCount = 2;
            var second = new SessionData(session);
            Assert.True(second.SeenUpdateDialog);
            Assert.Equal(2, second.MainMenuOpensCount);
            Assert.False(second.SeenCoinAdDialog);
            Assert.False(new SessionData(new VeskGameSession()).SeenUpdateDialog);
        }

        [Fact]
        public void The_tutorial_script_starts_with_a_forced_roll_and_ends_complete_on_the_empty_row()
        {
            var t = new TutorialManager();
            Assert.Equal(29, t.Steps.Count);
            Assert.Equal(TutorialStep.LearnRollnSave, t.CurrentStep.Step);
            Assert.Equal(new[] { 6, 2, 1, 6, 4 }, t.CurrentStep.RollResult);
            Assert.False(t.CurrentStep.IsRequireSelectedDices);
            Assert.False(t.IsTutorialComplete);

            // There are 29 rows, at indexes 0 to 28. After 27 moves the index is 27, the last real
            // step; the next move reaches the empty row at 28, and further moves stay there.
            for (int i = 0; i < 27; i++) t.MoveNext();
            Assert.Equal(TutorialStep.SubmitFullHouse, t.CurrentStep.Step);
            Assert.False(t.IsTutorialComplete);
            Assert.Equal(TutorialStep.EmptyStep, t.MoveNext().Step);
            Assert.True(t.IsTutorialComplete);
            Assert.Equal(TutorialStep.EmptyStep, t.MoveNext().Step);
            Assert.Equal(28, t.CurrentStepIndex);
        }

        [Fact]
        public void The_script_rows_carry_their_holds_targets_and_texts()
        {
            var rows = new TutorialManager().Steps;
            // Rows follow the numeric order of the enum from 1 to 28, and the closing empty step
            // has the value 0.
            Assert.Equal(Enumerable.Range(1, 28).Append(0), rows.Select(r => (int)r.Step));
            Assert.Equal(new[] { true, false, false, true, false }, rows[1].RequiredSelectedDices);
            Assert.True(rows[1].IsRequireSelectedDices);
            Assert.False(rows[6].IsRequireSelectedDices);
            var played = rows.Where(r => r.CompleteAction == TutorialStepCompleteAction.PlayCombination).Select(r => (r.TargetCombination, r.CombinationScore));
            Assert.Equal(new[] { (PCombination.Six, 24), (PCombination.Three, 9), (PCombination.Kavlo, 50), (PCombination.LargeStraight, 40), (PCombination.Five, 20), (PCombination.FullHouse, 25) }, played);
            var silent = new[] { TutorialStep.SaveTwoDices, TutorialStep.SubmitThrees, TutorialStep.RollKavlo_1, TutorialStep.RollKavlo_2, TutorialStep.RollKavlo_3, TutorialStep.StartRollToStraight, TutorialStep.RollToBonusSection, TutorialStep.RollToFullHouse, TutorialStep.SubmitFullHouse, TutorialStep.EmptyStep };
            // Works in both directions: a listed step must have no message, and a step that isn't
            // listed must have one.
            Assert.All(rows, r => Assert.Equal(silent.Contains(r.Step), r.Message == null));

            // Each forced roll keeps the faces of the dice the row holds.
            for (int i = 1; i < rows.Count; i++)
            {
                var row = rows[i];
                if (row.RollResult == null || !row.IsRequireSelectedDices) continue;
                // Takes the latest earlier row that has a roll, since rows between may have none.
                // After 6, 2, 1, 6, 4, for instance, a roll that holds the first and fourth dice
                // must show 6 in both places.
                var before = rows.Take(i).Last(r => r.RollResult != null).RollResult;
                for (int d = 0; d < 5; d++)
                    if (row.RequiredSelectedDices[d]) Assert.Equal(before[d], row.RollResult[d]);
            }
        }
    }
}
