namespace Kavlo.Presentation.Model
{
    /// <summary>What the chat panel lists: emoji picture names and the quick phrases as localised texts, in library order.</summary>
    public class ChatData
    {
        public List<string> Emojis { get; set; }
        public List<string> Messages { get; set; }
    }
}
