/*
 * Holds a style's price, read from the "Amount" key.
 */
using Kavlo.Runtime;

namespace Kavlo.Core.Environment.Styles
{
    [Serializable]
    public class StylePrice
    {
        public int Amount;
    }
}
