namespace Kavlo.Presentation.Model.Game
{
    /// <summary>The move that caused an event; a start or game-over event has none (IsGameManagerAction).</summary>
    public class GameActionData
    {
        public string InstigatorID { get; set; }
        public bool IsGameManagerAction { get; set; }
        public bool IsMe { get; set; }
        public int BoardIndex { get; set; }
        public int DiceIndex { get; set; }
        public GameActionVariant ActionVariant { get; set; }
        public CombinationVariant ResultCombination { get; set; }
        public int ResultScore { get; set; }
        public List<DiceState> ResultDicesCombination { get; set; }
    }
}
