/*
 * Builds the styles dialog's node tree: the balance pill, two titled grids and one hidden template
 * cell for each grid. The grids are left empty here, and the dialog keeps references to both
 * containers and both templates. Frame gives the two kinds of cell their common parts, and each
 * template method then adds its own preview images. The cell sizes are shared constants, so the
 * grid layout and the templates agree.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.RewardedCoins;
using Vesk.Dialogs;
using Vesk.Localizations;
using static Kavlo.UI.Templates.UIBuild;

namespace Kavlo.UI.Styles
{
    public partial class StylesDialog
    {
        /// <summary>
        /// Used both for the grid's cell size and for laying out the template's contents. A change
        /// in width also changes the spacing Grid works out, and a change in height shifts the name
        /// and price.
        /// </summary>
        static readonly Vector2 ApplicationCell = new Vector2(152, 310), DiceCell = new Vector2(196, 236);

        internal static Node BuildTemplate()
        {
            var size = new Vector2(960, 1340);
            var f = CoinDialogKit.Frame<StylesDialog>("StylesDialog", size, LocalizationUtils.ToText(StringID.Styles).ToUpperInvariant());
            var d = f.Root.GetComponent<StylesDialog>();
            var p = f.Palette;
            f.HandOver(out d.EnterAnimation, out d.ExitAnimation, out d.BtnClose);
            // Vertical positions below are written as distances from the top edge. With a height
            // of 1340, top is 670, so the balance sits at 480.
            float top = size.Y / 2;

            // The balance, a pill under the title.
            var balance = Rect(f.Body, "Balance", new Vector2(300, 88), null, new Vector2(0, top - 190));
            Image(balance, Shape("button-pill"), p.Border.WithAlpha(0.45f), sliced: true);
            Image(balance, "Coin", new Vector2(64, 64), CoinDialogKit.CoinSprite(), Color.White, new Vector2(-96, 0));
            d.TVBalance = Label(balance, "TVBalance", new Vector2(190, 80), "0", 46, p.Title, new Vector2(30, 0), bold: true);

            Section(f.Body, "ApplicationTitle", LocalizationUtils.ToText(StringID.Appearance), top - 290, p);
            // The grid's top edge is at 330, so one row of 310 high cells ends at 20, above the
            // next title, which is centred on -30.
            d.ContainerApplicationStyles = Grid(f.Body, "ContainerApplicationStyles", top - 340, ApplicationCell, 5);
            Section(f.Body, "DicesTitle", LocalizationUtils.ToText(StringID.Dices), top - 700, p);
            // Starts at -80; two rows of 236 with 18 between them end at -570, and the panel's
            // lower edge is at -670.
            d.ContainerTavlorinStyles = Grid(f.Body, "ContainerTavlorinStyles", top - 750, DiceCell, 4);

            // A holder without size for the template cells, which keeps them out of the grids,
            // where the layout group would give them a place.
            var refs = Rect(f.Body, "Templates", Vector2.Zero);
            d.ApplicationStyleRef = ApplicationCellTemplate(refs, p);
            d.DicesStylePreviewRef = DiceCellTemplate(refs, p);
            return f.Root;
        }

        static void Section(Node parent, string name, string text, float y, DialogSkin.Palette p)
        {
            var label = Label(parent, name, new Vector2(840, 56), text.ToUpperInvariant(), 36, p.Message, new Vector2(0, y), TextAnchor.MiddleLeft, bold: true);
            label.CharacterSpacing = 2;
        }

        /// <summary>
        /// Creates an empty container with zero height and its pivot at the top, so y is the upper
        /// edge of the first row and further rows run downwards.
        /// </summary>
        static Node Grid(Node parent, string name, float y, Vector2 cell, int columns)
        {
            var node = Rect(parent, name, new Vector2(840, 0), null, new Vector2(0, y), new Vector2(0.5f, 1f));
            var grid = node.AddComponent<GridLayoutGroup>();
            grid.CellSize = cell;
            // Spreads the width left over by the cells across the gaps: five cells of 152 leave
            // 80, or 20 for each of four gaps, and four of 196 leave 56, or about 18.7 for each of
            // three. It needs at least two columns, since one would divide by zero.
            grid.Spacing = new Vector2((840 - cell.X * columns) / (columns - 1), 18);
            grid.Constraint = GridConstraint.FixedColumnCount;
            grid.ConstraintCount = columns;
            grid.ChildAlignment = TextAnchor.UpperLeft;
            return node;
        }

        // The surface, the selection ring and the price pill every cell shares.
        static void Frame(Node cell, StylePreviewItemView view, Vector2 size, DialogSkin.Palette p)
        {
            var surface = Image(cell, Shape("card-rounded"), p.Border.WithAlpha(0.3f), sliced: true, raycast: true);
            view.SelfButton = Button(cell);
            view.SelfButton.TargetGraphic = surface;
            // The ring is two stacked cards: this one reaches 6 units past the cell on each side,
            // and the panel-coloured one inset by 8 covers its middle, leaving only a border in
            // the primary colour.
            var mark = Fill(cell, "SelectionMark", -6);
            Image(mark, Shape("card-rounded"), p.Primary, sliced: true);
            Image(Fill(mark, "Inner", 8), Shape("card-rounded"), p.Panel, sliced: true);
            var tick = Rect(mark, "Tick", new Vector2(52, 52), new Vector2(1, 1), new Vector2(-14, -14));
            Image(tick, Shape("avatar-circle"), p.Primary);
            Label(Fill(tick, "Glyph"), "✓", 34, p.OnPrimary, bold: true);
            tick.Transform.SetAsLastSibling();
            view.SelectionMark = mark;
            // A cell starts unselected; the mark is kept in SelectionMark so that the view can
            // show it.
            mark.SetActive(false);
            // The mark sits behind the content.
            mark.SiblingIndex = 0;

            // Name and price are placed from the cell's bottom edge, so both cell sizes can share
            // this code. In a dice cell, 236 high, the name is centred on -118 + 76 = -42 and the
            // price on -84.
            view.TVName = Label(cell, "TVName", new Vector2(size.X - 12, 40), "", 26, p.Title, new Vector2(0, -size.Y / 2 + 76), bold: true);
            var price = view.PriceContent = Rect(cell, "Price", new Vector2(size.X - 30, 46), null, new Vector2(0, -size.Y / 2 + 34));
            Image(price, Shape("button-pill"), p.Accent, sliced: true);
            // Sets the coin's centre 28 units in from the pill's left end: a dice cell's pill is
            // 166 wide, giving -83 + 28 = -55.
            Image(price, "Coin", new Vector2(36, 36), CoinDialogKit.CoinSprite(), Color.White, new Vector2(-(size.X - 30) / 2 + 28, 0));
            view.TVPrice = Label(price, "TVPrice", new Vector2(size.X - 70, 40), "", 28, p.OnAccent, new Vector2(14, 0), bold: true);
        }

        static ApplicationStylePreviewItemView ApplicationCellTemplate(Node parent, DialogSkin.Palette p)
        {
            var node = Rect(parent, "ApplicationStyleRef", ApplicationCell);
            var view = node.AddComponent<ApplicationStylePreviewItemView>();
            Frame(node, view, ApplicationCell, p);
            // Has no sprite yet, as the picture depends on the style a cell stands for. White
            // leaves that picture's own colours unchanged.
            view.Preview = Image(node, "Preview", new Vector2(120, 200), null, Color.White, new Vector2(0, 40));
            // Switched off so that the template itself does not appear in the dialog.
            node.SetActive(false);
            return view;
        }

        static DicesPreviewItemView DiceCellTemplate(Node parent, DialogSkin.Palette p)
        {
            var node = Rect(parent, "DicesStylePreviewRef", DiceCell);
            var view = node.AddComponent<DicesPreviewItemView>();
            Frame(node, view, DiceCell, p);
            // Two faces side by side with a third centred below them. At 78 wide and 84 apart the
            // upper pair has a gap of 6, while the third, only 54 lower, overlaps both and comes
            // last so that it lies on top.
            view.Faces = new[]
            {
                Image(node, "Face0", new Vector2(78, 78), null, Color.White, new Vector2(-42, 62)),
                Image(node, "Face1", new Vector2(78, 78), null, Color.White, new Vector2(42, 62)),
                Image(node, "Face2", new Vector2(78, 78), null, Color.White, new Vector2(0, 8)),
            };
            node.SetActive(false);
            return view;
        }
    }
}
