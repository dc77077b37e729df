/*
 * Checks how pointer input finds its target in the UI tree and which events that target then
 * receives. Each test builds a small tree in a UIFixture, drives it through the fixture's Host,
 * and reads the outcome from a list of clicked names or from a Recorder's calls. Positions and
 * taps are measured from the centre of the screen, so a box at zero reaches half its size to
 * either side. Raw pointer calls are followed by a Step, which lets the host take in one input
 * before the next, while Tap and Drag are used without one.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Testing;
using Kavlo.Runtime.UI;

namespace Kavlo.Runtime.Tests.UI
{
    public class PointerEventTests
    {
        /// <summary>
        /// The Image gives the pointer something to hit and the button something to tint. Clicks
        /// add the button's name to the log, so the log shows both who was clicked and in what
        /// order.
        /// </summary>
        static Button MakeButton(Node parent, string name, Vector2 pos, Vector2 size, List<string> log)
        {
            var n = UIFixture.Box(parent, name, pos, size);
            n.AddComponent<Image>();
            var b = n.AddComponent<Button>();
            b.OnClick.AddListener(() => log.Add(name));
            return b;
        }

        /// <summary>
        /// The lower button spans x -100 to 100 and the upper one 0 to 100. A tap at 60 is over
        /// both and must reach the upper one alone, while a tap at -60 is over the lower one.
        /// </summary>
        [Fact]
        public void TheTopmostTargetTakesTheTapAndBlocksWhatIsBeneath()
        {
            using var ui = new UIFixture();
            var log = new List<string>();
            MakeButton(ui.Root, "below", Vector2.Zero, new Vector2(200, 200), log);
            var above = MakeButton(ui.Root, "above", new Vector2(50, 0), new Vector2(100, 100), log);
            ui.Host.Tap(UIFixture.Screen(60, 0));
            ui.Host.Tap(UIFixture.Screen(-60, 0));
            Assert.Equal(new[] { "above", "below" }, log);

            // A plain image with no handler still blocks; with raycasts off it doesn't.
            log.Clear();
            // Added last under the same parent, so it lies on top of both buttons and covers the
            // whole screen.
            var dim = UIFixture.Box(ui.Root, "dim", Vector2.Zero, new Vector2(540, 960)).AddComponent<Image>();
            ui.Host.Tap(UIFixture.Screen(-60, 0));
            Assert.Empty(log);
            dim.RaycastTarget = false;
            ui.Host.Tap(UIFixture.Screen(-60, 0));
            Assert.Equal(new[] { "below" }, log);

            // A canvas group that doesn't block lets taps through to the button beneath.
            log.Clear();
            // Raycasts go back on first, so that the group is the one thing left that can let the
            // tap through.
            dim.RaycastTarget = true;
            dim.Node.AddComponent<CanvasGroup>().BlocksRaycasts = false;
            Assert.True(ui.Host.Tap(above.Node));
            Assert.Equal(new[] { "above" }, log);
        }

        /// <summary>
        /// The fixture's canvas exists before the scene canvas, so creation order alone would put
        /// the scene on top; the sorting order of 10 must outweigh that. Both buttons sit at the
        /// centre, so one tap decides between them.
        /// </summary>
        [Fact]
        public void AHigherSortOrderCanvasIsOnTopWhateverTheCreationOrder()
        {
            using var ui = new UIFixture();
            var log = new List<string>();
            ui.Canvas.SortingOrder = 10;
            MakeButton(ui.Root, "dialog", Vector2.Zero, new Vector2(100, 100), log);
            var sceneRoot = new Node("SceneCanvas");
            sceneRoot.AddComponent<Canvas>();
            // Uses a 540 by 960 reference, the size the tests take for the full screen, so that
            // the same point falls on both buttons.
            sceneRoot.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(540, 960);
            MakeButton(sceneRoot, "scene", Vector2.Zero, new Vector2(100, 100), log);
            ui.Host.Tap(UIFixture.Screen(0, 0));
            Assert.Equal(new[] { "dialog" }, log);
            // The list runs from bottom to top: the scene canvas comes first although it was
            // created second.
            Assert.Equal(sceneRoot.GetComponent<Canvas>(), UISystem.CanvasList[0]);
        }

        /// <summary>
        /// Covers two ways to switch a button off, its own flag and a group on an ancestor. Each is
        /// turned back on before the next step, so the single entry at the end can come from the
        /// last tap alone.
        /// </summary>
        [Fact]
        public void NonInteractableButtonsInvokeNothing()
        {
            using var ui = new UIFixture();
            var log = new List<string>();
            var b = MakeButton(ui.Root, "b", Vector2.Zero, new Vector2(100, 100), log);
            b.Interactable = false;
            ui.Host.Tap(b.Node);
            // Calling Press directly passes by the pointer, so the button has to check its own
            // state as well.
            b.Press();
            Assert.Empty(log);
            b.Interactable = true;
            var group = ui.Root.AddComponent<CanvasGroup>();
            group.Interactable = false;
            ui.Host.Tap(b.Node);
            Assert.Empty(log);
            group.Interactable = true;
            ui.Host.Tap(b.Node);
            Assert.Equal(new[] { "b" }, log);
        }

        [Fact]
        public void PressTintsTheTargetGraphicUntilRelease()
        {
            using var ui = new UIFixture();
            var b = MakeButton(ui.Root, "b", Vector2.Zero, new Vector2(100, 100), new List<string>());
            var img = b.Node.GetComponent<Image>();
            ui.Host.PointerDown(UIFixture.Screen(0, 0)); ui.Host.Step();
            Assert.Equal(b.PressedColor, img.Tint);
            // The press goes into Tint and leaves Color alone, so the graphic's own colour needs
            // no restoring on release.
            Assert.Equal(Color.White, img.Color);
            ui.Host.PointerUp(UIFixture.Screen(0, 0)); ui.Host.Step();
            Assert.Equal(b.NormalColor, img.Tint);
        }

        /// <summary>
        /// The threshold is 10 and counts as a drag when just reached: 9.9 still clicks. With four
        /// moves, a distance of 10 gets there on the last one and gives a single drag, while 40
        /// gets there on the first and gives four. Once a drag has begun there is no click, and the
        /// end follows the up.
        /// </summary>
        [Theory]
        [InlineData(5f, "down potential up click")]
        [InlineData(9.9f, "down potential up click")]
        [InlineData(10f, "down potential begin drag up end")]
        [InlineData(40f, "down potential begin drag drag drag drag up end")]
        public void AClickNeedsReleaseOnTheSameTargetWithinTheDragThreshold(float distance, string expected)
        {
            using var ui = new UIFixture();
            var n = UIFixture.Box(ui.Root, "r", Vector2.Zero, new Vector2(200, 200));
            n.AddComponent<Image>();
            var rec = n.AddComponent<Recorder>();
            ui.Host.Drag(UIFixture.Screen(0, 0), UIFixture.Screen(distance, 0), steps: 4);
            // Drag events repeat per move once dragging; compare without repeats beyond what the table says.
            Assert.Equal(expected, string.Join(" ", rec.Calls));
        }

        [Fact]
        public void ReleasingOverAnotherTargetIsNoClick()
        {
            using var ui = new UIFixture();
            var log = new List<string>();
            MakeButton(ui.Root, "a", new Vector2(-100, 0), new Vector2(100, 100), log);
            MakeButton(ui.Root, "b", new Vector2(100, 0), new Vector2(100, 100), log);
            // Jump without moves: no drag handler anywhere, so only the release target differs.
            ui.Host.PointerDown(UIFixture.Screen(-100, 0)); ui.Host.Step();
            // The release is over the other button, which saw no press, so neither of the two may
            // log a click.
            ui.Host.PointerUp(UIFixture.Screen(100, 0)); ui.Host.Step();
            Assert.Empty(log);
        }

        /// <summary>
        /// The button has no drag handling, so the drag goes to its parent, while the press stays
        /// with the button: the parent's record has no down or up. Two steps over 50 units move 25
        /// each, so the first already passes the threshold and both give a drag. Starting the drag
        /// also takes the press away from the button, hence the empty log.
        /// </summary>
        [Fact]
        public void DragsBubbleToTheNearestParentThatHandlesThem()
        {
            using var ui = new UIFixture();
            var parent = UIFixture.Box(ui.Root, "list", Vector2.Zero, new Vector2(300, 300));
            var rec = parent.AddComponent<Recorder>();
            var log = new List<string>();
            var b = MakeButton(parent, "item", Vector2.Zero, new Vector2(100, 100), log);
            ui.Host.Drag(UIFixture.Screen(0, 0), UIFixture.Screen(0, 50), steps: 2);
            Assert.Empty(log);
            Assert.Equal("potential begin drag drag end", string.Join(" ", rec.Calls));
            Assert.False(b.IsPressed);
        }

        /// <summary>
        /// The mask shows y -50 to 50 and the hidden button spans 125 to 175, so it lies wholly
        /// outside. The second tap shows that the mask still lets through what is inside it.
        /// </summary>
        [Fact]
        public void TapOfANodeOutsideItsMaskMissesIt()
        {
            using var ui = new UIFixture();
            var view = UIFixture.Box(ui.Root, "view", Vector2.Zero, new Vector2(100, 100));
            view.AddComponent<RectMask2D>();
            var log = new List<string>();
            var hidden = MakeButton(view, "hidden", new Vector2(0, 150), new Vector2(50, 50), log);
            var shown = MakeButton(view, "shown", Vector2.Zero, new Vector2(50, 50), log);
            ui.Host.Tap(hidden.Node);
            ui.Host.Tap(shown.Node);
            Assert.Equal(new[] { "shown" }, log);
        }
    }
}
