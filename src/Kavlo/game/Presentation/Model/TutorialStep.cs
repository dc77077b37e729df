/*
 * Names the rows of the tutorial script in playing order, 1 to 28; EmptyStep, though numbered 0,
 * is the closing row that TutorialManager puts last. Progress follows a row's index in that list
 * and not these numbers: LearnRollnSave is 1 but sits at index 0.
 */
using Kavlo.Presentation.Model.Game;

namespace Kavlo.Presentation.Model
{
    public enum TutorialStep
    {
        EmptyStep = 0,
        LearnRollnSave = 1,
        SaveDices = 2,
        MakeRollAgain = 3,
        SaveOneMoreDice = 4,
        MakeThirdRoll = 5,
        SubmitResult_I = 6,
        ScoringInfo = 7,
        TakeAnotherTurnRollTheDice = 8,
        SaveTwoDices = 9,
        NothingUsefulRollAgain = 10,
        SubmitThrees = 11,
        RollKavlo_1 = 12,
        RollKavlo_2 = 13,
        RollKavlo_3 = 14,
        SubmitKavlo = 15,
        BonusSection = 16,
        StartRollToStraight = 17,
        Straight123 = 18,
        Straight1234 = 19,
        Straight12345 = 20,
        RollToBonusSection = 21,
        Save5s_1 = 22,
        Save5s_2 = 23,
        Submit5s = 24,
        RollToFullHouse = 25,
        AlmostFullHouse_1 = 26,
        AlmostFullHouse_2 = 27,
        SubmitFullHouse = 28,
    }
}
