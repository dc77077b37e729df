namespace Kavlo.UI.View.Kavlo
{
    // The button group's layouts; the view itself is declared in the game screen's files.
    public partial class GameControllsView
    {
        public enum GameControllsState
        {
            Roll = 0,
            RollnPlay = 1,
            BonusRollnPlay = 2,
            ReRollnPlay = 3,
            Play = 4,
        }
    }
}
