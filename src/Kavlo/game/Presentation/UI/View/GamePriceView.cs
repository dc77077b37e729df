/*
 * Passes a price string through to a text label; when the label isn't alive, reads give null and
 * writes are dropped.
 */
using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Kavlo.Presentation.Model
{
    /// <summary>A coin price label.</summary>
    public class GamePriceView : Component
    {
        public Text PriceText;

        public string Price
        {
            get => PriceText.Alive() ? PriceText.Value : null;
            set { if (PriceText.Alive()) PriceText.Value = value; }
        }

        public void SetActive(bool active) => Node.SetActive(active);
    }
}
