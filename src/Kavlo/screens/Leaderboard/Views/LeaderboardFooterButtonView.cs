/*
 * Colours a tab button by its selected state. Style changes, SetDecorColor and SetSelected each
 * store their values and then call Invalidate, which does the painting.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    /// <summary>A tab button of the tournaments screen.</summary>
    public class LeaderboardFooterButtonView : EnvironmentView
    {
        public Button SelfButton;
        public Text Text;
        public List<Graphic> Decor = new List<Graphic>();
        public bool IsSelected;
        public Color SelectedColor;
        public Color IdleColor;

        public UIEvent OnClick => SelfButton.OnClick;

        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            SelectedColor = s.Text.ContentMainColor;
            // Idle is the selected colour at half its alpha, so 0.8 becomes 0.4.
            IdleColor = SelectedColor.WithAlpha(SelectedColor.A * 0.5f);
            Invalidate();
        }

        /// <summary>
        /// These colours last until the next style change, which overwrites both.
        /// </summary>
        public void SetDecorColor(Color idleColor, Color selectedColor)
        {
            IdleColor = idleColor;
            SelectedColor = selectedColor;
            Invalidate();
        }

        public void SetSelected(bool selected)
        {
            IsSelected = selected;
            Invalidate();
        }

        public void Invalidate()
        {
            // The caption keeps the selected colour in both states; only the decor shows
            // selection.
            TextRoles.Paint(Text, SelectedColor);
            TextRoles.Paint(Decor, IsSelected ? SelectedColor : IdleColor);
        }
    }
}
