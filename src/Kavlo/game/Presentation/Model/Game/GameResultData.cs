namespace Kavlo.Presentation.Model.Game
{
    /// <summary>The end of a game for the own player; all defaults before game over.</summary>
    public class GameResultData
    {
        public bool IsWin { get; set; }
        public int ResultScore { get; set; }
        public int UpperSectionResult { get; set; }
        public int LowerSectionResult { get; set; }
        public bool IsNewRecord { get; set; }
    }
}
