/*
 * Builds fresh colour sets for the four buttons from the active style and has each button repaint
 * itself. Play and Roll take the main control colour, bonus roll and re-roll the dialog's accent
 * colour. If the controls or either control section of the style is missing, the buttons keep
 * their present colours.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.View.Kavlo;
using Vesk.Animations.Generic;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    /// <summary>
    /// The colours of the four game buttons in the active style: the main colour while a button
    /// can be tapped, a muted one while it can't.
    /// </summary>
    public class GameButtonsPalette : EnvironmentView
    {
        public GameControllsView Controls;

        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            if (!Controls.Alive() || s?.PlayableGameControlls == null || s.NonPlayableGameControlls == null) return;
            var main = s.PlayableGameControlls.ContentColor;
            var off = s.NonPlayableGameControlls.ContentColor;
            // A style without a Dialog section gives white text, and accent buttons then fall back
            // to the main fill and this same text colour.
            var onText = s.Dialog?.ButtonMainContentColor ?? Color.White;
            foreach (var b in new[] { Controls.BtnPlay, Controls.BtnRoll, Controls.BtnBonusRoll, Controls.BtnReRoll })
            {
                if (!b.Alive()) continue;
                bool accent = b == Controls.BtnBonusRoll || b == Controls.BtnReRoll;
                var fill = accent ? s.Dialog?.ButtonAccentBackgroundColor ?? main : main;
                var text = accent ? s.Dialog?.ButtonAccentContentColor ?? onText : onText;
                b.InteractableProps = new GameButtonView.PlayableStateProperties
                {
                    BackgroundColor = fill, ShadowColor = Color.Black.WithAlpha(0.3f), LightTopColor = Color.White.WithAlpha(0.2f),
                    LightBottomColor = Color.Clear, ContentColor = text,
                };
                b.NonInteractableProps = new GameButtonView.PlayableStateProperties
                {
                    BackgroundColor = off, ShadowColor = Color.Black.WithAlpha(0.15f), LightTopColor = Color.White.WithAlpha(0.08f),
                    LightBottomColor = Color.Clear, ContentColor = Color.White.WithAlpha(0.75f),
                };
                // New sets don't show by themselves; this paints the one that matches the button's
                // Interactable flag.
                b.InvalidatePlayableState();
            }
        }
    }
}
