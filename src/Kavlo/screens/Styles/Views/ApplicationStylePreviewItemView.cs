/*
 * Fills a cell with one application style and copes with a missing record, style or picture
 * reference.
 */
using Kavlo.Presentation.Model;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Kavlo.UI.Styles
{
    /// <summary>An application style: its miniature screen, its name and its price.</summary>
    public class ApplicationStylePreviewItemView : StylePreviewItemView
    {
        public Image Preview;
        public ApplicationStyleData Data;

        public override string StyleId => Data?.Style?.Name;

        public void SetStyleData(ApplicationStyleData data)
        {
            Data = data;
            var style = data?.Style;
            if (TVName.Alive()) TVName.Value = style?.Name ?? "";
            if (Preview.Alive()) Preview.Sprite = style?.Preview;
            // A price of 0 hides the price block, so owned styles and empty cells show none; an
            // unowned style at 300 shows 300.
            ShowPrice(data == null || data.Owned ? 0 : style?.Price?.Amount ?? 0);
        }
    }
}
