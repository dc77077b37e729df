/*
 * Turns a game variant into the fixed word used for match-making. Phones must agree on these
 * words, so renaming one changes what other phones receive.
 */
using Kavlo.Presentation.Model.Game;

namespace Kavlo.Presentation.Serialization
{
    /// <summary>Texts that travel between phones: the room's match-making filter.</summary>
    public static class DataSerializer
    {
        /// <summary>
        /// An unlisted variant throws, so a new one needs its own word here first.
        /// </summary>
        public static string SerializeGameType(GameVariant game) => game switch
        {
            GameVariant.Classic => "classic",
            GameVariant.Solo => "solo",
            GameVariant.Triples => "triples",
            _ => throw new ArgumentException("unknown game type"),
        };
    }
}
