/*
 * Fits a mesh view's box to a layout rectangle and checks the resulting scale and X position on a
 * 1080 by 1920 screen. The rectangle sits on one node, the view on another and the box on a third;
 * the view gets references to the rectangle and the box before the first step. Each data row
 * changes the alignment flag, anchor or width.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Testing;
using Kavlo.UI.View.Kavlo;

namespace Kavlo.Tests.GameScreen
{
    public class MeshViewTests
    {
        // The view's Transform is its layout rectangle, set apart from the node's own Transform;
        // the fit must read that rectangle, whichever node it belongs to.
        [Theory]
        [InlineData(true, 0.5f, 540f, 540f, 960f, 2f, 0f)]
        [InlineData(true, 0.5f, 400f, 540f, 960f, 2f, -70f)]
        [InlineData(true, 1f, 400f, 540f, 960f, 2f, 70f)]
        [InlineData(false, 0.5f, 400f, 400f, 960f, 960f, 0f)]
        public void The_box_fits_the_layout_rectangle(bool alignToScreen, float anchorX, float width, float sx, float sy, float sz, float x)
        {
            // With alignment on, the expected width is 540, half the screen. A 400 wide rectangle
            // leaves 140 over, and half of that, 70, is the X shift: negative at anchor 0.5,
            // positive at anchor 1. The last row keeps the rectangle's own 400 and ignores Depth.
            using var ui = new UIFixture(new TestHost(new EngineOptions { ScreenWidth = 1080, ScreenHeight = 1920 }), 1080, 1920);
            var rect = UIFixture.Box(ui.Root, "Rect", Vector2.Zero, new Vector2(width, 960));
            rect.RectTransform.AnchorMin = rect.RectTransform.AnchorMax = new Vector2(anchorX, 0.5f);
            var box = new Node("Box");
            var view = UIFixture.Box(ui.Root, "Mesh", Vector2.Zero, new Vector2(10, 10)).AddComponent<MeshView>();
            view.Depth = 2f;
            view.AlignToScreenSize = alignToScreen;
            view.Box = box.Transform;
            view.Transform = rect.RectTransform;
            Assert.NotSame(view.Transform, ((Component)view).Transform);
            ui.Host.Step();
            // The view's own node changes size after the first fit, yet no expected value contains
            // 10 or 20.
            view.Node.RectTransform.SizeDelta = new Vector2(20, 20);
            ui.Host.Frames(2);
            Assert.Equal(new Vector3(sx, sy, sz), box.Transform.LocalScale);
            Assert.Equal(x, box.Transform.LocalPosition.X);
        }
    }
}
