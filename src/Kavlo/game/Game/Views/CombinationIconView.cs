/*
 * Shows the picture of one box, found by mapping Variant to an index in the style's Combinations
 * each time the dice style changes.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Mapper;
using Kavlo.UI.Model;

namespace Kavlo.UI.View.Kavlo
{
    /// <summary>The picture of one box in the current dice style.</summary>
    public class CombinationIconView : EnvironmentView
    {
        public Image IVComboIcon;
        public CombinationVariant Variant;

        protected override void OnDicesStyleChanged(DicesStyle dicesStyle)
        {
            var pictures = dicesStyle?.Combinations;
            if (pictures == null || !IVComboIcon.Alive()) return;
            int i = ViewDataMapper.MapCombinationToIndex(Variant);
            // An index out of range or an empty slot leaves the picture already shown in place.
            if (i >= 0 && i < pictures.Length && pictures[i] != null) IVComboIcon.Sprite = pictures[i];
        }
    }
}
