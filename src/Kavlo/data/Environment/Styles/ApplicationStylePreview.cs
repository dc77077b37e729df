/*
 * Carries a style's preview picture, its price and the name that
 * ApplicationStylesPreviewLibrary.GetByName matches.
 */
using Kavlo.Runtime;

namespace Kavlo.Core.Environment.Styles
{
    public class ApplicationStylePreview : StyleAsset
    {
        public Sprite Preview;
        public StylePrice Price;
        public string StyleName;
    }
}
