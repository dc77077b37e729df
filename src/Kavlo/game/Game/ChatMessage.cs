namespace Kavlo.Presentation.Game
{
    /// <summary>A room event carrying a quick phrase by its id, code 2.</summary>
    public class ChatMessage
    {
        public string SenderID;
        public string MessageID;
    }
}
