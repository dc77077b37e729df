namespace Kavlo.Presentation.Game
{
    /// <summary>A room event carrying an emoji, code 1.</summary>
    public class EmojiMessage
    {
        public string SenderID;
        public string Emoji;
    }
}
