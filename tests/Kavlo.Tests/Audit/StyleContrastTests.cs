using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;

namespace Kavlo.Tests.Audit
{
    /// <summary>Texts of the game screen against what they are drawn on, in every application style, at WCAG's 4.5:1.</summary>
    public class StyleContrastTests
    {
        public static IEnumerable<object[]> Pairs() =>
            from style in ScreenAuditTests.Styles
            from pair in new[] { "upper-section label", "upper-section sum", "extra-roll labels", "roll and play labels", "muted text on the board" }
            select new object[] { style, pair };

        [Theory]
        [MemberData(nameof(Pairs))]
        public void Game_screen_texts_read_against_their_background(string styleName, string pair)
        {
            var s = ApplicationStylesLibrary.Load().GetByName(styleName);
            var board = s.Board.BackgroundColor;
            // The sum sits on its bar: the cell colour at a quarter over the board, its filled part at 0.55.
            var track = Blend(s.Board.CellNormalColor, 0.25f, board);
            var fill = Blend(s.Board.CellNormalColor, 0.55f, board);
            (Color text, Color back) = pair switch
            {
                "upper-section label" => (s.Text.LabelSecondaryColor, board),
                "upper-section sum" => (s.Text.ContentMainColor, Color.Contrast(s.Text.ContentMainColor, track) < Color.Contrast(s.Text.ContentMainColor, fill) ? track : fill),
                "extra-roll labels" => (s.Dialog.ButtonAccentContentColor, s.Dialog.ButtonAccentBackgroundColor),
                "roll and play labels" => (s.Dialog.ButtonMainContentColor, s.PlayableGameControlls.ContentColor),
                _ => (s.Text.ContentSecondaryColor, board),
            };
            double ratio = Color.Contrast(text, back);
            Assert.True(ratio >= ScreenAudit.TextContrast, styleName + " " + pair + ": " + ratio.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + ":1");
        }

        static Color Blend(Color fg, float a, Color bg) => new Color(fg.R * a + bg.R * (1 - a), fg.G * a + bg.G * (1 - a), fg.B * a + bg.B * (1 - a), 1f);
    }
}
