/*
 * Builds the settings dialog's three kinds of row and draws their icons in code. CheckRow,
 * ChoiceRow and LinkRow all start from Row, which makes the shared surface, button, icon and
 * label, and then add their own view component and right-hand part. Icons are registered as assets
 * on first use and loaded by path from then on. The rows come without click handlers; the dialog
 * attaches those through SelfButton.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Art.Drawing;
using Kavlo.UI.Templates;
using Vesk.Dialogs;
using Vesk.UIKit;
using static Kavlo.UI.Art.Drawing.Shapes;
using static Kavlo.UI.Templates.UIBuild;

namespace Kavlo.UI.Settings
{
    /// <summary>The rows of the settings dialog: a tinted surface, an icon, a label and a check box, value or arrow.</summary>
    public static class SettingsRowKit
    {
        /// <summary>
        /// BuildTemplate also derives its row spacing from this, so a change here moves the whole
        /// list and can outgrow its fixed height.
        /// </summary>
        public const float RowHeight = 120f;
        const string IconFolder = "Settings/Icons/";

        /// <summary>
        /// Only names listed here get registered, so a new icon needs an entry here as well as a
        /// case in Draw. A listed name without a case gets the circled "i" of the default case,
        /// which is how "about" is drawn.
        /// </summary>
        public static readonly string[] IconNames = { "eco", "music", "sounds", "vibration", "mode", "style", "mail", "rules", "about" };

        /// <summary>
        /// Registers before loading, so callers need no set-up step of their own.
        /// </summary>
        public static Sprite Icon(string name)
        {
            RegisterIcons();
            return Resources.Load<Sprite>(IconFolder + name);
        }

        static void RegisterIcons()
        {
            // The "eco" icon stands for the whole set, since the loop below registers all names in
            // one go. It therefore has to stay in IconNames, or this check would never succeed.
            if (Resources.Exists(IconFolder + "eco")) return;
            foreach (var n in IconNames)
            {
                var name = n;
                // Registers a function that draws the picture, not a finished sprite. The shape is
                // filled in white so that the image colour given by Row becomes the icon's colour.
                Resources.RegisterAsset(IconFolder + name, () => new Sprite(ArtKit.Draw(96, "settings-" + name, c => c.Fill(Draw(name), Color.White)), "settings-" + name));
            }
        }

        // White line pictures on a 100 by 100 grid, tinted by the row.
        static Shape Draw(string name) => name switch
        {
            "eco" => (Circle(50, 50, 34) & Circle(70, 30, 40)) | Segment(24, 78, 52, 50, 7),
            "music" => Circle(34, 72, 13) | Circle(72, 64, 13) | Segment(45, 72, 45, 22, 7) | Segment(83, 64, 83, 16, 7) | Segment(45, 22, 83, 14, 9),
            "sounds" => Polygon(new List<Vector2> { new(18, 40), new(36, 40), new(56, 20), new(56, 80), new(36, 60), new(18, 60) })
                | Arc(58, 50, 18, -50, 50, 6) | Arc(58, 50, 32, -50, 50, 6),
            "vibration" => RoundRect(34, 18, 66, 82, 8).Outline(6) | Segment(18, 36, 18, 64, 6) | Segment(82, 36, 82, 64, 6),
            "mode" => Circle(50, 50, 36).Outline(6) | Segment(14, 50, 86, 50, 5) | Segment(50, 14, 50, 86, 5),
            "style" => Circle(50, 50, 38).Outline(7) | Circle(36, 38, 7) | Circle(56, 30, 7) | Circle(68, 50, 7),
            "mail" => RoundRect(14, 26, 86, 74, 8).Outline(6) | Segment(16, 30, 50, 56, 6) | Segment(84, 30, 50, 56, 6),
            "rules" => RoundRect(24, 14, 76, 86, 8).Outline(6) | Segment(36, 36, 64, 36, 5) | Segment(36, 50, 64, 50, 5) | Segment(36, 64, 56, 64, 5),
            _ => Circle(50, 50, 38).Outline(6) | Circle(50, 32, 6) | Segment(50, 46, 50, 72, 8),
        };

        /// <summary>
        /// Measures y from the parent's top edge, with negative values going down. Across the 820
        /// wide row, positions count from the centre: the 64 wide icon at -360 covers -392 to -328,
        /// and the 460 wide label at -90 starts at -320, 8 units after it.
        /// </summary>
        static Node Row(Node parent, string name, float y, string label, string icon, DialogSkin.Palette p, out Button button, out Text text, out Image iconImage)
        {
            var node = Rect(parent, name, new Vector2(820, RowHeight), new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(0.5f, 1f));
            // The surface receives the taps for the whole row, hence raycast, and is also the
            // graphic the button acts on.
            var surface = Image(node, Shape("row"), p.Border.WithAlpha(0.28f), sliced: true, raycast: true);
            button = Button(node);
            button.TargetGraphic = surface;
            iconImage = Image(node, "Icon", new Vector2(64, 64), Icon(icon), p.Primary, new Vector2(-360, 0));
            text = Label(node, "Label", new Vector2(460, RowHeight), label, 42, p.Title, new Vector2(-90, 0), TextAnchor.MiddleLeft, bold: true);
            return node;
        }

        public static SettingsCheckBoxItemView CheckRow(Node parent, string name, float y, string label, string icon, DialogSkin.Palette p)
        {
            var node = Row(parent, name, y, label, icon, p, out var button, out var text, out var iconImage);
            var row = node.AddComponent<SettingsCheckBoxItemView>();
            row.SelfButton = button;
            row.TVText = text;
            row.Icon = iconImage;
            var boxNode = Rect(node, "CheckBox", new Vector2(72, 72), new Vector2(1, 0.5f), new Vector2(-36, 0), new Vector2(1, 0.5f));
            var box = boxNode.AddComponent<CheckBoxView>();
            box.Background = Image(boxNode, Shape("button-rounded"), p.Border, sliced: true);
            // The tick is placed inside the indicator's node, so it belongs to the selected mark
            // and not to the box's background.
            var mark = Rect(boxNode, "Selected", new Vector2(72, 72));
            box.IndicatorSelected = Image(mark, Shape("button-rounded"), p.Primary, sliced: true);
            Label(Fill(mark, "Tick"), "✓", 50, p.OnPrimary, bold: true);
            row.CheckBox = box;
            // Starts unchecked until the dialog's first state arrives. CheckBox is assigned
            // beforehand, so the row already has its box when it is told its state.
            row.SetSelected(false);
            return row;
        }

        public static SettingsChoiceItemView ChoiceRow(Node parent, string name, float y, string label, string icon, DialogSkin.Palette p)
        {
            var node = Row(parent, name, y, label, icon, p, out var button, out var text, out var iconImage);
            var row = node.AddComponent<SettingsChoiceItemView>();
            row.SelfButton = button;
            row.TVText = text;
            row.Icon = iconImage;
            // Left empty for the caller to fill with SetValue. Its 300 units centred on 180 end at
            // 330, and the arrow's left edge is at 410 - 30 - 40 = 340, which leaves a gap of 10.
            row.TVValue = Label(node, "Value", new Vector2(300, RowHeight), "", 36, p.Primary, new Vector2(180, 0), TextAnchor.MiddleRight, bold: true);
            row.Arrow = Arrow(node, p);
            return row;
        }

        /// <summary>
        /// The plainest row: it shows no state, so nothing has to be set on it after building.
        /// </summary>
        public static SettingsLinkItemView LinkRow(Node parent, string name, float y, string label, string icon, DialogSkin.Palette p)
        {
            var node = Row(parent, name, y, label, icon, p, out var button, out var text, out var iconImage);
            var row = node.AddComponent<SettingsLinkItemView>();
            row.SelfButton = button;
            row.TVText = text;
            row.Icon = iconImage;
            row.Arrow = Arrow(node, p);
            return row;
        }

        /// <summary>
        /// Anchored and pivoted on the row's right edge, so the 30 unit margin holds whatever the
        /// row's width.
        /// </summary>
        static Image Arrow(Node row, DialogSkin.Palette p)
        {
            var node = Rect(row, "Arrow", new Vector2(40, 60), new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(1, 0.5f));
            var img = Image(node, ArrowSprite(), p.Message);
            return img;
        }

        /// <summary>
        /// The arrow is not in IconNames, so it has its own register-on-first-use check. Two
        /// strokes meeting at (62, 50), from (34, 22) and (34, 78), form a chevron pointing right.
        /// </summary>
        static Sprite ArrowSprite()
        {
            const string path = IconFolder + "arrow";
            if (!Resources.Exists(path))
                Resources.RegisterAsset(path, () => new Sprite(ArtKit.Draw(64, "settings-arrow", c => c.Fill(Segment(34, 22, 62, 50, 9) | Segment(62, 50, 34, 78, 9), Color.White)), "settings-arrow"));
            return Resources.Load<Sprite>(path);
        }
    }
}
