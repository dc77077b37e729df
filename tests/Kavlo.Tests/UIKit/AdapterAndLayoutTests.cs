/*
 * Checks UI list adapters, the reward ladder, the coin flight, the page slider and the grid's cell
 * sizing on a node tree whose frames the test advances by hand. Much of the behaviour is spread
 * over frames, such as binding one row, destroying a view or scrolling to a page, so the number of
 * Host.Step or Host.Frames calls between two assertions is part of what is tested. MakeAdapter and
 * Slider build the shared set-ups, and Cell records what was bound to it and how often. The
 * remaining tests build their nodes directly under the canvas.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Templates;
using Kavlo.UI.View;
using Vesk.UIKit;

namespace Kavlo.Tests.UIKit
{
    public class AdapterAndLayoutTests : UIKitTest
    {
        /// <summary>
        /// Binds tells a reused view, whose count goes up, from a fresh copy, which starts at zero.
        /// </summary>
        sealed class Cell : Component { public string Shown; public int Binds; }

        /// <summary>
        /// Writes position and data into the cell, so one string shows both the order and the
        /// record: record "a" in the first row reads "0:a".
        /// </summary>
        sealed class CellAdapter : BaseListAdapter<Cell, string>
        {
            public CellAdapter(Cell template) : base(template) { }
            public override void BindView(int position, Cell view, string data) { view.Shown = position + ":" + data; view.Binds++; }
        }

        (CellAdapter adapter, Node content, Node empty) MakeAdapter()
        {
            var template = new Node("Template", Canvas).AddComponent<Cell>();
            var content = new Node("Content", Canvas);
            var empty = new Node("Empty", Canvas);
            var adapter = new CellAdapter(template);
            // The empty node goes first and the content second; both are Nodes, so the compiler
            // wouldn't notice a swap.
            adapter.SetContainers(empty, content);
            return (adapter, content, empty);
        }

        /// <summary>
        /// Records(2) gives "r0" and "r1"; zero gives an empty list.
        /// </summary>
        static List<string> Records(int n) => Enumerable.Range(0, n).Select(i => "r" + i).ToList();

        [Fact]
        public void ImmediateBindingReusesViewsInOrderAndDestroysOnlyTheSurplus()
        {
            var (adapter, content, empty) = MakeAdapter();
            adapter.SetData(Records(2));
            // Copied, because the adapter's own collection changes with the next SetData and the
            // comparison needs the earlier views.
            var firstTwo = adapter.ViewInstances.ToList();
            adapter.SetData(Records(5));
            Assert.Equal(5, adapter.ViewInstances.Count);
            Assert.Equal(firstTwo, adapter.ViewInstances.Take(2));
            Assert.Equal(5, content.ChildCount);

            // Going from five records to two leaves three surplus views; they are remembered here
            // because the adapter lets go of them in the next call.
            var dropped = adapter.ViewInstances.Skip(2).ToList();
            adapter.SetData(new List<string> { "a", "b" });
            Assert.Equal(firstTwo, adapter.ViewInstances);
            Assert.Equal(new[] { "0:a", "1:b" }, adapter.ViewInstances.Select(v => v.Shown));
            Assert.All(dropped, v => Assert.False(v.Node.ActiveSelf)); // out of this frame's layout
            // Destruction takes effect with the frame; until then the dropped views are merely
            // inactive, which is why Alive and the child count are checked after this step.
            Host.Step();
            Assert.All(dropped, v => Assert.False(v.Alive()));
            Assert.Equal(2, content.ChildCount);

            // An empty list swaps the two containers but keeps both views, so they remain for a
            // later binding.
            adapter.SetData(new List<string>());
            Assert.True(empty.ActiveSelf);
            Assert.False(content.ActiveSelf);
            Assert.Equal(2, adapter.ViewInstances.Count);
        }

        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void CopiesOfAHiddenTemplateShowWhetherBoundAtOnceOrPerFrame(bool perFrame)
        {
            var (adapter, content, _) = MakeAdapter();
            // Copies taken from an inactive template would be inactive too unless the adapter
            // switches them on, and the template itself must stay hidden.
            adapter.ViewRef.Node.SetActive(false);
            if (perFrame) adapter.SetDataAsync(new Node("Handler").AddComponent<Cell>(), Records(3));
            else adapter.SetData(Records(3));
            // Three rows need one frame each when bound per frame, and the fourth step leaves room
            // for the closing frame; after immediate binding the steps change nothing.
            for (int f = 0; f < 4; f++) Host.Step();
            Assert.Equal(3, adapter.ViewInstances.Count);
            Assert.All(adapter.ViewInstances, v => Assert.True(v.Node.ActiveInHierarchy));
            Assert.False(adapter.ViewRef.Node.ActiveSelf);
        }

        [Fact]
        public void PerFrameBindingTakesOneFramePerRowAndOneMoreBeforeItsCallback()
        {
            var (adapter, content, _) = MakeAdapter();
            var handler = new Node("Handler").AddComponent<Cell>();
            int calls = 0;
            adapter.SetDataAsync(handler, Records(4), () => calls++);
            Assert.Empty(adapter.ViewInstances); // nothing bound before the first end of frame
            var perFrame = new List<int>();
            // Four rows take frames 1 to 4 and the callback comes in frame 5. The sixth frame
            // shows that neither the count nor the callback goes any further.
            for (int f = 0; f < 6; f++) { Host.Step(); perFrame.Add(adapter.ViewInstances.Count); }
            Assert.Equal(new[] { 1, 2, 3, 4, 4, 4 }, perFrame);
            Assert.Equal(1, calls);

            // Fewer records: bound rows first, then one frame per destroyed view, then the callback.
            adapter.SetDataAsync(handler, Records(1), () => calls++);
            Host.Step(); // the first row
            // Still four: the first view was bound again rather than replaced, and the three
            // surplus ones go one at a time in the next frames.
            Assert.Equal(4, adapter.ViewInstances.Count);
            Host.Step(); Host.Step(); Host.Step();
            Assert.Single(adapter.ViewInstances);
            Assert.Equal(1, calls);
            // Frame 5 = one row + three destroyed views + one for the callback.
            Host.Step();
            Assert.Equal(2, calls);
        }

        [Fact]
        public void ASecondAsyncBindingStopsTheFirstAndStartsFromTheTop()
        {
            var (adapter, content, empty) = MakeAdapter();
            var handler = new Node("Handler").AddComponent<Cell>();
            int first = 0, second = 0;
            adapter.SetDataAsync(handler, Records(5), () => first++);
            Host.Step(); Host.Step();
            Assert.Equal(2, adapter.ViewInstances.Count);
            adapter.SetDataAsync(handler, new List<string> { "x", "y", "z" }, () => second++);
            // Three rows and the callback need four frames; the other two would let the first
            // binding's callback show up if it were still running.
            Host.Frames(6);
            Assert.Equal(0, first);
            Assert.Equal(1, second);
            Assert.Equal(new[] { "0:x", "1:y", "2:z" }, adapter.ViewInstances.Select(v => v.Shown));
            Assert.Equal(2, adapter.ViewInstances[0].Binds); // reused, bound again

            // Null data shows the empty node like an empty list does, and the callback isn't
            // called, so second stays at 1.
            adapter.SetDataAsync(handler, null, () => second++);
            Host.Frames(3);
            Assert.True(empty.ActiveSelf);
            Assert.False(content.ActiveSelf);
            Assert.Equal(1, second);
        }

        [Fact]
        public void LadderStandsFromTheLastRewardDownAndListsRungsFromTheFirst()
        {
            var content = new Node("Ladder", Canvas);
            var rung = Build(() => WidgetTemplates.BuildRewardPhase(Parent));
            var divider = WidgetTemplates.BuildPhaseDivider(Canvas);
            var rungs = new List<RewardCoinPhaseView>();
            // Rewards are passed lowest first, and the adapter fills rungs while it adds nodes to
            // content.
            new RewardedPhasesAdapter(rung.Node, divider).CreateRewardedPhasesList(rungs, new List<int> { 150, 200, 250, 500 }, content);

            // Flattens each child to value/level/status, so that a single comparison covers order,
            // levels, states and dividers.
            var order = content.Children.Select(c => c.GetComponent<RewardCoinPhaseView>() is { } r
                ? r.RewardValue + "/L" + r.TVLevel.Value + "/" + r.Status : "divider").ToArray();
            // Top to bottom the last reward comes first, with dividers only between rungs: four
            // rungs, three dividers. Level numbers still count from the lowest reward, so 500 is
            // level 4.
            Assert.Equal(new[]
            {
                "500/L4/Active", "divider", "250/L3/Locked", "divider", "200/L2/Locked", "divider", "150/L1/Locked",
            }, order);
            // This list runs opposite to the children, so rungs[0] is the 150 rung and rungs[3]
            // the active 500 one.
            Assert.Equal(new[] { "1", "2", "3", "4" }, rungs.Select(r => r.TVLevel.Value));
            Assert.True(rungs[3].StateActive.ActiveSelf);
            Assert.False(rungs[3].StateLocked.ActiveSelf);
            Assert.Equal(rungs[3].ColorActive, rungs[3].TVValue.Color);
            Assert.Equal(rungs[0].ColorDisabled, rungs[0].TVValue.Color);
        }

        [Fact]
        public void ASecondCoinFlightFliesTheSamePoolFromItsNewStart()
        {
            var layer = new Node("Coins", Canvas);
            var coin = WidgetTemplates.BuildCoin(Canvas, 40);
            var handler = new Node("Handler").AddComponent<Cell>();
            var flight = new RewardAdapter(coin);
            flight.SetContainers(layer, handler);

            // Starting the task already creates and shows the coins, so the pool can be checked
            // before any frame has passed.
            var run = handler.StartTask(flight.CreateRewardTransaction(new Vector2(-100, -200), new Vector2(150, 300), 8));
            Assert.Equal(8, flight.RewardInstances.Count);
            Assert.All(flight.RewardInstances, c => Assert.True(c.ActiveSelf));
            // Stops after 200 frames at the latest, so that a flight that never ends can't hang
            // the test.
            Host.StepUntil(() => !run.IsRunning, 200);
            // Landed coins are hidden and stay in the pool, at the target position and half their
            // size. The next flight therefore has to reset their state.
            Assert.All(flight.RewardInstances, c =>
            {
                Assert.False(c.ActiveSelf);
                Assert.Equal(new Vector3(150, 300, 0), c.Transform.Position);
                Assert.Equal(new Vector3(0.5f), c.Transform.LocalScale);
            });

            var pool = flight.RewardInstances.ToList();
            // Asks for three coins while the pool holds eight; the count matters only when the
            // pool is first filled, so all eight fly again.
            run = handler.StartTask(flight.CreateRewardTransaction(new Vector2(40, 40), new Vector2(0, 0), 3));
            Assert.Equal(pool, flight.RewardInstances); // never grown or shrunk
            Host.Step(); Host.Step(); // the first progress step is small: coins sit near the new start
            Assert.All(flight.RewardInstances, c => Assert.True(Vector3.Distance(c.Transform.Position, new Vector3(40, 40, 0)) < 20));
            // The scatter positions must be worked out again around the new start: x within 10 of
            // 40, y from 5 below to 15 above it. Ones left from the first flight would lie near
            // (-100, -200).
            Assert.All(flight.RadiusPositions, p => Assert.InRange(p.X, 30, 50));
            Assert.All(flight.RadiusPositions, p => Assert.InRange(p.Y, 35, 55));
        }

        /// <summary>
        /// Builds a slider with a view 400 wide and content of 400 per page, so five pages make
        /// 2000 and the scroll range is four page widths.
        /// </summary>
        SliderView Slider(int pages, bool inverse)
        {
            return Build(() =>
            {
                var root = Child("Slider", new Vector2(400, 300));
                root.AddComponent<Image>().Color = Color.White;
                var scroll = root.AddComponent<ScrollRect>();
                var content = new Node("Content", root);
                content.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(400 * pages, 300), Vector2.Zero, new Vector2(0, 0.5f));
                for (int i = 0; i < pages; i++) new Node("Page" + i, content);
                scroll.Content = content.RectTransform;
                // Without inertia the content doesn't drift on after a drag, so the page depends
                // on the drag distance alone.
                scroll.Inertia = false;
                var slider = root.AddComponent<SliderView>();
                slider.PagesScroll = scroll;
                slider.InverseOrder = inverse;
                slider.BtnNext = new Node("Next", root).AddComponent<Button>();
                slider.BtnPrev = new Node("Prev", root).AddComponent<Button>();
                return slider;
            });
        }

        /// <summary>
        /// A drag of exactly 50 stays and 51 turns the page. A swipe the other way on page 0 has
        /// nowhere to go, and 120 still moves a single page.
        /// </summary>
        [Theory]
        [InlineData(50, 0)]
        [InlineData(51, 1)]
        [InlineData(-51, 0)]
        [InlineData(120, 1)]
        public void SwipeMovesOnePageOnlyPastTheThreshold(float leftwards, int expectedPage)
        {
            var slider = Slider(5, inverse: false);
            Host.Step();
            var centre = new Vector2(270, 480);
            // Positive values move the pointer to the left, which brings in the next page.
            Host.Drag(centre, centre - new Vector2(leftwards, 0));
            Assert.Equal(expectedPage, slider.CurrentPage);
        }

        [Fact]
        public void ButtonStepPastTheEndRaisesPassAllPagesInReadingOrder()
        {
            var slider = Slider(5, inverse: false);
            int passed = 0;
            slider.PassAllPages.AddListener(() => passed++);
            // CurrentPage follows SlideTo at once, so no frames are needed before pressing the
            // button.
            slider.SlideTo(4, false);
            slider.BtnNext.Press();
            Assert.Equal(1, passed);
            Assert.Equal(4, slider.CurrentPage);
            slider.SlideTo(0, false);
            slider.BtnPrev.Press();
            Assert.Equal(1, passed); // before the first page is not past the end here

            var inverse = Slider(5, inverse: true);
            // In inverse order reading starts on page 4 and ends on page 0, so here the previous
            // button is the one that runs past the end.
            Assert.Equal(4, inverse.CurrentPage);
            int inversePassed = 0;
            inverse.PassAllPages.AddListener(() => inversePassed++);
            inverse.SlideTo(0, false);
            inverse.BtnPrev.Press();
            Assert.Equal(1, inversePassed);
        }

        [Fact]
        public void SlideToDuringAScrollSnapsToTheOldPageFirst()
        {
            var slider = Slider(5, inverse: false);
            // Lets any scrolling from the set-up finish, so that the position measured below comes
            // from the SlideTo calls.
            Host.Frames(70);
            slider.SlideTo(2, false);
            Host.Frames(3);
            slider.SlideTo(4, false);
            // Page 2 of five lies at 2 / 4 = 0.5. After just three frames the scroll was still on
            // its way there, so reaching it exactly means the second call finished the first move
            // before starting its own.
            Assert.Equal(0.5f, slider.PagesScroll.HorizontalNormalizedPosition, 3);
            Host.Frames(70);
            Assert.Equal(1f, slider.PagesScroll.HorizontalNormalizedPosition, 3);
        }

        // width, columns, spacing, expected cell size
        [Theory]
        [InlineData(1000, 4, 8, 244)]
        [InlineData(994, 4, 8, 242)]   // 242.5 rounds to even
        [InlineData(998, 4, 8, 244)]   // 243.5 rounds to even
        [InlineData(300, 0, 10, 300)]  // at least one column
        public void GridCellsFillTheWidthRoundedHalfToEven(float width, int columns, float spacing, float expected)
        {
            var node = Child("Grid", new Vector2(width, 50));
            var grid = node.AddComponent<AutoCellSizeGridLayout>();
            grid.Constraint = GridConstraint.FixedColumnCount;
            grid.Spacing = new Vector2(spacing, spacing);
            // Writes the private field so that a count of 0 reaches Rebuild whatever the public
            // property does with it. The name is a string: if the field is renamed, GetField
            // returns null and the test fails here with a null reference.
            typeof(GridLayoutGroup).GetField("_constraintCount", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(grid, columns);
            grid.Rebuild();
            // The cell is square, with (width - spacing × (columns - 1)) / columns as its side:
            // (1000 - 24) / 4 = 244. With 0 columns, one is used and the cell takes the full 300.
            Assert.Equal(new Vector2(expected, expected), grid.CellSize);
            Assert.True(grid.ConstraintCount >= 1);
        }

        /// <summary>
        /// No fixed column count is set here, so Rebuild has no number of columns to divide the
        /// width by and must leave the size alone, even when it isn't square.
        /// </summary>
        [Fact]
        public void FlexibleGridKeepsItsCellSize()
        {
            var grid = Child("Grid", new Vector2(1000, 50)).AddComponent<AutoCellSizeGridLayout>();
            grid.CellSize = new Vector2(77, 55);
            grid.Rebuild();
            Assert.Equal(new Vector2(77, 55), grid.CellSize);
        }
    }
}
