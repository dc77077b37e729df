namespace Vesk.Connect.Model
{
    /// <summary>The room's game record: who wrote it, the engine's response text, and its id.</summary>
    [Serializable]
    public class RoomGameData
    {
        public string SenderID;
        public string GameData;
        public bool FlagFilled;
        public string MessageID;
    }
}
