/*
 * Pairs one application style with a flag for whether it is owned.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Presentation.Model.Game;

namespace Kavlo.Presentation.Model
{
    public class ApplicationStyleData
    {
        public ApplicationStyle Style { get; set; }
        public bool Owned { get; set; }
    }
}
