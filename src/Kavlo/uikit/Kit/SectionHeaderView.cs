/*
 * Adds a title to the recolourable divider; Text reads and writes the title widget directly,
 * keeping no copy.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations.Generic;

namespace Vesk.UIKit
{
    /// <summary>A section divider with a title.</summary>
    public class SectionHeaderView : SectionDivider
    {
        public Text Title;
        public string Text { get => Title.Value; set => Title.Value = value; }
    }
}
