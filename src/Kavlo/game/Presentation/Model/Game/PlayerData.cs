namespace Kavlo.Presentation.Model.Game
{
    /// <summary>One player of a game seen from the own side; also the best-result pseudo-player.</summary>
    public class PlayerData
    {
        public string PlayerID { get; set; }
        public bool IsActivePlayer { get; set; }
        public bool IsMe { get; set; }
        public bool IsBestResult { get; set; }
        public int Score { get; set; }
        public int RollsRemains { get; set; }
        public bool IsCanBonusRoll { get; set; }
        public bool IsCanReRoll { get; set; }
        public List<CombinationResult> RollResults { get; set; }
        public List<DiceState> DicesCombination { get; set; }
        public List<BoardResults> BoardsResults { get; set; }
    }
}
