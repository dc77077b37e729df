/*
 * Checks that texts read against their backgrounds, working from each application style's colours
 * without opening a screen. One test compares named pairs of text and background, one compares the
 * general text colours with the pixels of the generated background picture, and one checks
 * Color.Readable, which moves a colour until it reads. The first two run for each name in
 * ScreenAuditTests.Styles and take their limit from ScreenAudit.TextContrast. The third uses 4.5
 * directly, so changing the one limit does not move the other.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.UI.Art.Pictures;
using Kavlo.UI.View;

namespace Kavlo.Tests.Audit
{
    /// <summary>
    /// Texts of every screen against what they are drawn on, in every application style, at WCAG's
    /// 4.5:1: the pairs a style's palette makes, so a style that breaks one fails here first.
    /// </summary>
    public class StyleContrastTests
    {
        /// <summary>
        /// Each name here and in ScreenPairs must match a case of the switch in the test: a name
        /// without a case throws, and a case not listed is never run.
        /// </summary>
        static readonly string[] GamePairs = { "upper-section label", "upper-section sum", "extra-roll labels", "roll and play labels", "muted text on the board" };

        static readonly string[] ScreenPairs =
        {
            "dialog title", "dialog message", "main button label", "outlined button label", "close button glyph",
            "header names and scores", "header buttons", "VS badge", "dark card", "reward ladder",
            "leaderboard rows", "tournament rows",
        };

        /// <summary>
        /// Crosses the styles with the names: 5 styles by 5 + 12 pairs give 85 cases, so a failure
        /// points to one style and one pair.
        /// </summary>
        public static IEnumerable<object[]> Pairs() =>
            from style in ScreenAuditTests.Styles
            from pair in GamePairs.Concat(ScreenPairs)
            select new object[] { style, pair };

        [Theory]
        [MemberData(nameof(Pairs))]
        public void Texts_read_against_their_background(string styleName, string pair)
        {
            var s = ApplicationStylesLibrary.Load().GetByName(styleName);
            var board = s.Board.BackgroundColor;
            var panel = s.Dialog.BackgroundColor;
            // The sum sits on its bar: the cell colour at a quarter over the board, its filled part at 0.55.
            var track = Blend(s.Board.CellNormalColor, 0.25f, board);
            // The sum can lie on either part of the bar, so its colour has to read on both blends,
            // not just on the plain board.
            var fill = Blend(s.Board.CellNormalColor, 0.55f, board);
            var dialog = DialogPalettes.Of(s);
            (string, Color, Color)[] texts = pair switch
            {
                "upper-section label" => new[] { (pair, s.Text.LabelSecondaryColor, board) },
                "upper-section sum" => new[] { ("on the track", s.Text.ContentMainColor, track), ("on the fill", s.Text.ContentMainColor, fill) },
                "extra-roll labels" => new[] { (pair, s.Dialog.ButtonAccentContentColor, s.Dialog.ButtonAccentBackgroundColor) },
                "roll and play labels" => new[] { (pair, s.Dialog.ButtonMainContentColor, s.PlayableGameControlls.ContentColor) },
                "muted text on the board" => new[] { (pair, s.Text.ContentSecondaryColor, board) },
                "dialog title" => new[] { (pair, dialog.Title, panel) },
                "dialog message" => new[] { (pair, dialog.Message, panel) },
                "main button label" => new[] { (pair, s.Dialog.ButtonMainContentColor, s.Dialog.ButtonMainBackgroundColor) },
                // The second choice is outlined: its label is in the main colour on the panel.
                "outlined button label" => new[] { (pair, s.Dialog.ButtonMainBackgroundColor, panel) },
                "close button glyph" => new[] { (pair, dialog.CloseGlyph, dialog.Border) },
                "header names and scores" => new[]
                {
                    ("names", s.Game.HeaderPlayerNameColor, s.Game.HeaderBackgroundColor),
                    ("scores", s.Game.HeaderActiveScoreColor, s.Game.HeaderBackgroundColor),
                },
                "header buttons" => new[]
                {
                    ("the game's", s.Game.HeaderButtonIconColor, s.Game.HeaderButtonBackgroundColor),
                    ("the screens'", s.Header.IconColor, s.Header.MainColor),
                },
                "VS badge" => new[] { (pair, VsTextView.TextColor(s.Game), s.Game.HeaderIconVsColor) },
                "dark card" => new[]
                {
                    ("its accent", s.Dialog.ButtonAccentBackgroundColor, s.Profile.DarkCardBackgroundColor),
                    ("its text", s.Profile.DarkCardHeaderColor, s.Profile.DarkCardBackgroundColor),
                },
                "reward ladder" => new[]
                {
                    ("the rung on offer", s.CoinsShop.RewardCoinPhaseActive, s.Card.BackgroundColor),
                    ("the other rungs", s.CoinsShop.RewardCoinPhaseDisabled, s.Card.BackgroundColor),
                },
                "leaderboard rows" => Rows(s.LeaderboardItem),
                "tournament rows" => Rows(s.TournamentItem),
                _ => throw new ArgumentException(pair),
            };
            // Stops at the first entry that fails, so a later entry of the same pair may fail too
            // without being reported.
            foreach (var (what, text, back) in texts)
            {
                double ratio = Color.Contrast(text, back);
                Assert.True(ratio >= ScreenAudit.TextContrast, styleName + " " + pair + " (" + what + "): " + Fmt(ratio) + ":1");
            }
        }

        /// <summary>
        /// Serves both the leaderboard and the tournament rows, which share one style type.
        /// Positions are measured against their own background, names and scores against the row's.
        /// </summary>
        static (string, Color, Color)[] Rows(LeaderboardItemStyle r) => new[]
        {
            ("names", r.UserNameColor, r.BackgroundColor),
            ("scores", r.UserScoreColor, r.BackgroundColor),
            ("positions", r.PositionTextColor, r.PositionBackgroundColor),
        };

        /// <summary>The screens' titles, names and hints lie on the style's picture: they read on every pixel of it.</summary>
        [Theory]
        [MemberData(nameof(StyleNames))]
        public void Texts_read_on_every_pixel_of_the_background_picture(string styleName)
        {
            var s = ApplicationStylesLibrary.Load().GetByName(styleName);
            // The picture is looked up by the style's name in lower case, while the inks come from
            // the loaded style, so the two must belong to the same style.
            var tex = InterfaceArt.Background(styleName.ToLowerInvariant(), 270, 480, "bg-test");
            var roles = new (string, Color)[]
            {
                ("text", s.Text.ContentMainColor), ("muted text", s.Text.ContentSecondaryColor),
                ("label", s.Text.LabelMainColor), ("muted label", s.Text.LabelSecondaryColor),
            };
            // Collects the failing roles instead of stopping at the first, so one run names each
            // role that is too faint, with its worst pixel.
            var faint = new List<string>();
            foreach (var (role, ink) in roles)
            {
                // The lowest ratio decides, not the average, because one bright or dark spot under
                // a letter is enough to hide it. On a tie the first pixel found is the one
                // reported.
                double worst = double.MaxValue;
                Color at = default;
                foreach (var px in tex.Pixels)
                {
                    var c = px.ToColor();
                    double r = Color.Contrast(ink, c);
                    if (r < worst) { worst = r; at = c; }
                }
                // The slice keeps the six digits of red, green and blue and drops the alpha
                // digits.
                if (worst < ScreenAudit.TextContrast) faint.Add(role + " " + Fmt(worst) + ":1 on #" + at.ToHtmlRGBA()[..6]);
            }
            Assert.True(faint.Count == 0, styleName + ": " + string.Join(", ", faint));
        }

        public static IEnumerable<object[]> StyleNames() => ScreenAuditTests.Styles.Select(s => new object[] { s });

        /// <summary>The rule that deepens a colour until it reads keeps a colour that reads and moves one that does not just far enough.</summary>
        [Theory]
        [InlineData("#22302A", "#FFFFFF")] // reads already: kept
        [InlineData("#FFFFFF", "#FFFFFF")] // white on white: toward black
        [InlineData("#1F7A55", "#E8A33D")] // green on gold: a darker green
        [InlineData("#B8741C", "#1B2538")] // deep gold on a dark panel: a lighter gold
        [InlineData("#E8A33D", "#808080")] // a mid grey: whichever way reads
        public void Readable_reaches_the_ratio_and_no_further(string ink, string back)
        {
            Color i = Color.Hex(ink), b = Color.Hex(back);
            var r = Color.Readable(i, b);
            // This can be reached on any background: the better of black and white has a contrast
            // of at least about 4.58:1 even on the least favourable grey.
            Assert.True(Color.Contrast(r, b) >= 4.5, ink + " on " + back + ": " + Fmt(Color.Contrast(r, b)));
            // A colour that already reads must come back exactly equal, not merely close.
            if (Color.Contrast(i, b) >= 4.5) Assert.Equal(i, r);
            else
            {
                // Any less of a move would not read.
                var end = Color.Contrast(Color.Black, b) >= Color.Contrast(Color.White, b) ? Color.Black : Color.White;
                // The share of the way from the ink to black or white that Readable went. The
                // divisor is not zero here, since the end colour reads and the ink does not. White
                // on white heads for black and reaches 4.5:1 at a grey of about 0.465, so t is
                // about 0.535; one hundredth less, at 0.525, gives a lighter grey of about 4.35:1,
                // which must fail.
                float t = Distance(i, r) / Distance(i, end);
                Assert.True(Color.Contrast(Color.Lerp(i, end, t - 0.01f), b) < 4.5, ink + " moved further than it takes");
            }
        }

        /// <summary>
        /// Straight-line distance in RGB. Dividing two of these gives a Lerp factor only while the
        /// moved colour lies on the line between the ink and the end colour.
        /// </summary>
        static float Distance(Color a, Color b) => MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));
        /// <summary>
        /// Rounds for messages only; the comparisons use the full value, so 4.497 fails a limit of
        /// 4.5 though it prints as 4.50. The invariant culture keeps the decimal point the same on
        /// every machine.
        /// </summary>
        static string Fmt(double r) => r.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
        /// <summary>
        /// Flattens a see-through colour into the opaque one that is seen, because the ratio is
        /// taken between two solid colours. A channel of 0.8 at a quarter over 0.4 gives 0.2 + 0.3
        /// = 0.5.
        /// </summary>
        static Color Blend(Color fg, float a, Color bg) => new Color(fg.R * a + bg.R * (1 - a), fg.G * a + bg.G * (1 - a), fg.B * a + bg.B * (1 - a), 1f);
    }
}
