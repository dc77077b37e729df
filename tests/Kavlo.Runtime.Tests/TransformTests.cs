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
            Assert.Equal(expected, n.Transform.LocalEulerAngles.Z, 2);
        }

        // Layout reads places, sizes and scales, never turns: a die tumbling every frame must not
        // lay out the whole screen every frame, and what it draws still follows the turn.
        [Theory]
        [InlineData("turn", false)]
        [InlineData("world turn", false)]
        [InlineData("move", true)]
        [InlineData("scale", true)]
        public void Only_changes_that_layout_reads_lay_out_again(string change, bool laysOut)
        {
            using var h = new RuntimeTestHost();
            var parent = new Node("parent");
            var n = new Node("n", parent);
            n.Transform.LocalPosition = new Vector3(10, 0, 0);
            var before = n.Transform.LocalToWorld;
            h.Step();
            Assert.False(h.Engine.LayoutDirty);
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
            switch (change)
            {
                case "turn": n.Transform.LocalRotation = turn; break;
                case "world turn": n.Transform.Rotation = turn; break;
                case "move": n.Transform.LocalPosition = new Vector3(20, 0, 0); break;
                case "scale": n.Transform.LocalScale = new Vector3(2, 2, 1); break;
            }
            Assert.Equal(laysOut, h.Engine.LayoutDirty);
            Assert.NotEqual(before, n.Transform.LocalToWorld);
        }

        [Fact]
        public void ReparentingKeepsWorldPositionOrLocalLayout()
        {
            using var h = new RuntimeTestHost();
            var a = new Node("a"); a.Transform.LocalPosition = new Vector3(100, 0, 0);
            var b = new Node("b"); b.Transform.LocalPosition = new Vector3(0, 50, 0);
            var c = new Node("c"); c.Transform.LocalPosition = new Vector3(10, 10, 0);
            c.SetParent(a, keepWorld: true);
            Assert.Equal(new Vector3(10, 10, 0), c.Transform.Position);
            Assert.Equal(new Vector3(-90, 10, 0), c.Transform.LocalPosition);
            var d = new Node("d"); d.Transform.LocalPosition = new Vector3(5, 5, 0);
            d.SetParent(b, keepWorld: false);
            Assert.Equal(new Vector3(5, 55, 0), d.Transform.Position);
        }

        [Fact]
        public void SiblingIndexOrdersChildrenAndNewChildrenGoLast()
        {
            using var h = new RuntimeTestHost();
            var p = new Node("p");
            var x = new Node("x", p); var y = new Node("y", p); var z = new Node("z", p);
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
            c.RectTransform.Stretch(10, 20, 30, 40);
            Assert.Equal(new Vector2(360, 140), c.RectTransform.RectSize);
            p.RectTransform.SizeDelta = new Vector2(500, 300);
            Assert.Equal(new Vector2(460, 240), c.RectTransform.RectSize);
            var w = c.RectTransform.WorldRect;
            Assert.Equal(-250 + 10, w.X, 3);
            Assert.Equal(-150 + 20, w.Y, 3);
        }
    }
}
