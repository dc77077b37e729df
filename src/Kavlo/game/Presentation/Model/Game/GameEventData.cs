namespace Kavlo.Presentation.Model.Game
{
    /// <summary>One engine event as the screens see it: the own player first in PlayersData.</summary>
    public class GameEventData
    {
        public bool IsOnlineGame { get; set; }
        public bool IsEventGame { get; set; }
        public GameVariant Game { get; set; }
        public GameEventVariant GameEvent { get; set; }
        public GameActionData Action { get; set; }
        public GameResultData GameResult { get; set; }
        public PlayerData BestResult { get; set; }
        public List<PlayerData> PlayersData { get; set; }
    }
}
