using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.Testing;

namespace Kavlo.Tests.Audit
{
    /// <summary>The audit's rule for pictures meant to show whole, on a small screen of its own.</summary>
    public class PictureAuditTests : IDisposable
    {
        readonly TestHost _host = new TestHost();
        public void Dispose() => _host.Dispose();

        [Fact]
        public void A_picture_cut_by_its_frame_a_mask_past_scrolling_or_the_screen_or_squashed_is_found_and_a_scrolled_row_or_a_backdrop_is_not()
        {
            var canvas = new Node("Canvas");
            canvas.AddComponent<Canvas>();

            // A list scrolled to its end: a row cut at the top comes into view by scrolling back; one laid past the content's end never does.
            var view = Box(canvas, "List", new Vector2(0.5f, 0.6f), new Vector2(300, 300), Vector2.Zero);
            view.AddComponent<RectMask2D>();
            var content = new Node("Content", view);
            content.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(300, 500), new Vector2(0, 200), new Vector2(0.5f, 1f));
            var scroll = view.AddComponent<ScrollRect>();
            scroll.Content = content.RectTransform; scroll.Horizontal = false;
            Picture(content, "ScrolledRow", new Vector2(0.5f, 1f), new Vector2(0, -180), Round());
            Picture(content, "PastTheEnd", new Vector2(0.5f, 0f), new Vector2(0, -20), Round());

            // A panel that clips: a badge hanging over its edge is cut, its background is laid to be.
            var panel = Box(canvas, "Panel", new Vector2(0.5f, 0.2f), new Vector2(300, 120), Vector2.Zero);
            panel.AddComponent<RectMask2D>();
            var backdrop = new Node("Backdrop", panel);
            backdrop.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 200), Vector2.Zero, new Vector2(0.5f, 0.5f));
            backdrop.AddComponent<Image>().Sprite = new Sprite(Full(), "backdrop");
            Picture(panel, "Badge", new Vector2(1f, 0.5f), Vector2.Zero, Round());

            Picture(canvas, "OffTheEdge", new Vector2(0f, 0.9f), Vector2.Zero, Round());
            Picture(canvas, "Squashed", new Vector2(0.25f, 0.9f), Vector2.Zero, Round()).Node.Transform.LocalScale = new Vector3(1, 0.6f, 1);
            Picture(canvas, "Tipped", new Vector2(0.5f, 0.9f), Vector2.Zero, Tipped());
            Picture(canvas, "Card", new Vector2(0.75f, 0.9f), Vector2.Zero, Full());
            Picture(canvas, "Whole", new Vector2(0.9f, 0.9f), Vector2.Zero, Round());
            _host.Frames(2);

            var found = ScreenAudit.Check(_host.Engine);
            void Has(string name, string what) => Assert.True(found.Any(f => f.Contains("/" + name + " ", StringComparison.Ordinal) && f.Contains(what, StringComparison.Ordinal)), name + " " + what + " not found in:\n" + string.Join("\n", found));
            Has("PastTheEnd", "is cut by a mask");
            Has("Badge", "is cut by a mask");
            Has("OffTheEdge", "is cut by the screen's edge");
            Has("Squashed", "is drawn out of shape");
            Has("Tipped", "is cut by its own frame at the bottom");
            Assert.True(found.Count == 5, string.Join("\n", found));
        }

        static Node Box(Node parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
        {
            var n = new Node(name, parent);
            n.RectTransform.Place(anchor, size, position, new Vector2(0.5f, 0.5f));
            return n;
        }

        // Meant to show whole: it says it keeps its aspect.
        static Image Picture(Node parent, string name, Vector2 anchor, Vector2 position, Texture2D texture)
        {
            var image = Box(parent, name, anchor, new Vector2(80, 80), position).AddComponent<Image>();
            image.Sprite = new Sprite(texture, name);
            image.PreserveAspect = true;
            return image;
        }

        static Texture2D Paint(string name, Func<int, int, bool> painted)
        {
            var t = new Texture2D(8, 8, name);
            for (int y = 0; y < 8; y++)
                for (int x = 0; x < 8; x++)
                    if (painted(x, y)) t.SetPixel(x, y, new Color32(200, 60, 60, 255));
            return t;
        }

        static Texture2D Round() => Paint("round", (x, y) => x is > 0 and < 7 && y is > 0 and < 7);
        static Texture2D Full() => Paint("full", (x, y) => true);
        // A shape whose point runs into the bottom of its texture (rows run top down).
        static Texture2D Tipped() => Paint("tipped", (x, y) => x is > 0 and < 7 && y is > 0 and < 7 || y == 7 && x is 3 or 4);
    }
}
