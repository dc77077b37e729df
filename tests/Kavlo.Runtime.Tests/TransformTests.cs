/*
 * Checks the arithmetic of transforms and rectangles, and which changes mark the layout as dirty.
 * The tests build small trees under a live host, set one property and read the derived ones back:
 * world positions, angles, rectangles and the order of children. The layout test steps the host
 * once first, because building the tree makes the layout dirty and only a clean start shows what a
 * single change does.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Testing;

namespace Kavlo.Runtime.Tests
{
    public class TransformTests
    {
        [Theory]
        [InlineData(-90f, 270f)]
        [InlineData(370f, 10f)]
        [InlineData(720f, 0f)]
        [InlineData(45f, 45f)]
        public void EulerAnglesReadBackBetween0And360(float set, float expected)
        {
            using var h = new RuntimeTestHost();
            var n = new Node("n");
            n.Transform.LocalEulerAngles = new Vector3(0, 0, set);
            // Angles come back within one turn: -90 + 360 = 270, 370 - 360 = 10, and 720 is two
            // full turns, so 0. Two decimals are compared, since float angles do not come back
            // exactly.
            Assert.Equal(expected, n.Transform.LocalEulerAngles.Z, 2);
        }

        // Layout reads places, sizes and scales, never turns: a die tumbling every frame must not
        // lay out the whole screen every frame, and what it draws still follows the turn.
        [Theory]
        [InlineData("turn", false)]
        [InlineData("world turn", false)]
        [InlineData("move", true)]
        [InlineData("scale", true)]
        [InlineData("same place", false)]
        [InlineData("same world place", false)]
        [InlineData("same scale", false)]
        [InlineData("same turn", false)]
        [InlineData("same anchored place", false)]
        [InlineData("same size", false)]
        [InlineData("same anchors and pivot", false)]
        [InlineData("anchored move", true)]
        [InlineData("resize", true)]
        [InlineData("pivot", true)]
        public void Only_changes_that_layout_reads_lay_out_again(string change, bool laysOut)
        {
            using var h = new RuntimeTestHost();
            var parent = new Node("parent");
            var n = new Node("n", parent);
            var rt = n.RectTransform;
            // A place other than zero, so the "same" cases write back a real value and not just
            // the default.
            rt.AnchoredPosition = new Vector2(10, 0);
            // Matrix and rectangle are kept from before the change, to be compared at the end.
            var before = n.Transform.LocalToWorld;
            var rect = rt.Rect;
            h.Step();
            // Without this check, a layout still dirty from building the tree would pass for the
            // effect of the change.
            Assert.False(h.Engine.LayoutDirty);
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
            switch (change)
            {
                // Both turns leave the layout clean but must change the matrix, which the last
                // check looks at.
                case "turn": n.Transform.LocalRotation = turn; break;
                case "world turn": n.Transform.Rotation = turn; break;
                case "move": n.Transform.LocalPosition = new Vector3(20, 0, 0); break;
                case "scale": n.Transform.LocalScale = new Vector3(2, 2, 1); break;
                // An animation holding still writes the same values every frame: that moves nothing.
                case "same place": n.Transform.LocalPosition = n.Transform.LocalPosition; break;
                // The world position has to come back to the same local one through the parent for
                // this to count as no change.
                case "same world place": n.Transform.Position = n.Transform.Position; break;
                case "same scale": n.Transform.LocalScale = n.Transform.LocalScale; break;
                case "same turn": n.Transform.LocalRotation = n.Transform.LocalRotation; break;
                case "same anchored place": rt.AnchoredPosition = rt.AnchoredPosition; break;
                case "same size": rt.SizeDelta = rt.SizeDelta; break;
                case "same anchors and pivot": rt.AnchorMin = rt.AnchorMin; rt.AnchorMax = rt.AnchorMax; rt.Pivot = rt.Pivot; break;
                case "anchored move": rt.AnchoredPosition = new Vector2(10, 5); break;
                case "resize": rt.SizeDelta = new Vector2(50, 50); break;
                case "pivot": rt.Pivot = new Vector2(0, 0); break;
            }
            Assert.Equal(laysOut, h.Engine.LayoutDirty);
            // "same" cases must leave both matrix and rectangle equal. For the others it is enough
            // that one of the two differs: a turn shows in the matrix, a new size in the
            // rectangle.
            if (change.StartsWith("same")) Assert.Equal((before, rect), (n.Transform.LocalToWorld, rt.Rect));
            else Assert.NotEqual((before, rect), (n.Transform.LocalToWorld, rt.Rect));
        }

        [Fact]
        public void ReparentingKeepsWorldPositionOrLocalLayout()
        {
            using var h = new RuntimeTestHost();
            var a = new Node("a"); a.Transform.LocalPosition = new Vector3(100, 0, 0);
            var b = new Node("b"); b.Transform.LocalPosition = new Vector3(0, 50, 0);
            var c = new Node("c"); c.Transform.LocalPosition = new Vector3(10, 10, 0);
            // Keeping the world place changes the local one: 10 - 100 = -90 in x, while y stays 10
            // because the parent sits at 0 there.
            c.SetParent(a, keepWorld: true);
            Assert.Equal(new Vector3(10, 10, 0), c.Transform.Position);
            Assert.Equal(new Vector3(-90, 10, 0), c.Transform.LocalPosition);
            var d = new Node("d"); d.Transform.LocalPosition = new Vector3(5, 5, 0);
            // Here the local (5, 5) is kept and the world place moves with the parent: 5 + 50 = 55
            // in y.
            d.SetParent(b, keepWorld: false);
            Assert.Equal(new Vector3(5, 55, 0), d.Transform.Position);
        }

        [Fact]
        public void SiblingIndexOrdersChildrenAndNewChildrenGoLast()
        {
            using var h = new RuntimeTestHost();
            var p = new Node("p");
            var x = new Node("x", p); var y = new Node("y", p); var z = new Node("z", p);
            // Moving z to the front shifts x and y back by one and keeps their order.
            z.SiblingIndex = 0;
            Assert.Equal(new[] { "z", "x", "y" }, p.Children.Select(c => c.Name));
            x.Transform.SetAsLastSibling();
            Assert.Equal(new[] { "z", "y", "x" }, p.Children.Select(c => c.Name));
        }

        [Fact]
        public void StretchedRectFollowsItsParentsSize()
        {
            using var h = new RuntimeTestHost();
            var p = new Node("p");
            p.RectTransform.SizeDelta = new Vector2(400, 200);
            var c = new Node("c", p);
            // The first and third numbers are taken off the width, the second and fourth off the
            // height: 400 - 10 - 30 = 360 and 200 - 20 - 40 = 140.
            c.RectTransform.Stretch(10, 20, 30, 40);
            Assert.Equal(new Vector2(360, 140), c.RectTransform.RectSize);
            // Only the parent changes. The child keeps its margins, so it grows by the same 100
            // each way to 460 by 240.
            p.RectTransform.SizeDelta = new Vector2(500, 300);
            Assert.Equal(new Vector2(460, 240), c.RectTransform.RectSize);
            var w = c.RectTransform.WorldRect;
            // The parent is centred on the origin, so its edges lie at -250 and -150, and the
            // child starts 10 and 20 further in.
            Assert.Equal(-250 + 10, w.X, 3);
            Assert.Equal(-150 + 20, w.Y, 3);
        }
    }
}
