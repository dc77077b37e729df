/*
 * Checks layout groups, grids, size fitters and text cut with an ellipsis against positions worked
 * out by hand. Children are added under a box in a UIFixture and placed either by the layout pass
 * of a host step or at once by LayoutRebuilder.ForceRebuildLayoutImmediate. One test builds the
 * same nested menu for both ways and compares each rect. World rects have their origin at the
 * canvas centre with Y upwards, so a list counts down from its top edge. Headless text is half the
 * font size wide per character and one font size high per line.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Testing;
using Kavlo.Runtime.UI;

namespace Kavlo.Runtime.Tests.UI
{
    public class LayoutTests
    {
        /// <summary>
        /// Adds a child and gives it a LayoutElement only when a preferred height is passed.
        /// Callers that fetch that element afterwards therefore have to pass one, and zero is not
        /// the same as leaving it out.
        /// </summary>
        static Node Child(Node parent, string name, Vector2 size, float? preferredHeight = null)
        {
            var n = new Node(name, parent);
            n.RectTransform.SizeDelta = size;
            if (preferredHeight.HasValue) n.AddComponent<LayoutElement>().PreferredHeight = preferredHeight.Value;
            return n;
        }

        [Fact]
        public void VerticalGroupStacksActiveChildrenAndSkipsIgnoredOnes()
        {
            using var ui = new UIFixture();
            var list = UIFixture.Box(ui.Root, "list", Vector2.Zero, new Vector2(300, 500));
            var g = list.AddComponent<VerticalLayoutGroup>();
            // The padding is given as left, right, top, bottom. It leaves 300 - 10 - 20 = 270 for
            // the width of the rows, which start at -150 + 10 = -140.
            g.Padding = new RectOffset(10, 20, 5, 0); g.Spacing = 4;
            g.ChildControlHeight = true; g.ChildForceExpandHeight = false;
            var a = Child(list, "a", new Vector2(0, 0), 50);
            // Hidden and ignored children have a height of 70, so either one would visibly shift b
            // if the group counted it.
            var hidden = Child(list, "hidden", Vector2.Zero, 70); hidden.SetActive(false);
            var ignored = Child(list, "ignored", new Vector2(33, 33), 70); ignored.GetComponent<LayoutElement>().IgnoreLayout = true;
            var b = Child(list, "b", Vector2.Zero, 30);
            ui.Host.Step();
            // y measured from the top edge of the list (250): a from 245 down to 195, b 4 below.
            Assert.Equal(new Rect(-140, 195, 270, 50), a.RectTransform.WorldRect);
            // The top of b is 195 - 4 = 191 and its lower edge 191 - 30 = 161. Only one gap lies
            // between a and b, so skipped children add no spacing either.
            Assert.Equal(new Rect(-140, 161, 270, 30), b.RectTransform.WorldRect);
            // An ignored child keeps the size it was given.
            Assert.Equal(new Vector2(33, 33), ignored.RectTransform.RectSize);
            // The sum is 89. The list's own height of 500 doesn't enter into it.
            Assert.Equal(5 + 50 + 4 + 30, g.PreferredHeight);
        }

        [Fact]
        public void HorizontalGroupSharesSurplusByFlexibleSizeAndAligns()
        {
            using var ui = new UIFixture();
            var row = UIFixture.Box(ui.Root, "row", Vector2.Zero, new Vector2(300, 100));
            var g = row.AddComponent<HorizontalLayoutGroup>();
            // The group doesn't control the height here, so both children keep their 40 and are
            // only centred, from -20 to 20.
            g.ChildForceExpandWidth = true; g.ChildForceExpandHeight = false; g.ChildControlHeight = false;
            g.ChildAlignment = TextAnchor.MiddleCenter;
            var a = Child(row, "a", new Vector2(0, 40)); a.AddComponent<LayoutElement>().PreferredWidth = 100;
            var b = Child(row, "b", new Vector2(0, 40)); b.AddComponent<LayoutElement>().PreferredWidth = 50;
            ui.Host.Step();
            // 150 surplus shared evenly between two flexible children.
            Assert.Equal(175, a.RectTransform.RectSize.X);
            Assert.Equal(125, b.RectTransform.RectSize.X);
            Assert.Equal(new Rect(-150, -20, 175, 40), a.RectTransform.WorldRect);
            g.ChildForceExpandWidth = false;
            ui.Host.Step();
            // No flexible children: the block of 150 is centred.
            Assert.Equal(new Rect(-75, -20, 100, 40), a.RectTransform.WorldRect);
            Assert.Equal(new Rect(25, -20, 50, 40), b.RectTransform.WorldRect);
        }

        [Fact]
        public void GridPlacesCellsInRowsByConstraintCount()
        {
            using var ui = new UIFixture();
            var grid = UIFixture.Box(ui.Root, "grid", Vector2.Zero, new Vector2(400, 400));
            var g = grid.AddComponent<GridLayoutGroup>();
            g.CellSize = new Vector2(100, 50); g.Spacing = new Vector2(10, 20);
            g.Constraint = GridConstraint.FixedColumnCount; g.ConstraintCount = 3;
            g.Padding = new RectOffset(5, 0, 7, 0);
            var cells = Enumerable.Range(0, 5).Select(i => Child(grid, "c" + i, Vector2.Zero)).ToArray();
            // A hidden cell takes no place, so c2 moves up into the second column, c3 into the
            // third, and c4 is the first to wrap.
            cells[1].SetActive(false);
            ui.Host.Step();
            // The grid fills from its top left corner, inside the padding. Columns are 100 + 10 =
            // 110 apart and rows 50 + 20 = 70, so the lower edge of the second row is at top - 70
            // - 50 = top - 120.
            var left = -200 + 5f; var top = 200 - 7f;
            Assert.Equal(new Rect(left, top - 50, 100, 50), cells[0].RectTransform.WorldRect);
            Assert.Equal(new Rect(left + 110, top - 50, 100, 50), cells[2].RectTransform.WorldRect);
            Assert.Equal(new Rect(left + 220, top - 50, 100, 50), cells[3].RectTransform.WorldRect);
            Assert.Equal(new Rect(left, top - 120, 100, 50), cells[4].RectTransform.WorldRect);
            // Two rows with one gap and the top padding make 127.
            Assert.Equal(7 + 50 + 20 + 50, g.PreferredHeight);
        }

        /// <summary>
        /// The gaps are taken off first and the rest is divided by the columns: (1000 - 3 × 8) / 4
        /// = 244. A single column has no gap. The two middle rows both end in .5 and go to the even
        /// neighbour, one down and one up; rounding half up would give 243 for the first.
        /// </summary>
        [Theory]
        [InlineData(1000f, 4, 8f, 244f)]
        [InlineData(994f, 4, 8f, 242f)]    // 970 / 4 = 242.5 → 242
        [InlineData(998f, 4, 8f, 244f)]    // 974 / 4 = 243.5 → 244
        [InlineData(300f, 1, 0f, 300f)]
        public void GridCellsFromWidthRoundHalfToEven(float width, int columns, float spacing, float expected)
        {
            var cell = GridLayoutGroup.CellSizeForColumns(width, columns, new RectOffset(), new Vector2(spacing, spacing));
            // Cells are square: the width found is used for the height as well.
            Assert.Equal(new Vector2(expected, expected), cell);
        }

        [Fact]
        public void ContentSizeFitterGrowsWithTheGroupAndTheText()
        {
            using var ui = new UIFixture();
            var content = UIFixture.Box(ui.Root, "content", Vector2.Zero, new Vector2(200, 10));
            // With the pivot at the top the content grows downwards from a fixed edge.
            content.RectTransform.Pivot = new Vector2(0.5f, 1f);
            var g = content.AddComponent<VerticalLayoutGroup>();
            g.ChildControlHeight = true; g.ChildForceExpandHeight = false;
            content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            for (int i = 0; i < 3; i++) Child(content, "row" + i, Vector2.Zero, 40);
            var label = new Node("label", content).AddComponent<Text>();
            // The height of the label depends on the width the group gives it, so widths have to
            // be settled before heights are asked for.
            label.FontSize = 20; label.Value = new string('x', 30); // 300 wide in a 200 wide row: two lines
            ui.Host.Step();
            Assert.Equal(3 * 40 + 40, content.RectTransform.RectSize.Y);
            // The shorter text needs one line, and the content must shrink again after one step
            // without being marked by hand.
            label.Value = "x";
            ui.Host.Step();
            Assert.Equal(3 * 40 + 20, content.RectTransform.RectSize.Y);
        }

        // A menu of nested groups and fitters: a column of rows, each row a fitted label beside a
        // grid, one row in a fitted column of its own, and a group's own size fitted.
        static Node Menu(Node parent, string name, CountingElement counter = null)
        {
            // The height starts at 10, far below what the rows need, so a menu that was never laid
            // out can be told by it.
            var menu = UIFixture.Box(parent, name, new Vector2(0, 100), new Vector2(400, 10));
            var column = menu.AddComponent<VerticalLayoutGroup>();
            column.ChildControlHeight = true; column.ChildForceExpandHeight = false; column.Spacing = 6;
            column.Padding = new RectOffset(4, 4, 8, 2);
            menu.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            for (int r = 0; r < 3; r++)
            {
                var row = new Node("row" + r, menu);
                var h = row.AddComponent<HorizontalLayoutGroup>();
                h.ChildControlWidth = true; h.ChildControlHeight = true; h.ChildForceExpandWidth = false; h.Spacing = 3;
                // Only the middle row puts its label one level deeper, in a column of its own. The
                // grid stays directly in the row in all three.
                var holder = r == 1 ? new Node("holder", row) : row;
                if (r == 1)
                {
                    var inner = holder.AddComponent<VerticalLayoutGroup>();
                    inner.ChildControlHeight = true; inner.ChildControlWidth = true; inner.ChildForceExpandHeight = false;
                }
                var label = new Node("label", holder).AddComponent<Text>();
                // Label lengths of 4, 9 and 14 characters, together with cell heights of 14, 18
                // and 22, give each row its own size, so rects of mixed-up rows wouldn't match.
                label.FontSize = 18; label.Value = new string('x', 4 + 5 * r);
                var grid = new Node("grid", row).AddComponent<GridLayoutGroup>();
                grid.CellSize = new Vector2(20, 14 + 4 * r); grid.Spacing = new Vector2(2, 2);
                grid.Node.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
                grid.Node.GetComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
                // The grids hold 2, 3 and 4 cells, so their fitted sizes differ too.
                for (int c = 0; c < 2 + r; c++) Child(grid.Node, "cell" + c, Vector2.Zero);
            }
            if (counter != null) new Node("counted", menu).AddComponent<CountingElement>();
            return menu;
        }

        /// <summary>
        /// Lists a node and everything below it, parents before children and siblings in order. Two
        /// trees built alike thus line up entry by entry. Inactive nodes are included.
        /// </summary>
        static List<(string, Rect)> Rects(Node n, List<(string, Rect)> into = null)
        {
            into ??= new List<(string, Rect)>();
            into.Add((n.Name, n.RectTransform.WorldRect));
            foreach (var c in n.Children) Rects(c, into);
            return into;
        }

        /// <summary>
        /// The frame's layout pass places a tree of nested groups and fitters as a walk of the whole
        /// tree does, visiting only what lays out; it leaves a tree under a hidden canvas or under none alone.
        /// </summary>
        [Fact]
        public void The_layout_pass_places_nested_groups_and_fitters_as_a_walk_of_the_tree_does()
        {
            using var ui = new UIFixture();
            var walked = Menu(ui.Root, "walked");
            // Switched off during the step, so the frame's pass doesn't place it and its later
            // result comes from the immediate rebuild alone.
            walked.SetActive(false);
            var passed = Menu(ui.Root, "passed");
            var hiddenRoot = new Node("hidden canvas");
            var hiddenCanvas = hiddenRoot.AddComponent<Canvas>();
            var hidden = Menu(hiddenRoot, "hidden");
            // The canvas is disabled only after the menu has been built, and before the first
            // step.
            hiddenCanvas.Enabled = false;
            // No parent, so no canvas above it.
            var loose = Menu(null, "loose");
            ui.Host.Step();

            walked.SetActive(true);
            // There is no step between switching the tree on and this call, so the expected rects
            // are purely those of the walk.
            LayoutRebuilder.ForceRebuildLayoutImmediate(walked.RectTransform);
            var expected = Rects(walked).Select(r => r.Item2).ToList();
            // Guards the comparison below: two menus that had both stayed at their starting height
            // would match as well.
            Assert.True(walked.RectTransform.RectSize.Y > 100, "the walk fitted the menu to its rows: " + walked.RectTransform.RectSize);
            // Only the rects are compared, because the roots bear different names. Both menus were
            // built at the same position under the same parent, so even world rects must agree.
            Assert.Equal(expected, Rects(passed).Select(r => r.Item2));
            // Still the starting height, so neither of the two was touched by the pass.
            Assert.Equal(10, hidden.RectTransform.RectSize.Y);
            Assert.Equal(10, loose.RectTransform.RectSize.Y);

            // A change the pass picks up by itself, as the walk does.
            foreach (var t in new[] { walked, passed }) t.Children[0].Children.First(c => c.Name == "label").GetComponent<Text>().Value = new string('x', 40);
            ui.Host.Step();
            LayoutRebuilder.ForceRebuildLayoutImmediate(walked.RectTransform);
            Assert.Equal(Rects(walked).Select(r => r.Item2), Rects(passed).Select(r => r.Item2));
            // Makes sure the change really moved something; otherwise the equality above would
            // hold for a pass that had done nothing.
            Assert.NotEqual(expected, Rects(passed).Select(r => r.Item2));
            // It stands outside the fixture's root, so it is removed by hand.
            EngineObject.Destroy(loose);
        }

        /// <summary>A layout element of its own (not a picture or a text) is still asked for its inputs in the pass.</summary>
        [Fact]
        public void A_layout_element_of_its_own_is_asked_for_its_inputs()
        {
            using var ui = new UIFixture();
            var counted = new Node("counted", ui.Root).AddComponent<CountingElement>();
            // The element has no group above it, so it is marked itself to have the pass visit it.
            LayoutRebuilder.MarkLayoutForRebuild(counted.RectTransform);
            ui.Host.Step();
            // Asks for at least one call on each axis and not for an exact number, so the pass is
            // free to ask more than once.
            Assert.True(counted.Horizontal > 0 && counted.Vertical > 0, counted.Horizontal + " / " + counted.Vertical);
        }

        /// <summary>
        /// Counts how often the layout asks for its inputs. The sizes it reports are constant, so
        /// the counters are its only changing state.
        /// </summary>
        sealed class CountingElement : Component, ILayoutElement
        {
            public int Horizontal, Vertical;
            public void CalculateLayoutInputHorizontal() => Horizontal++;
            public void CalculateLayoutInputVertical() => Vertical++;
            public float MinWidth => 0;
            public float PreferredWidth => 0;
            public float FlexibleWidth => -1;
            public float MinHeight => 0;
            public float PreferredHeight => 0;
            public float FlexibleHeight => -1;
            public int LayoutPriority => 0;
        }

        [Fact]
        public void ForceRebuildMakesPositionsCurrentInTheSameFrame()
        {
            using var ui = new UIFixture();
            var list = UIFixture.Box(ui.Root, "list", Vector2.Zero, new Vector2(100, 300));
            list.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
            // The empty list is laid out first, so the children added below are new to the layout.
            ui.Host.Step();
            var a = Child(list, "a", Vector2.Zero, 50);
            var b = Child(list, "b", Vector2.Zero, 50);
            LayoutRebuilder.ForceRebuildLayoutImmediate(list.RectTransform);
            // The top edge is at 150 and a takes 50, so the centre of b is another 25 down, at 75.
            // No step has run since the children were added.
            Assert.Equal(150 - 50 - 25, b.RectTransform.Position.Y);
            // The group follows the order of siblings: b goes first, and its centre rises to 125.
            b.SiblingIndex = 0;
            LayoutRebuilder.ForceRebuildLayoutImmediate(list.RectTransform);
            Assert.Equal(150 - 25, b.RectTransform.Position.Y);
        }
    
        /// <summary>
        /// Names the cases of the theory below. It is public because a public method takes it as a
        /// parameter.
        /// </summary>
        public enum Shape { EmptyGrid, EmptyGridByColumn, EmptyFixedRowGrid, RowTallerThanItsBox, RowOfMinLargerThanPreferred }

        // Laid out with no cells, or with a child whose minimum exceeds the room: the group places
        // what it can and logs nothing (a clamp with crossed bounds threw here).
        [Theory]
        [InlineData(Shape.EmptyGrid)]
        [InlineData(Shape.EmptyGridByColumn)]
        [InlineData(Shape.EmptyFixedRowGrid)]
        [InlineData(Shape.RowTallerThanItsBox)]
        [InlineData(Shape.RowOfMinLargerThanPreferred)]
        public void GroupsLayOutDegenerateContentsWithoutAnError(Shape shape)
        {
            using var ui = new UIFixture();
            // A layout error is looked for in the log, so the recorder has to be in place before
            // the steps run.
            using var log = new LogRecorder();
            var box = UIFixture.Box(ui.Root, "box", Vector2.Zero, new Vector2(300, 40));
            Node child = null;
            switch (shape)
            {
                case Shape.EmptyGrid: box.AddComponent<GridLayoutGroup>(); break;
                case Shape.EmptyGridByColumn: box.AddComponent<GridLayoutGroup>().StartAxis = GridAxis.Vertical; break;
                case Shape.EmptyFixedRowGrid:
                    var g = box.AddComponent<GridLayoutGroup>();
                    g.Constraint = GridConstraint.FixedRowCount; g.ConstraintCount = 2;
                    break;
                case Shape.RowTallerThanItsBox:
                case Shape.RowOfMinLargerThanPreferred:
                    var row = box.AddComponent<HorizontalLayoutGroup>();
                    row.ChildControlHeight = true; row.ChildForceExpandHeight = false;
                    child = Child(box, "tall", Vector2.Zero);
                    var e = child.AddComponent<LayoutElement>();
                    // The minimum of 90 is more than twice the box height of 40, so the room
                    // available is less than the least the child accepts.
                    e.MinHeight = 90;
                    // In the first case the child would also like to grow, though nothing is left
                    // to give. In the second its preferred 20 is below its own minimum.
                    if (shape == Shape.RowTallerThanItsBox) e.FlexibleHeight = 1; else e.PreferredHeight = 20;
                    break;
            }
            ui.Host.Step();
            ui.Host.Step();
            Assert.DoesNotContain(log.Lines, l => l.level == LogLevel.Error);
            // The minimum wins over both the box and the preferred height, so the child sticks out
            // of its box.
            if (child != null) Assert.Equal(90, child.RectTransform.RectSize.Y);
        }

        /// <summary>
        /// At size 20 a character is 10 wide, so ten fit in 100 and the ellipsis takes the place of
        /// one. The cut falls between characters and not between words: in the last row the space
        /// counts as one of the nine.
        /// </summary>
        [Theory]
        [InlineData("abcdefghijklmnop", "abcdefghi\u2026")] // 160 wide in 100: cut to nine letters and the ellipsis
        [InlineData("abcdefghij", "abcdefghij")]              // fits exactly: left whole
        [InlineData("abcd efghijkl", "abcd efgh\u2026")]
        public void A_line_too_wide_for_its_box_ends_in_an_ellipsis(string value, string shown)
        {
            using var ui = new UIFixture();
            var box = UIFixture.Box(ui.Root, "name", Vector2.Zero, new Vector2(100, 30));
            var t = box.AddComponent<Text>();
            // Overflow keeps the text on one line; with wrapping it would break into more lines
            // and have nothing to cut.
            t.FontSize = 20; t.HorizontalOverflow = HorizontalWrapMode.Overflow; t.Ellipsis = true;
            t.Value = value;
            ui.Host.Step();
            // The runs are joined, so the check doesn't depend on how many pieces the line is
            // drawn in.
            Assert.Equal(shown, string.Concat(t.Runs.Select(r => r.Text)));
            // The line must not begin left of the box; the small allowance covers rounding.
            Assert.True(t.Runs[0].X >= t.RectTransform.Rect.XMin - 0.01f);
        }
}
}
