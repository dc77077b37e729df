/*
 * Plays a fixed tutorial game from a list of rows built once in the constructor. Row turns compact
 * texts into the hold flags and die faces of a TutorialStepData, and CurrentStepIndex points at
 * the row being played. A caller reads CurrentStep, waits for its CompleteAction and then calls
 * MoveNext, which steps on and keeps IsTutorialComplete up to date. The closing row asks for no
 * action, and reaching it completes the tutorial.
 */
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Model.Game;
using Vesk.Localizations;
using Action = Kavlo.Presentation.Model.TutorialStepCompleteAction;
using Step = Kavlo.Presentation.Model.TutorialStep;

namespace Kavlo.Presentation.Tutorial
{
    /// <summary>
    /// The tutorial script (six turns of one Solo sheet) and a cursor on it. Forced rolls list all
    /// five faces; held dice repeat the faces they already show.
    /// </summary>
    public class TutorialManager
    {
        public List<TutorialStepData> Steps { get; }
        /// <summary>
        /// Must stay between 0 and Steps.Count - 1, or CurrentStep throws; the setter doesn't
        /// check.
        /// </summary>
        public int CurrentStepIndex { get; set; }
        public bool IsTutorialComplete { get; set; }

        public TutorialStepData CurrentStep => Steps[CurrentStepIndex];

        public TutorialManager()
        {
            // Hold patterns and rolls depend on each other from row to row. "62164" with "H..H."
            // keeps the sixes of dice 1 and 4, so the next roll "61665" must show 6 in both
            // places. Then "H.HH." keeps three sixes, "62666" adds a fourth, and Six scores 4 x 6
            // = 24. When changing a roll, check the holds and the score that follow it.
            Steps = new List<TutorialStepData>
            {
                Row(Step.LearnRollnSave, Action.RollDices, StringID.TutorialStepLearnRollnSave, null, "62164"),
                Row(Step.SaveDices, Action.SelectDices, StringID.TutorialStepSaveDices, "H..H.", null),
                Row(Step.MakeRollAgain, Action.RollDices, StringID.TutorialStepMakeRollAgain, "H..H.", "61665"),
                Row(Step.SaveOneMoreDice, Action.SelectDices, StringID.TutorialStepSaveOneMoreDice, "H.HH.", null),
                Row(Step.MakeThirdRoll, Action.RollDices, StringID.TutorialStepMakeThirdRoll, "H.HH.", "62666"),
                Row(Step.SubmitResult_I, Action.PlayCombination, StringID.TutorialStepSubmitResult1, "H.HHH", null, CombinationVariant.Six, 24),
                Row(Step.ScoringInfo, Action.NextAction, StringID.TutorialStepScoringInfo, null, null),
                Row(Step.TakeAnotherTurnRollTheDice, Action.RollDices, StringID.TutorialStepTakeAnotherTurnRollTheDice, null, "31463"),
                Row(Step.SaveTwoDices, Action.RollDices, null, "H...H", "32163"),
                Row(Step.NothingUsefulRollAgain, Action.RollDices, StringID.TutorialStepNothingUsefulRollAgain, "H...H", "33543"),
                Row(Step.SubmitThrees, Action.PlayCombination, null, "HH..H", null, CombinationVariant.Three, 9),
                Row(Step.RollKavlo_1, Action.RollDices, null, null, "44164"),
                Row(Step.RollKavlo_2, Action.RollDices, null, "HH..H", "44344"),
                Row(Step.RollKavlo_3, Action.RollDices, null, "HH.HH", "44444"),
                Row(Step.SubmitKavlo, Action.PlayCombination, StringID.TutorialStepSubmitKavlo, "HHHHH", null, CombinationVariant.Kavlo, 50),
                Row(Step.BonusSection, Action.NextAction, StringID.TutorialStepBonusSection, null, null),
                Row(Step.StartRollToStraight, Action.RollDices, null, null, "12326"),
                Row(Step.Straight123, Action.RollDices, StringID.TutorialStepStraight123, "HHH..", "12341"),
                Row(Step.Straight1234, Action.RollDices, StringID.TutorialStepStraight1234, "HHHH.", "12345"),
                Row(Step.Straight12345, Action.PlayCombination, StringID.TutorialStepStraight12345, "HHHHH", null, CombinationVariant.LargeStraight, 40),
                Row(Step.RollToBonusSection, Action.RollDices, null, null, "51256"),
                Row(Step.Save5s_1, Action.RollDices, StringID.TutorialStepSave5s1n2, "H..H.", "55153"),
                Row(Step.Save5s_2, Action.RollDices, StringID.TutorialStepSave5s1n2, "HH.H.", "55554"),
                Row(Step.Submit5s, Action.PlayCombination, StringID.TutorialStepSubmit5s, "HHHH.", null, CombinationVariant.Five, 20),
                Row(Step.RollToFullHouse, Action.RollDices, null, null, "22343"),
                Row(Step.AlmostFullHouse_1, Action.RollDices, StringID.TutorialStepAlmostFullHouse1n2, "HHH.H", "22363"),
                Row(Step.AlmostFullHouse_2, Action.RollDices, StringID.TutorialStepAlmostFullHouse1n2, "HHH.H", "22333"),
                Row(Step.SubmitFullHouse, Action.PlayCombination, null, "HHHHH", null, CombinationVariant.FullHouse, 25),
                Row(Step.EmptyStep, Action.None, null, null, null),
            };
            CurrentStepIndex = 0;
            IsTutorialComplete = false;
        }

        /// <summary>Moves to the next row; on the last row, or once complete, only marks the tutorial complete.</summary>
        public TutorialStepData MoveNext()
        {
            int last = Steps.Count - 1;
            // The index stays on the last row here, so further calls are harmless repeats that
            // return the same row.
            if (CurrentStepIndex == last || IsTutorialComplete)
            {
                IsTutorialComplete = true;
            }
            else
            {
                // The limit matters when the index was set past the end: it comes back to the last
                // row.
                CurrentStepIndex = Math.Min(CurrentStepIndex + 1, last);
                // Read after the index has moved, so it judges the new row: stepping from
                // SubmitFullHouse (index 27) to EmptyStep (28) completes the tutorial in that same
                // call.
                IsTutorialComplete = CurrentStep.CompleteAction == Action.None;
            }
            return CurrentStep;
        }

        /// <summary>
        /// The target keeps its default One and score 0 on rows that play no combination, so both
        /// mean something only with PlayCombination. The message is turned into text here, once,
        /// and a later change of language doesn't reach rows already built.
        /// </summary>
        static TutorialStepData Row(Step step, Action complete, StringID? text, string holds, string roll,
            CombinationVariant target = CombinationVariant.One, int score = 0) => new TutorialStepData
        {
            Step = step,
            CompleteAction = complete,
            Message = text.HasValue ? LocalizationUtils.ToText(text.Value) : null,
            RequiredSelectedDices = Holds(holds),
            RollResult = Digits(roll),
            TargetCombination = target,
            CombinationScore = score,
        };

        // Plain loops: a query over a string's characters is compiled when the tutorial first starts.
        static List<bool> Holds(string pattern)
        {
            // Null stays null, which tells a row without required holds from a pattern of five
            // free dice such as ".....".
            if (pattern == null) return null;
            var held = new List<bool>(pattern.Length);
            // Only a capital H holds a die; any other character leaves it free, so "H..H." gives
            // true, false, false, true, false.
            foreach (var c in pattern) held.Add(c == 'H');
            return held;
        }

        static List<int> Digits(string digits)
        {
            if (digits == null) return null;
            var values = new List<int>(digits.Length);
            // Subtracting '0' turns a digit character into its value, '6' into 6; the text isn't
            // checked, so it must hold digits only.
            foreach (var c in digits) values.Add(c - '0');
            return values;
        }
    }
}
