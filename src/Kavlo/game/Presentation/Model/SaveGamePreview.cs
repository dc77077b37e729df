/*
 * Holds what a menu needs to describe a saved game without loading it: variant, round and both
 * scores.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Presentation.Model.Game;

namespace Kavlo.Presentation.Model
{
    public class SaveGamePreview
    {
        public GameVariant Game { get; set; }
        public int Round { get; set; }
        public int MainPlayerScore { get; set; }
        public int OpponentPlayerScore { get; set; }
    }
}
