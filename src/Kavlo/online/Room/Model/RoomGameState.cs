namespace Vesk.Connect.Model
{
    /// <summary>A snapshot of the room made on request; it is not updated afterwards.</summary>
    public class RoomGameState
    {
        public RoomGameData GameData;
        public List<RoomPlayer> Players;

        public int PlayersCount => Players?.Count ?? 0;
    }
}
