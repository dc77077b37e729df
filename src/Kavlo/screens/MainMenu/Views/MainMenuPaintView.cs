/*
 * Colours a set of graphics from the application style. Callers queue graphics with Add, each with
 * a role and an opacity factor; Repaint turns each role into a colour through ColorOf and writes
 * it to the graphic. A style change repaints by itself, but Add only stores its target, so Repaint
 * has to follow when no style change is coming.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Kavlo.UI.View
{
    /// <summary>Paints the main menu's own pictures from the active style, each by the colour its role names.</summary>
    public class MainMenuPaintView : EnvironmentView
    {
        public enum Role { Primary, OnPrimary, Accent, OnAccent, DarkCard, OnDarkCard, Surface, Text, TextMuted, Shadow, Divider }

        public readonly List<(Graphic graphic, Role role, float alpha)> Targets = new List<(Graphic, Role, float)>();

        public MainMenuPaintView Add(Graphic g, Role role, float alpha = 1f)
        {
            Targets.Add((g, role, alpha));
            return this;
        }

        protected override void OnApplicationStlyeChanged(ApplicationStyle s) => Repaint(s);

        /// <summary>Paints once more (after the targets were added).</summary>
        public void Repaint(ApplicationStyle s = null)
        {
            // Without an argument the environment's active style is used; when there is none
            // either, the graphics keep their colours.
            s ??= Environment?.GetActiveApplicationStyle();
            if (s == null) return;
            foreach (var (g, role, alpha) in Targets)
            {
                // Destroyed graphics are passed over but stay in the list.
                if (!g.Alive()) continue;
                var c = ColorOf(s, role);
                // The factor scales the colour's own opacity: the fallback shadow at 0.2 with a
                // factor of 0.5 ends at 0.1.
                g.Color = c.WithAlpha(c.A * alpha);
            }
        }

        public static Color ColorOf(ApplicationStyle s, Role role) => role switch
        {
            Role.Primary => s.Dialog?.ButtonMainBackgroundColor ?? Color.Hex("#1F7A55"),
            Role.OnPrimary => s.Dialog?.ButtonMainContentColor ?? Color.White,
            Role.Accent => s.Dialog?.ButtonAccentBackgroundColor ?? Color.Hex("#E8A33D"),
            Role.OnAccent => s.Dialog?.ButtonAccentContentColor ?? Color.Hex("#2A1B05"),
            Role.DarkCard => s.Profile?.DarkCardBackgroundColor ?? Color.Hex("#2E493E"),
            Role.OnDarkCard => s.Profile?.DarkCardHeaderColor ?? Color.Hex("#F3EEE4"),
            Role.Surface => s.Card?.BackgroundColor ?? Color.White,
            Role.Text => s.Text?.ContentMainColor ?? Color.Hex("#22302A"),
            Role.TextMuted => s.Text?.ContentSecondaryColor ?? Color.Hex("#515D57"),
            Role.Shadow => s.Card?.ShadowColor ?? new Color(0, 0, 0, 0.2f),
            Role.Divider => s.MainMenu?.DividerColor ?? Color.Hex("#D8CFC0"),
            _ => Color.White,
        };
    }
}
