/*
 * Turns a list of strings into tappable rows, one of which can be selected. Show passes the title,
 * items and index as dialog arguments, and OnCreate clones the hidden template row once per item
 * into the container. The selection lives solely in the rows' own flags: OnRowTapped rewrites
 * them, SelectedPosition searches them, and Close copies that position into Result before the
 * dialog goes away.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Dialogs;
using Vesk.Dialogs.Example;
using Vesk.UIKit;
using static Kavlo.UI.Templates.UIBuild;

namespace Kavlo.UI.Common
{
    /// <summary>
    /// One choice out of a list of rows; it stays open while the player picks and reports the
    /// selected position (−1 for none) however it is closed.
    /// </summary>
    [DialogPrefab(Path)]
    public class ChoiceDialog : AbstractDialog
    {
        public const string Path = "Dialogs/ChoiceDialog";
        public const string ArgsTitle = "args-title";
        public const string ArgsItems = "args-items";
        public const string ArgsSelectedIndex = "args-selected-index";
        /// <summary>
        /// Together they give the row pitch of 146, used both to place the rows and to size the
        /// panel, so the two stay in step.
        /// </summary>
        const float RowHeight = 132f, RowGap = 14f;

        public Button BtnClose;
        public SectionHeaderView Header;
        public SettingsCheckBoxItemView RadioButtonRef;
        public Node Container;
        public Node Panel;
        public List<SettingsCheckBoxItemView> Buttons = new List<SettingsCheckBoxItemView>();

        public static ChoiceDialog Show(string title, List<string> items, int selectedIndex)
        {
            SmallDialogTemplates.EnsureRegistered();
            return DialogManager.CreateDialog<ChoiceDialog>(args =>
            {
                args.Set(ArgsTitle, title);
                args.Set(ArgsItems, items);
                args.Set(ArgsSelectedIndex, selectedIndex);
            });
        }

        /// <summary>The first selected row's position, −1 when none.</summary>
        public int SelectedPosition => Buttons.FindIndex(b => b.IsSelected);

        protected override void OnCreate()
        {
            var args = GetArgs();
            var title = args.Get(ArgsTitle, "") ?? "";
            // The second fallback covers a list stored as null, which Show lets through; the
            // dialog then opens without rows.
            var items = args.Get<List<string>>(ArgsItems, null) ?? new List<string>();
            int selected = args.Get(ArgsSelectedIndex, -1);
            if (BtnClose.Alive()) BtnClose.OnClick.AddListener(Close);
            if (Header.Alive()) Header.Text = title;
            // Without the template row or the container no rows are made, and closing reports −1.
            if (!RadioButtonRef.Alive() || !Container.Alive()) return;
            var added = new List<Graphic>();
            for (int i = 0; i < items.Count; i++)
            {
                var node = EngineObject.Instantiate(RadioButtonRef.Node, Container);
                node.Name = "Item" + i;
                // The template row is inactive and its clones start the same way, so each must be
                // switched on.
                node.SetActive(true);
                // Rows go downwards from the container's top: row 0 at 0, row 1 at -146, row 2 at
                // -292.
                node.RectTransform.AnchoredPosition = new Vector2(0, -i * (RowHeight + RowGap));
                var row = node.GetComponent<SettingsCheckBoxItemView>();
                // An index outside the list, such as −1, matches no row and leaves them
                // unselected.
                row.SetSelected(i == selected);
                row.SetText(items[i] ?? "");
                // The loop variable is shared by the closures, so each listener needs its own
                // copy; otherwise a tap on any row would report the final count.
                int position = i;
                row.OnClick.AddListener(() => OnRowTapped(row, position));
                Buttons.Add(row);
                // The true argument includes inactive children, so a check mark that is hidden now
                // still joins the fade.
                added.AddRange(node.GetComponentsInChildren<Graphic>(true));
            }
            // The clones do not exist when the template is built, so their graphics have to join
            // the panel's fade here.
            SmallDialogKit.FadeWithPanel(this, added);
            if (Panel.Alive())
            {
                var rt = Panel.RectTransform;
                // The height grows with the rows up to a limit: three items give 300 + 3 × 146 =
                // 738, nine give 1614, and from ten on it stays at 1700.
                rt.SizeDelta = new Vector2(rt.SizeDelta.X, MathF.Min(1700f, 300f + items.Count * (RowHeight + RowGap)));
            }
        }

        void OnRowTapped(SettingsCheckBoxItemView row, int position)
        {
            // A tap on the selected row is ignored, so a choice can be moved but not cleared.
            if (Sleeping || position == SelectedPosition) return;
            foreach (var b in Buttons) b.SetSelected(b == row);
        }

        /// <summary>
        /// Overridden so that the result is taken however the dialog is closed through this method.
        /// The guard keeps a repeated call from closing twice.
        /// </summary>
        public override void Close()
        {
            if (Sleeping) return;
            Result = SelectedPosition;
            base.Close();
        }

        internal static Node BuildTemplate()
        {
            var parts = DialogTemplateKit.Build<ChoiceDialog>("ChoiceDialog", new DialogLayout { Badge = false, PanelSize = new Vector2(880, 600) });
            var dialog = parts.Root.GetComponent<ChoiceDialog>();
            dialog.Panel = parts.Panel;
            var p = SmallDialogKit.Palette();
            var extra = new List<Graphic>();

            var header = Rect(parts.Panel, "Header", new Vector2(700, 90), new Vector2(0.5f, 1), new Vector2(-40, -40), new Vector2(0.5f, 1));
            dialog.Header = header.AddComponent<SectionHeaderView>();
            dialog.Header.Title = Label(Fill(header, "Title"), "", 54, p.Title, TextAnchor.MiddleLeft, bold: true);
            extra.Add(dialog.Header.Title);

            dialog.BtnClose = SmallDialogKit.CloseButton(parts.Panel, p, out var glyph);
            extra.Add(dialog.BtnClose.TargetGraphic);
            extra.Add(glyph);

            dialog.Container = Rect(parts.Panel, "Container", new Vector2(760, 0), new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(0.5f, 1));

            var rowNode = Rect(dialog.Container, "RadioButtonRef", new Vector2(760, RowHeight), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0.5f, 1));
            var row = rowNode.AddComponent<SettingsCheckBoxItemView>();
            var surface = Image(rowNode, Shape("row"), p.Border.WithAlpha(0.35f), sliced: true, raycast: true);
            row.SelfButton = Button(rowNode);
            row.SelfButton.TargetGraphic = surface;
            row.TVText = Label(rowNode, "Label", new Vector2(560, RowHeight), "", 44, p.Title, new Vector2(-60, 0), TextAnchor.MiddleLeft, bold: true);
            var boxNode = Rect(rowNode, "CheckBox", new Vector2(72, 72), new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(1, 0.5f));
            var box = boxNode.AddComponent<CheckBoxView>();
            box.Background = Image(boxNode, Resources.Load<Sprite>(Kavlo.UI.Templates.WidgetTemplates.RingSprite), p.Primary);
            var dot = Rect(boxNode, "Selected", new Vector2(40, 40));
            box.IndicatorSelected = Image(dot, Shape("avatar-circle"), p.Primary);
            row.CheckBox = box;
            row.SetSelected(false);
            // Stays hidden because it is a pattern for cloning, not a choice.
            rowNode.SetActive(false);
            dialog.RadioButtonRef = row;

            // Covers the header and the close button; the template row's graphics are left out
            // because each clone is added in OnCreate.
            SmallDialogKit.FadeWithPanel(dialog, extra);
            return parts.Root;
        }
    }
}
