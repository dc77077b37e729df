using Kavlo.Presentation.Model.Game;

namespace Kavlo.Presentation.Model
{
    /// <summary>How the current game was set up; BotGame is true for every game without a remote opponent.</summary>
    public class FindMatchResult
    {
        public GameVariant Game { get; set; }
        public UserProfile Opponent { get; set; }
        public bool BotGame { get; set; }
    }
}
