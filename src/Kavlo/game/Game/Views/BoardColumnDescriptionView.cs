/*
 * Draws the heading of a score-sheet column: BoardView's column pushes in a name and an on-turn
 * flag with each board state it shows, while style changes recolour the text and the light.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations;

namespace Kavlo.UI.View.Kavlo
{
    /// <summary>A column's header: its owner's name, lit while that column's owner is on turn.</summary>
    public class BoardColumnDescriptionView : EnvironmentView
    {
        public Text TVColumnName;
        public Graphic Light;
        public AbstractAnimation HightlightEnterAnimation;
        public AbstractAnimation HightlightExitAnimation;
        public bool IsHighlighted;

        public void SetColumnName(string name)
        {
            if (TVColumnName.Alive()) TVColumnName.Value = name ?? "";
        }

        /// <summary>
        /// A repeated flag returns early, so board states that leave the turn unchanged do not
        /// start the animations again.
        /// </summary>
        public void SetHightlighted(bool highlighted)
        {
            if (IsHighlighted == highlighted) return;
            IsHighlighted = highlighted;
            TwoLook.Switch(highlighted, HightlightEnterAnimation, HightlightExitAnimation);
        }

        protected override void OnApplicationStlyeChanged(ApplicationStyle style)
        {
            var b = style?.Board;
            if (b == null) return;
            if (TVColumnName.Alive()) TVColumnName.Color = b.BackgroundColor;
            // Only the hue comes from the style; the light keeps its present alpha.
            if (Light.Alive()) Light.Color = b.LightColor.WithAlpha(Light.Color.A);
        }
    }
}
