/*
 * Says what completes a tutorial row; reaching a None row ends the tutorial.
 */
using Kavlo.Presentation.Model.Game;

namespace Kavlo.Presentation.Model
{
    public enum TutorialStepCompleteAction
    {
        None = 0,
        SelectDices = 1,
        RollDices = 2,
        PlayCombination = 3,
        NextAction = 4,
    }
}
