using Kavlo.Runtime;

namespace Kavlo.Core.Environment.Styles
{
    /// <summary>The look of the dice: their material and the face and combination pictures.</summary>
    public class DicesStyle : StyleAsset
    {
        public DiceMaterial DicesMaterial;
        /// <summary>0 a blank die, 1 to 6 the faces, then the icons of ThreeKind to LargeStraight, Kavlo and Chance (7 to 13).</summary>
        public Sprite[] Combinations;
        public StylePrice Price;
    }
}
