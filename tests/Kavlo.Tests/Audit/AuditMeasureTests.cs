/*
 * Builds small canvases by hand, lets a TestHost run two frames, and checks the lines of text that
 * ScreenAudit.Check returns. One test covers contrast, the other misplaced text, and both pick
 * findings by their wording, so a changed phrase in the audit breaks them. Each test sets a case
 * that must be reported beside one that must not, so neither a silent audit nor an over-eager one
 * passes.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.Testing;

namespace Kavlo.Tests.Audit
{
    /// <summary>The audit's contrast is read against what the renderer paints under a text: a picture's own pixels times its tint.</summary>
    public class AuditMeasureTests : IDisposable
    {
        /// <summary>
        /// xUnit makes a new instance of the class for each test, so each has its own host,
        /// disposed of after it.
        /// </summary>
        readonly TestHost _host = new TestHost();
        public void Dispose() => _host.Dispose();

        [Fact]
        public void A_text_is_read_against_the_pixels_of_the_picture_under_it_not_its_white_tint()
        {
            var canvas = new Node("Canvas");
            canvas.AddComponent<Canvas>();
            // A backdrop tinted white (as the styles' pictures are): dark above, light below.
            var tex = new Texture2D(2, 2, "backdrop");
            foreach (var x in new[] { 0, 1 })
            {
                tex.SetPixel(x, 0, Color.Hex("#101827").ToColor32());
                tex.SetPixel(x, 1, Color.Hex("#F0F0F0").ToColor32());
            }
            var picture = new Node("Picture", canvas);
            picture.RectTransform.Stretch();
            var image = picture.AddComponent<Image>();
            image.Sprite = new Sprite(tex, "backdrop");
            image.Color = Color.White;
            // The picture is stretched over the canvas, so anchor height 0.75 falls in its upper
            // half and 0.25 in its lower; both labels are white, and only the pixels beneath tell
            // them apart.
            Label(canvas, "OnDark", new Vector2(0.5f, 0.75f));
            Label(canvas, "OnLight", new Vector2(0.5f, 0.25f));
            _host.Frames(2);

            var found = ScreenAudit.Check(_host.Engine).Where(f => f.Contains("contrast", StringComparison.Ordinal)).ToList();
            Assert.DoesNotContain(found, f => f.Contains("OnDark", StringComparison.Ordinal));
            // White on #F0F0F0 has a contrast of about 1.1:1. The finding must name that colour,
            // since reading the white tint would make OnLight fail too.
            Assert.Contains(found, f => f.Contains("OnLight", StringComparison.Ordinal) && f.Contains("#F0F0F0", StringComparison.Ordinal));
        }

        [Fact]
        public void A_text_over_what_is_not_its_own_is_found_and_a_label_on_its_card_is_not()
        {
            var canvas = new Node("Canvas");
            canvas.AddComponent<Canvas>();
            // A card with its own label: meant.
            var card = new Node("Card", canvas);
            card.RectTransform.Place(new Vector2(0.5f, 0.8f), new Vector2(400, 120), Vector2.Zero, new Vector2(0.5f, 0.5f));
            card.AddComponent<Image>().Color = Color.Hex("#203040");
            Label(card, "OwnLabel", new Vector2(0.5f, 0.5f));
            // Two neighbours laid half on each other.
            Label(canvas, "Left", new Vector2(0.5f, 0.5f));
            // Both boxes are 300 by 80 on the same anchor; moved by (60, 10), this one still
            // shares 240 by 70 with Left.
            Label(canvas, "Right", new Vector2(0.5f, 0.5f), new Vector2(60, 10));
            // A picture placed as if for its centre while its pivot is its corner: it lands half over the row below.
            var picture = new Node("Picture", canvas);
            picture.RectTransform.Place(new Vector2(0.5f, 0.2f), new Vector2(200, 200), new Vector2(0, 20));
            picture.AddComponent<Image>().Color = Color.Hex("#808080");
            var row = new Node("Row", canvas);
            row.RectTransform.Place(new Vector2(0.5f, 0.2f), new Vector2(500, 100), Vector2.Zero, new Vector2(0.5f, 0.5f));
            row.AddComponent<Image>().Color = Color.Hex("#FFFFFF").WithAlpha(0.3f);
            Label(row, "Stat", new Vector2(0.5f, 0.5f));
            _host.Frames(2);

            // Other kinds of finding, contrast among them, are dropped, so the count below speaks
            // of misplaced text only.
            var found = ScreenAudit.Check(_host.Engine).Where(f => f.Contains("overlaps", StringComparison.Ordinal) || f.Contains("edge of", StringComparison.Ordinal) || f.Contains("covered by", StringComparison.Ordinal)).ToList();
            Assert.Contains(found, f => f.Contains("Left", StringComparison.Ordinal) && f.Contains("overlaps the text Canvas/Right", StringComparison.Ordinal));
            Assert.Contains(found, f => f.Contains("Row/Stat", StringComparison.Ordinal) && f.Contains("Canvas/Picture", StringComparison.Ordinal));
            Assert.DoesNotContain(found, f => f.Contains("OwnLabel", StringComparison.Ordinal));
            // Exactly two: the pair Left and Right is reported once, not once from each side.
            Assert.True(found.Count == 2, string.Join("\n", found));
        }

        static void Label(Node parent, string name, Vector2 anchor, Vector2 position = default)
        {
            var n = new Node(name, parent);
            n.RectTransform.Place(anchor, new Vector2(300, 80), position, new Vector2(0.5f, 0.5f));
            var t = n.AddComponent<Text>();
            t.Value = "Reads?";
            t.FontSize = 40;
            t.Color = Color.White;
            t.Alignment = TextAnchor.MiddleCenter;
        }
    }
}
