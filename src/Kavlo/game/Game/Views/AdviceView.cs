/*
 * Shows one tip, its title in the section header and its description in the text field, and leaves
 * the choice of the next tip to whoever listens to the two buttons.
 */
using System.Globalization;
using Kavlo.Core.Environment.Styles;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Localizations;
using Vesk.UIKit;
using Vesk.Extentions;

namespace Kavlo.UI.View
{
    /// <summary>The tip box of the match-search screen.</summary>
    public class AdviceView : EnvironmentView
    {
        public Text TVAdvice;
        public Button BtnNext;
        public Button BtnPrev;
        public SectionHeaderView Header;
        public SectionDivider Footer;

        /// <summary>
        /// Read straight from the button, so BtnNext must be assigned before a caller subscribes.
        /// </summary>
        public UIEvent OnNextClick => BtnNext.OnClick;
        public UIEvent OnPrevClick => BtnPrev.OnClick;

        public void SetAdvice(string title, string description)
        {
            if (Header.Alive()) Header.Text = title;
            if (TVAdvice.Alive()) TVAdvice.Value = description;
        }
    }
}
