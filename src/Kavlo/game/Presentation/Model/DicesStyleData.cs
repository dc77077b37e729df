/*
 * Pairs one dice style with a flag for whether it is owned.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Presentation.Model.Game;

namespace Kavlo.Presentation.Model
{
    public class DicesStyleData
    {
        public DicesStyle Style { get; set; }
        public bool Owned { get; set; }
    }
}
