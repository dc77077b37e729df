/*
 * Builds the score sheet as a tree of nodes and returns the views that later fill it in.
 * BuildBoard makes the frame, header band and row labels, then has BuildColumn fill three columns,
 * whose cells come from BuildCell, BuildState and BuildBonusCell. BuildBoardTotals runs afterwards
 * on a finished BoardView and hangs the totals under the last row. Labels, cells and totals line
 * up only because BuildBoard, BuildColumn and BuildBoardTotals step down the sheet by the same
 * heights and gaps, so a spacing changed in one must be changed in the others.
 */
using System.Numerics;
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Templates;
using Kavlo.UI.View;
using Kavlo.UI.View.Kavlo;
using Vesk.Animations;
using Vesk.Animations.Generic;
using Vesk.Localizations;
using Vesk.UIKit;
using UICombination = Kavlo.UI.Model.CombinationVariant;

namespace Kavlo.UI.Game
{
    // The score sheet: its columns, cells and totals.
    public partial class GameScene
    {
        public static BoardView BuildBoard(Node parent, Vector2 size)
        {
            var root = N(parent, "Board", new Vector2(0.5f, 1f), size, Vector2.Zero, new Vector2(0.5f, 1f));
            var board = root.AddComponent<BoardView>();
            Img(N(root, "Shadow", new Vector2(0.5f, 0.5f), size, new Vector2(0, -8)), Shape("card-rounded"), new Color(0, 0, 0, 0.22f), sliced: true);
            board.Background = Img(N(root, "Background", new Vector2(0.5f, 0.5f), size), Shape("card-rounded"), Color.White, sliced: true);

            var band = N(root, "HeaderBand", new Vector2(0.5f, 1f), new Vector2(size.X - 24, HeaderHeight), new Vector2(0, -12), new Vector2(0.5f, 1f));
            var bandImage = Img(band, Shape("button-rounded"), Color.White, sliced: true);
            band.AddComponent<BoardHeaderBandView>().Target = bandImage;

            // The first row's upper edge, measured down from the top of the board: 12 of margin,
            // the header, then 8 of air. BuildColumn receives the same number, so labels and cells
            // start level.
            float top = 12 + HeaderHeight + 8;
            var dividers = new List<Graphic>();
            var labels = N(root, "Labels", new Vector2(0f, 1f), new Vector2(LabelWidth, size.Y), new Vector2(12, 0), new Vector2(0f, 1f));
            float y = top;
            // The index runs through SheetOrder, BoxNames and BoxFallbacks together, so the two
            // name arrays must follow the order of SheetOrder and be at least as long.
            for (int i = 0; i < SheetOrder.Length; i++)
            {
                // The bonus row comes after six boxes. This branch moves y by BonusHeight + 6 in
                // two steps, and BuildColumn adds the same sum at its own i == 6. If the two
                // differ, the labels below drift away from their cells.
                if (i == 6)
                {
                    var bonusLabel = Lbl(N(labels, "BonusLabel", new Vector2(0f, 1f), new Vector2(LabelWidth - 20, BonusHeight), new Vector2(20, -y - BonusHeight / 2), new Vector2(0f, 0.5f)),
                        T(StringID.UpperSection, "Upper section") + " · 63", 28, Color.White, TextAnchor.MiddleLeft, bold: true);
                    Styled(bonusLabel, main: false, label: true);
                    y += BonusHeight;
                    // The line is 3 high and lies 2 below the bonus row, within the 6 units of gap
                    // added next.
                    var div = Img(N(root, "Divider", new Vector2(0.5f, 1f), new Vector2(size.X - 40, 3), new Vector2(0, -y - 2)), null, Color.White);
                    dividers.Add(div);
                    y += 6;
                }
                var row = N(labels, "Row" + SheetOrder[i], new Vector2(0f, 1f), new Vector2(LabelWidth, RowHeight), new Vector2(0, -y - RowHeight / 2), new Vector2(0f, 0.5f));
                var iconNode = N(row, "Icon", new Vector2(0f, 0.5f), new Vector2(50, 50), new Vector2(38, 0));
                var icon = iconNode.AddComponent<CombinationIconView>();
                icon.IVComboIcon = Img(iconNode, null, Color.White);
                icon.Variant = SheetOrder[i];
                var label = Lbl(N(row, "Name", new Vector2(0f, 0.5f), new Vector2(LabelWidth - 80, RowHeight), new Vector2(76, 0), new Vector2(0f, 0.5f)),
                    T(BoxNames[i], BoxFallbacks[i]), 32, Color.White, TextAnchor.MiddleLeft);
                Styled(label);
                y += RowHeight;
            }
            board.SectionDividers = dividers.ToArray();

            // The area begins where the labels end. The 24 taken off the width is a margin of 12
            // at the left of the labels and 12 at the right of the columns.
            var columnsArea = N(root, "Columns", new Vector2(0f, 1f), new Vector2(size.X - LabelWidth - 24, size.Y), new Vector2(LabelWidth + 12, 0), new Vector2(0f, 1f));
            var columns = new BoardView.BoardColumn[3];
            var containers = new Node[3];
            for (int c = 0; c < 3; c++)
            {
                var container = containers[c] = new Node("Column" + c, columnsArea);
                // The columns are cut by anchors into thirds: 0 to 1/3, 1/3 to 2/3 and 2/3 to 1.
                // The division must stay in floats, since c / 3 in whole numbers gives 0 for c =
                // 0, 1 and 2.
                container.RectTransform.AnchorMin = new Vector2(c / 3f, 0); container.RectTransform.AnchorMax = new Vector2((c + 1) / 3f, 1);
                container.RectTransform.SizeDelta = Vector2.Zero;
                columns[c] = BuildColumn(container, top);
            }
            board.Columns = columns;
            var fitter = columnsArea.AddComponent<BoardColumnsFitter>();
            fitter.Containers = containers;
            // Probes and Containers are paired by index, with the first cell standing for its
            // column. This needs at least one entry in SheetOrder, or the [0] throws.
            fitter.Probes = columns.Select(col => col.CombinationCells[0].Node).ToArray();
            return board;
        }

        /// <summary>Under the sheet's last row: bonus, total and weighted total per column, then the player's sum.</summary>
        public static BoardTotalsView BuildBoardTotals(BoardView board, string bonusLabel, string totalLabel, string weightedLabel)
        {
            // Sums up the walk that BuildBoard does row by row, then leaves 14 more before the
            // totals. The 13 is the number of boxes written out, so it has to follow any change in
            // the length of SheetOrder.
            float y = 12 + HeaderHeight + 8 + 13 * RowHeight + BonusHeight + 6 + 14;
            var root = board.Node;
            var view = root.AddComponent<BoardTotalsView>();
            // Sits 7 above the totals, in the middle of the 14 gap. The width is read from the
            // board at this moment, so the board must already have its size.
            var divider = Img(N(root, "TotalsDivider", new Vector2(0.5f, 1f), new Vector2(root.RectTransform.Rect.Width - 40, 3), new Vector2(0, -y + 7)), null, Color.White);
            // The array is replaced by a longer one, so a reference taken earlier does not see
            // this divider. Run the method once per board, as a second run would add another view
            // and another set of rows.
            board.SectionDividers = board.SectionDividers.Append(divider).ToArray();
            // Cells are direct children of their column's container, so the first cell's parent is
            // that container. A wrapper node put between them in BuildCell would send the totals
            // to the wrong place.
            var containers = board.Columns.Select(c => c.CombinationCells[0].Node.Parent).ToArray();
            // Makes one label on the board and one value per column at the same height, and
            // returns the values in column order. The label's x of 32 matches the bonus label,
            // which is 20 into a node that itself starts at 12.
            Text[] RowOf(string name, string label, float rowY, bool bold, out Node labelNode)
            {
                labelNode = N(root, name + "Label", new Vector2(0f, 1f), new Vector2(LabelWidth - 20, RowHeight), new Vector2(32, -rowY - RowHeight / 2), new Vector2(0f, 0.5f));
                Styled(Lbl(labelNode, label, 32, Color.White, TextAnchor.MiddleLeft, bold), main: true, label: !bold);
                var values = new Text[containers.Length];
                for (int c = 0; c < containers.Length; c++)
                    values[c] = Styled(Lbl(Row(containers[c], name + c, rowY, RowHeight), "", 34, Color.White, TextAnchor.MiddleCenter, bold: true)).Target;
                return values;
            }
            view.BonusValues = RowOf("Bonus", bonusLabel, y, false, out _);
            // The increment happens inside the argument, so the row gets the new y. Starting from
            // y = 900 with a RowHeight of 60, the rows begin at 900, 960 and 1020, and the grand
            // total is placed from 1080.
            view.TotalValues = RowOf("Total", totalLabel, y += RowHeight, true, out _);
            view.WeightedValues = RowOf("Weighted", weightedLabel, y += RowHeight, true, out var weightedLabelNode);
            // Gathers the weighted values and their label, so the row can be treated as one group;
            // the label is the last entry.
            view.WeightedRow = view.WeightedValues.Select(t => t.Node).Append(weightedLabelNode).ToArray();
            var grand = N(root, "GrandTotal", new Vector2(0.5f, 1f), new Vector2(root.RectTransform.Rect.Width - 60, 80), new Vector2(0, -(y += RowHeight) - 60));
            view.GrandTotal = Styled(Lbl(grand, "", 44, Color.White, TextAnchor.MiddleRight, bold: true)).Target;
            return view;
        }

        /// <summary>
        /// Fills one container from the top down and collects the references in a BoardColumn. The
        /// header repeats the height and the 12 offset of HeaderBand, which is what puts the column
        /// name on the band.
        /// </summary>
        static BoardView.BoardColumn BuildColumn(Node container, float top)
        {
            var column = new BoardView.BoardColumn();
            var descNode = new Node("Header", container);
            descNode.RectTransform.AnchorMin = new Vector2(0, 1); descNode.RectTransform.AnchorMax = new Vector2(1, 1);
            descNode.RectTransform.Pivot = new Vector2(0.5f, 1f);
            descNode.RectTransform.SizeDelta = new Vector2(0, HeaderHeight);
            descNode.RectTransform.AnchoredPosition = new Vector2(0, -12);
            var desc = descNode.AddComponent<BoardColumnDescriptionView>();
            desc.TVColumnName = Lbl(Stretched(descNode, "Name", 4, 6, 4, 0), "", 36, Color.White, TextAnchor.MiddleCenter, bold: true);
            var light = new Node("Light", descNode);
            light.RectTransform.AnchorMin = new Vector2(0.2f, 0); light.RectTransform.AnchorMax = new Vector2(0.8f, 0);
            light.RectTransform.SizeDelta = new Vector2(0, 8); light.RectTransform.AnchoredPosition = new Vector2(0, 10);
            desc.Light = Img(light, Shape("button-pill"), Color.White, sliced: true);
            var (hin, hout) = ViewAnimations.FadeScale(descNode, light, 0.2f, 0.6f, "Highlight");
            desc.HightlightEnterAnimation = hin; desc.HightlightExitAnimation = hout;
            // Switched off only after its animations are made, so a new column starts without its
            // highlight.
            light.SetActive(false);
            column.ColumnDescriptions = new[] { desc };

            var cells = new List<BoardCellView>();
            float y = top;
            for (int i = 0; i < SheetOrder.Length; i++)
            {
                if (i == 6)
                {
                    // The bonus cell is kept out of the cells list, so CombinationCells[i] still
                    // belongs to SheetOrder[i] after the sixth box.
                    column.BonusCell = BuildBonusCell(container, y);
                    y += BonusHeight + 6;
                }
                cells.Add(BuildCell(container, SheetOrder[i], y));
                y += RowHeight;
            }
            column.CombinationCells = cells.ToArray();
            return column;
        }

        /// <summary>
        /// Makes a child that fills its parent except for the insets, given in the order l, b, r,
        /// t. A negative inset reaches past the parent's edge: the game button's shadow uses b = -8
        /// with t = 8 to slide down by 8.
        /// </summary>
        public static Node Stretched(Node parent, string name, float l, float b, float r, float t)
        {
            var n = new Node(name, parent);
            n.RectTransform.Stretch(l, b, r, t);
            return n;
        }

        /// <summary>
        /// Takes y as the upper edge of the slot and height as the full slot, then centres a
        /// slightly smaller node in it. With y = 100 and height = 60 the node is 54 high and
        /// centred at -130, leaving 3 free above and below and 5 at either side.
        /// </summary>
        static Node Row(Node container, string name, float y, float height)
        {
            var n = new Node(name, container);
            n.RectTransform.AnchorMin = new Vector2(0, 1); n.RectTransform.AnchorMax = new Vector2(1, 1);
            n.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
            n.RectTransform.SizeDelta = new Vector2(-10, height - 6);
            n.RectTransform.AnchoredPosition = new Vector2(0, -y - height / 2);
            return n;
        }

        static BoardCellView BuildCell(Node container, UICombination box, float y)
        {
            var node = Row(container, "Cell" + box, y, RowHeight);
            // A clear image that takes the pointer, so the whole cell can be pressed whichever
            // look is showing.
            var hit = Img(node, null, Color.Clear, raycast: true);
            var cell = node.AddComponent<BoardCellView>();
            cell.CombinationTarget = box;
            cell.SelfButton = node.AddComponent<Button>();
            cell.SelfButton.TargetGraphic = hit;
            // The three looks are stacked in the same place, and the last argument makes Normal
            // the one shown at first.
            cell.States = new[]
            {
                BuildState(cell, node, BoardCellView.CellState.Normal, 0.10f, false, true),
                BuildState(cell, node, BoardCellView.CellState.Selected, 1f, true, false),
                BuildState(cell, node, BoardCellView.CellState.Confirmed, 0.14f, true, false),
            };
            return cell;
        }

        static BoardCellView.StateView BuildState(BoardCellView cell, Node node, BoardCellView.CellState state, float chipAlpha, bool bold, bool visible)
        {
            var look = Stretched(node, state.ToString(), 0, 0, 0, 0);
            var chip = Img(Stretched(look, "Chip", 0, 0, 0, 0), Shape("button-rounded"), Color.White.WithAlpha(chipAlpha), sliced: true);
            var text = Lbl(Stretched(look, "Value", 0, 0, 0, 0), "", 36, Color.White, TextAnchor.MiddleCenter, bold);
            // Selected passes a scale of 0.8 and so grows as it fades in; the others pass 1 and
            // keep their size.
            var (enter, exit) = ViewAnimations.FadeScale(node, look, 0.14f, state == BoardCellView.CellState.Selected ? 0.8f : 1f, state.ToString());
            look.SetActive(visible);
            // Alpha is set to agree with the active flag. Nothing in this method adds a
            // CanvasGroup by itself, so keep this after the FadeScale call that prepares the look.
            look.GetComponent<CanvasGroup>().Alpha = visible ? 1f : 0f;
            return new BoardCellView.StateView
            {
                Value = text, State = state, Background = new Graphic[] { chip }, EnterAnimation = enter, ExitAnimation = exit,
                IsVisible = visible, BackgroundAlpha = chipAlpha,
            };
        }

        static BonusCellView BuildBonusCell(Node container, float y)
        {
            var node = Row(container, "Bonus", y, BonusHeight);
            var view = node.AddComponent<BonusCellView>();
            // Track and Fill have the same insets, so the fill covers the track exactly as it
            // grows from the left or right edge.
            var track = Img(Stretched(node, "Track", 8, 10, 8, 10), Shape("button-pill"), Color.White.WithAlpha(0.25f), sliced: true);
            var fillNode = Stretched(node, "Fill", 8, 10, 8, 10);
            view.Progress = Img(fillNode, Shape("card"), Color.White.WithAlpha(0.55f));
            // FillAmount is a fraction from 0 to 1, and the bar starts empty to agree with the "0"
            // text below.
            view.Progress.Type = ImageType.Filled; view.Progress.FillMethod = FillMethod.Horizontal; view.Progress.FillAmount = 0;
            // The sum is read over its own bar: in the text colour, not the bar's.
            view.TVCurrentValue = Lbl(Stretched(node, "Value", 0, 0, 0, 0), "0", 30, Color.White, TextAnchor.MiddleCenter, bold: true);
            Styled(view.TVCurrentValue);
            var done = Stretched(node, "Completed", 4, 4, 4, 4);
            var doneBg = Img(done, Shape("button-pill"), Color.White, sliced: true);
            var doneText = Lbl(Stretched(done, "Bonus", 0, 0, 0, 0), "+35", 30, Color.White, TextAnchor.MiddleCenter, bold: true);
            doneText.Node.AddComponent<OnCellTextView>().Target = doneText;
            // The two lists split the graphics between the running and the completed look. The
            // completed text is in neither, because it has its own OnCellTextView.
            view.NormalContent = new Graphic[] { track, view.Progress };
            view.ConfirmedContent = new Graphic[] { doneBg };
            var (cin, cout) = ViewAnimations.FadeScale(node, done, 0.3f, 0.6f, "Completed");
            view.CompletedStateAnimations = new BonusCellView.StateAnimations { EnterAnimation = cin, ExitAnimation = cout };
            done.SetActive(false);
            return view;
        }
    }
}
