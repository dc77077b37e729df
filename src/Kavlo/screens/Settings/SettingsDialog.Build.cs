/*
 * Builds the settings dialog's node tree in code and stores the controls in the dialog's public
 * fields. EnsureRegistered registers BuildTemplate under the dialog's path; the frame comes from
 * CoinDialogKit and the rows from SettingsRowKit, stacked by one running offset. No click handlers
 * are attached here: the dialog's Awake wires the buttons, and its state subscription fills in the
 * check marks and the game mode's value.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.RewardedCoins;
using Vesk.Localizations;
using Vesk.UIKit;
using static Kavlo.UI.Templates.UIBuild;

namespace Kavlo.UI.Settings
{
    public partial class SettingsDialog
    {
        internal static Node BuildTemplate()
        {
            var size = new Vector2(940, 1600);
            var f = CoinDialogKit.Frame<SettingsDialog>("SettingsDialog", size, LocalizationUtils.ToText(StringID.Settings).ToUpperInvariant());
            var d = f.Root.GetComponent<SettingsDialog>();
            var p = f.Palette;
            f.HandOver(out d.EnterAnimation, out d.ExitAnimation, out d.BtnClose);
            d.SHTitle = f.Title.Node.AddComponent<SectionHeaderView>();
            d.SHTitle.Title = f.Title;

            // A round "i" in the top left corner, mirroring the close button.
            var about = Rect(f.Panel, "BtnAbout", new Vector2(104, 104), new Vector2(0, 1), new Vector2(70, -70));
            var disc = Image(about, Shape("avatar-circle"), p.Border.WithAlpha(0.55f), raycast: true);
            d.BtnAbout = Button(about);
            d.BtnAbout.TargetGraphic = disc;
            Image(about, "Glyph", new Vector2(64, 64), SettingsRowKit.Icon("about"), p.Title);

            var list = Rect(f.Body, "Rows", new Vector2(820, 1300), new Vector2(0.5f, 1f), new Vector2(0, -190), new Vector2(0.5f, 1f));
            float y = 0;
            // A row moves y down by 120 + 14 = 134, so the four check rows sit at 0, -134, -268
            // and -402. The group gap adds 34, which puts the game mode row at -570 and the last
            // row at -1140, ending at -1260 inside the 1300 high list.
            const float step = SettingsRowKit.RowHeight + 14f, sectionGap = 34f;
            string T(StringID id) => LocalizationUtils.ToText(id);
            d.BtnEcoMode = SettingsRowKit.CheckRow(list, "BtnEcoMode", y, T(StringID.EcoMode), "eco", p); y -= step;
            d.BtnMusic = SettingsRowKit.CheckRow(list, "BtnMusic", y, T(StringID.Music), "music", p); y -= step;
            d.BtnSounds = SettingsRowKit.CheckRow(list, "BtnSounds", y, T(StringID.Sounds), "sounds", p); y -= step;
            d.BtnVibration = SettingsRowKit.CheckRow(list, "BtnVibration", y, T(StringID.Vibration), "vibration", p); y -= step + sectionGap;
            d.BtnGameMode = SettingsRowKit.ChoiceRow(list, "BtnGameMode", y, T(StringID.GameMode), "mode", p); y -= step;
            d.BtnAppearance = SettingsRowKit.ChoiceRow(list, "BtnAppearance", y, T(StringID.Appearance), "style", p);
            // Fixed text, set once: OnSettingsState rewrites only the game mode row's value.
            d.BtnAppearance.SetValue(T(StringID.Styles));
            y -= step + sectionGap;
            d.BtnContactUs = SettingsRowKit.LinkRow(list, "BtnContactUs", y, T(StringID.ContactUs), "mail", p); y -= step;
            d.BtnRules = SettingsRowKit.LinkRow(list, "BtnRules", y, T(StringID.Rules), "rules", p); y -= step;
            d.BtnMenuAbout = SettingsRowKit.LinkRow(list, "BtnMenuAbout", y, T(StringID.About), "about", p);

            // Placed from the bottom edge: with a height of 1600 the offset is -800 + 60 = -740.
            Label(f.Body, "Version", new Vector2(700, 50), "Kavlo " + Application.Version, 30, p.Message, new Vector2(0, -size.Y / 2 + 60));
            return f.Root;
        }
    }
}
