using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Vesk.Dialogs
{
    /// <summary>
    /// Paints a dialog template in the active application style when the dialog is created.
    /// Only the colours change: each graphic keeps its alpha, which the animations own.
    /// </summary>
    public class DialogSkin : Component
    {
        public Image Panel;
        public Image PanelBorder;
        public Image BadgeRing;
        public Image BadgeDisc;
        public Image BadgePips;
        public Text Title;
        public Text Message;
        public Image PrimaryButton;
        public Text PrimaryLabel;
        public Image SecondaryButton;
        public Image SecondaryOutline;
        public Text SecondaryLabel;

        /// <summary>The colours a dialog is painted with.</summary>
        public readonly struct Palette
        {
            public readonly Color Panel, Border, Title, Message, Primary, OnPrimary, Accent, OnAccent;

            public Palette(Color panel, Color border, Color title, Color message, Color primary, Color onPrimary, Color accent, Color onAccent)
            {
                Panel = panel; Border = border; Title = title; Message = message;
                Primary = primary; OnPrimary = onPrimary; Accent = accent; OnAccent = onAccent;
            }

            /// <summary>
            /// The colour of a glyph on a disc of the given colour (the close button's ×): the title's
            /// colour where it reads there, else the panel's (a cut-out), else the title's moved until it reads.
            /// </summary>
            public Color GlyphOn(Color disc) =>
                Color.Contrast(Title, disc) >= ReadableContrast ? Title
                : Color.Contrast(Panel, disc) >= ReadableContrast ? Panel
                : Color.Readable(Title, disc, ReadableContrast);

            /// <summary>The close button's × on its disc, which is painted in the border's colour.</summary>
            public Color CloseGlyph => GlyphOn(Border);

            /// <summary>Used when no style is loaded (tools, tests without the application).</summary>
            public static readonly Palette Fallback = new Palette(Color.Hex("#FFFFFF"), Color.Hex("#D8CFC0"), Color.Hex("#22302A"),
                Color.Hex("#515D57"), Color.Hex("#1F7A55"), Color.Hex("#FFFFFF"), Color.Hex("#E8A33D"), Color.Hex("#2A1B05"));
        }

        /// <summary>WCAG's least contrast for text a player reads.</summary>
        public const double ReadableContrast = 4.5;

        /// <summary>The colours of the application's active style, when the application gives them; else the fallback.</summary>
        public static Palette ActivePalette() =>
            (VeskApplication.Instance as IDialogPaletteSource)?.ActiveDialogPalette() ?? Palette.Fallback;

        protected override void Awake() => Apply(ActivePalette());

        public void Apply(Palette p)
        {
            Paint(Panel, p.Panel);
            Paint(PanelBorder, p.Border);
            Paint(BadgeRing, p.Panel);
            Paint(BadgeDisc, p.Accent);
            Paint(BadgePips, p.OnAccent);
            Paint(Title, p.Title);
            Paint(Message, p.Message);
            Paint(PrimaryButton, p.Primary);
            Paint(PrimaryLabel, p.OnPrimary);
            // The second choice is outlined: quieter than the main one in every style.
            Paint(SecondaryOutline, p.Primary);
            Paint(SecondaryButton, p.Panel);
            Paint(SecondaryLabel, p.Primary);
        }

        static void Paint(Graphic g, Color c)
        {
            if (g.Alive()) g.Color = c.WithAlpha(g.Color.A);
        }
    }
}
