using Kavlo.Core.Environment.Styles;
using Kavlo.Presentation.Model.Game;

namespace Kavlo.Presentation.Model
{
    public class StartGameData
    {
        public GameVariant Game { get; set; }
        public bool BotMatchOnly { get; set; }
        /// <summary>Null when the variant has no saved game.</summary>
        public SaveGamePreview GamePreview { get; set; }
    }
}
