using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Kavlo.UI.Styles
{
    /// <summary>A style cell: a preview, the name, the price (hidden once owned) and the selection mark.</summary>
    public abstract class StylePreviewItemView : Component
    {
        public Button SelfButton;
        public Text TVName;
        public Text TVPrice;
        public Node PriceContent;
        public Node SelectionMark;
        public bool IsSelected;

        /// <summary>The id of the style shown, null before the first record.</summary>
        public abstract string StyleId { get; }

        public void SetSelected(bool selected)
        {
            IsSelected = selected;
            if (SelectionMark.Alive()) SelectionMark.SetActive(selected);
        }

        protected void ShowPrice(int price)
        {
            if (TVPrice.Alive()) TVPrice.Value = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (PriceContent.Alive()) PriceContent.SetActive(price > 0);
        }
    }
}
