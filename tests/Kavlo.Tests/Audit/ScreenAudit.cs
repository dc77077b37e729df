using System.Globalization;
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Dialogs;

namespace Kavlo.Tests.Audit
{
    /// <summary>
    /// What a player would see wrong on the screen as it stands, read from the live tree: texts that
    /// do not fit their box, controls that another element takes the tap from or that lie off the
    /// screen, scroll views that let their content show outside them, text too faint to read.
    /// </summary>
    public static class ScreenAudit
    {
        /// <summary>WCAG's least contrast for text; large text (24 CSS px and up, or bold from 19) may have 3:1.</summary>
        public const double TextContrast = 4.5, LargeTextContrast = 3.0;

        [ThreadStatic] static HashSet<Node> Dims;

        public static List<string> Check(Engine engine)
        {
            var found = new List<string>();
            var roots = Kavlo.Testing.LiveTree.Roots(engine).Where(r => r.Alive() && r.ActiveInHierarchy).ToList();
            var texts = new List<Text>();
            var selectables = new List<Selectable>();
            var scrolls = new List<ScrollRect>();
            var graphics = new List<Graphic>();
            foreach (var r in roots) Collect(r, texts, selectables, scrolls, graphics);
            var screen = new Rect(0, 0, Screen.Width, Screen.Height);
            var top = TopLayer(engine);
            // A dialog's dim lies under its panel on purpose: only its uncovered rim takes taps.
            Dims = new HashSet<Node>(Kavlo.Testing.LiveTree.All<DialogController>(engine).Where(d => d.Dim.Alive()).Select(d => d.Dim.Node));

            foreach (var s in selectables)
            {
                if (!Usable(s) || Dims.Contains(s.Node)) continue;
                var area = VisibleArea(s.RectTransform, out bool masked);
                if (area.Width < 1 || area.Height < 1) continue; // scrolled out of its view
                if (!masked && !Within(area, screen, 2f)) found.Add(Name(s.Node) + " lies off the screen: " + Fmt(area));
                if (top != null && !IsUnder(s.Node, top)) continue;
                var inside = Intersect(area, screen);
                foreach (var p in Samples(inside))
                {
                    var hit = EventSystem.Raycast(p);
                    var handler = hit == null ? null : EventSystem.GetEventHandler<IPointerClickHandler>(hit.Node);
                    if (ReferenceEquals(handler, s.Node) || hit != null && IsUnder(hit.Node, s.Node)) continue;
                    found.Add(Name(s.Node) + " at " + Fmt(p) + " gives its tap to " + (hit == null ? "nothing" : Name(hit.Node)));
                    break;
                }
            }

            // A control with no graphic that takes taps on it or under it can never be tapped, whatever is shown.
            foreach (var r in roots)
                foreach (var s in r.GetComponentsInChildren<Selectable>(includeInactive: true))
                    if (s.Alive() && s.Enabled && s.Interactable && !TakesTaps(s.Node)) found.Add(Name(s.Node) + " has nothing that takes its tap");

            foreach (var t in texts)
            {
                if (!Visible(t) || string.IsNullOrWhiteSpace(t.PlainText)) continue;
                if (top != null && !IsUnder(t.Node, top)) continue;
                var area = VisibleArea(t.RectTransform, out _);
                if (area.Width < 1 || area.Height < 1) continue;
                CheckFit(t, found);
                // WCAG leaves the text of a control that can't be used now out of its contrast rule.
                if (!InsideInactiveControl(t.Node)) CheckContrast(t, graphics, found);
            }
            CheckOverlaps(texts, graphics, top, Flights(engine), found);

            CheckPictures(graphics, scrolls, top, screen, found);
            CheckListsInPanels(engine, top, found);

            foreach (var sc in scrolls)
            {
                if (!sc.Alive() || !sc.Node.ActiveInHierarchy || sc.Content == null) continue;
                var view = sc.Viewport;
                if (Clips(view.Node) || Clips(sc.Node)) continue;
                var vr = ScreenRect(view);
                var cr = ScreenRect(sc.Content);
                if (!Within(cr, vr, 1f)) found.Add(Name(sc.Node) + " lets its content " + Fmt(cr) + " show outside its view " + Fmt(vr));
            }
            return found;
        }

        /// <summary>
        /// Pictures meant to show whole (the game's pictures: avatars, flags, awards, emoji, coins; or any
        /// picture that says it keeps its aspect) must show whole: none of their drawing cut by their own
        /// frame, by a mask (beyond what scrolling brings into view) or by the screen's edge, and none
        /// squashed out of its picture's shape. Panels, buttons, backgrounds and sliced pieces are laid out
        /// to be cut and stretched and are not checked.
        /// </summary>
        static void CheckPictures(List<Graphic> graphics, List<ScrollRect> scrolls, Node top, Rect screen, List<string> found)
        {
            var pictures = ShownPictures();
            foreach (var g in graphics)
            {
                if (g is not Image img || !Visible(img) || !img.Sprite.Alive() || img.Type == ImageType.Sliced) continue;
                if (!img.PreserveAspect && !pictures.Contains(img.Sprite)) continue;
                if (top != null && !IsUnder(img.Node, top)) continue;
                var drawn = DrawnRect(img);
                if (drawn.Width < 1 || drawn.Height < 1) continue;
                var shown = VisibleArea(img.RectTransform, out _);
                shown = Intersect(shown, drawn);
                if (shown.Width < 1 || shown.Height < 1) continue; // scrolled out of its view, or on another page
                string what = Name(img.Node) + " (" + img.Sprite.Name + ")";
                if (FrameCut(img.Sprite) is { } edge) found.Add(what + " is cut by its own frame at the " + edge);
                if (!Within(drawn, shown, 1f) && !ScrollBrings(img, drawn, scrolls)) found.Add(what + " is cut by a mask: drawn " + Fmt(drawn) + ", shown " + Fmt(shown));
                else if (Overlaps(drawn, screen) && !Within(drawn, screen, 1f)) found.Add(what + " is cut by the screen's edge: drawn " + Fmt(drawn));
                var size = img.Sprite.Size;
                float want = size.X / size.Y, got = drawn.Width / drawn.Height;
                if (MathF.Abs(MathF.Log(got / want)) > 0.04f)
                    found.Add(what + " is drawn out of shape: " + Fmt(drawn) + " for a picture of " + size.X.ToString("0", CultureInfo.InvariantCulture) + "x" + size.Y.ToString("0", CultureInfo.InvariantCulture));
            }
        }

        // The game's pictures painted so far (a picture on screen has been painted).
        static HashSet<Sprite> ShownPictures()
        {
            var set = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
            foreach (var path in Kavlo.UI.Art.ArtRegistry.PicturePaths())
                if (Kavlo.UI.Art.ArtRegistry.IsPainted(path) && Resources.Load<Sprite>(path) is { } s) set.Add(s);
            return set;
        }

        /// <summary>Where the picture's quad lies on the screen: its rectangle, narrowed to its aspect when it keeps it.</summary>
        static Rect DrawnRect(Image img)
        {
            var screen = ScreenRect(img.RectTransform);
            if (!img.EnsureMesh() || img.Mesh.Vertices.Length == 0) return screen;
            var r = img.RectTransform.Rect;
            if (r.Width <= 0 || r.Height <= 0) return screen;
            var c = new Vector2[4];
            RectTransformUtility.GetScreenCorners(img.RectTransform, c);
            float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
            foreach (var v in img.Mesh.Vertices)
            {
                float x = c[0].X + (v.Position.X - r.XMin) / r.Width * (c[2].X - c[0].X);
                float y = c[0].Y + (v.Position.Y - r.YMin) / r.Height * (c[2].Y - c[0].Y);
                x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x); y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
            }
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }

        /// <summary>
        /// A row of content cut by its scroll view's edge shows whole once scrolled to, as long as it lies
        /// inside the content (which scrolls) and fits the view; one past the content's end never does.
        /// </summary>
        static bool ScrollBrings(Image img, Rect drawn, List<ScrollRect> scrolls)
        {
            foreach (var sc in scrolls)
            {
                if (!sc.Alive() || sc.Content == null || !IsUnder(img.Node, sc.Content.Node)) continue;
                var view = ScreenRect(sc.Viewport);
                var content = ScreenRect(sc.Content);
                bool alongY = sc.Vertical && drawn.Height <= view.Height + 1f && drawn.YMin >= content.YMin - 1f && drawn.YMax <= content.YMax + 1f;
                bool acrossX = drawn.XMin >= view.XMin - 1f && drawn.XMax <= view.XMax + 1f;
                bool alongX = sc.Horizontal && drawn.Width <= view.Width + 1f && drawn.XMin >= content.XMin - 1f && drawn.XMax <= content.XMax + 1f;
                bool acrossY = drawn.YMin >= view.YMin - 1f && drawn.YMax <= view.YMax + 1f;
                if ((alongY || acrossY) && (alongX || acrossX)) return true;
            }
            return false;
        }

        [ThreadStatic] static Dictionary<Sprite, string> FrameCuts;

        /// <summary>
        /// The edge at which the picture's drawing runs into the end of its texture: painted there over a
        /// part of the edge (a shape crossing it), not over the whole edge (a flag or a card that ends there).
        /// </summary>
        public static string FrameCut(Sprite s)
        {
            FrameCuts ??= new Dictionary<Sprite, string>(ReferenceEqualityComparer.Instance);
            if (FrameCuts.TryGetValue(s, out var known)) return known;
            var t = s.Texture;
            int x0 = (int)s.TextureRect.XMin, y0 = (int)s.TextureRect.YMin, w = (int)s.TextureRect.Width, h = (int)s.TextureRect.Height;
            string cut = null;
            if (t.Alive() && w > 2 && h > 2)
            {
                (string edge, int count, Func<int, Color32> at)[] edges =
                {
                    ("top", w, i => t.GetPixel(x0 + i, y0)),
                    ("bottom", w, i => t.GetPixel(x0 + i, y0 + h - 1)),
                    ("left", h, i => t.GetPixel(x0, y0 + i)),
                    ("right", h, i => t.GetPixel(x0 + w - 1, y0 + i)),
                };
                var cuts = new List<string>();
                foreach (var (edge, count, at) in edges)
                {
                    int painted = 0;
                    for (int i = 0; i < count; i++) if (at(i).A >= PaintedEdge) painted++;
                    if (painted > 0 && painted < count * 0.9f) cuts.Add(edge);
                }
                if (cuts.Count > 0) cut = string.Join(" and ", cuts);
            }
            FrameCuts[s] = cut;
            return cut;
        }

        /// <summary>An edge pixel this opaque shows: a shadow's last breath below it does not.</summary>
        const byte PaintedEdge = 40;

        // A list or grid of a dialog that neither scrolls nor clips must keep its cells on the panel:
        // more items than it holds run past the panel's edge.
        static void CheckListsInPanels(Engine engine, Node top, List<string> found)
        {
            foreach (var d in Kavlo.Testing.LiveTree.All<DialogController>(engine))
            {
                if (!d.Alive() || !d.Node.ActiveInHierarchy || d.Sleeping || top != null && !IsUnder(d.Node, top)) continue;
                Node panel = null;
                for (int i = 0; i < d.Node.ChildCount && panel == null; i++)
                    if (d.Node.GetChild(i).Name == "Panel") panel = d.Node.GetChild(i);
                if (panel == null || !panel.ActiveInHierarchy) continue;
                var pr = ScreenRect(panel.RectTransform);
                foreach (var group in panel.GetComponentsInChildren<LayoutGroup>())
                {
                    if (!group.Enabled || !group.Node.ActiveInHierarchy || Clipped(group.Node, panel)) continue;
                    for (int i = 0; i < group.Node.ChildCount; i++)
                    {
                        var cell = group.Node.GetChild(i);
                        if (!cell.ActiveInHierarchy) continue;
                        var cr = ScreenRect(cell.RectTransform);
                        if (cr.Width < 1 || cr.Height < 1 || Within(cr, pr, 2f)) continue;
                        found.Add(Name(group.Node) + " places " + cell.Name + " " + Fmt(cr) + " past its panel " + Fmt(pr));
                        break;
                    }
                }
            }
        }

        static bool Clipped(Node n, Node upTo)
        {
            for (var p = n; p != null && !ReferenceEquals(p, upTo); p = p.Parent)
                if (Clips(p) || p.GetComponent<ScrollRect>() is { Enabled: true }) return true;
            return false;
        }

        // A full-screen ad, else the open dialog on top, takes every tap; what lies under it is not checked.
        static Node TopLayer(Engine engine)
        {
            var ad = Kavlo.Faces.PlatformServicesHost.Instance?.Faces?.Ads?.FullScreen;
            if (ad.Alive()) return ad;
            Node top = null;
            foreach (var d in Kavlo.Testing.LiveTree.All<DialogController>(engine))
                if (d.Node.ActiveInHierarchy && !d.Sleeping) top = d.Node;
            return top;
        }

        static void Collect(Node n, List<Text> texts, List<Selectable> sel, List<ScrollRect> scrolls, List<Graphic> graphics)
        {
            if (!n.Alive() || !n.ActiveInHierarchy) return;
            foreach (var c in n.Components)
            {
                if (c.IsDestroyed || !c.Enabled) continue;
                if (c is Text t) texts.Add(t);
                if (c is Graphic g) graphics.Add(g);
                if (c is Selectable s) sel.Add(s);
                if (c is ScrollRect sr) scrolls.Add(sr);
            }
            for (int i = 0; i < n.ChildCount; i++) Collect(n.GetChild(i), texts, sel, scrolls, graphics);
        }

        static bool Usable(Selectable s) =>
            s.Alive() && s.Enabled && s.Interactable && s.Node.ActiveInHierarchy && CanvasGroup.InteractableAt(s.Node)
            && CanvasGroup.AlphaOf(s.Node) > 0.05f && BlocksRaycasts(s.Node);

        static bool BlocksRaycasts(Node n)
        {
            for (var p = n; p != null; p = p.Parent)
            {
                var g = p.GetComponent<CanvasGroup>();
                if (g != null && g.Enabled)
                {
                    if (!g.BlocksRaycasts) return false;
                    if (g.IgnoreParentGroups) return true;
                }
            }
            return true;
        }

        static bool TakesTaps(Node n)
        {
            foreach (var c in n.Components) if (c is Graphic { RaycastTarget: true } && c.Enabled) return true;
            for (int i = 0; i < n.ChildCount; i++) if (TakesTaps(n.GetChild(i))) return true;
            return false;
        }

        static bool Visible(Graphic g) => g.Alive() && g.Enabled && g.Node.ActiveInHierarchy && g.Color.A * CanvasGroup.AlphaOf(g.Node) > 0.05f;

        static bool IsUnder(Node n, Node root)
        {
            for (var p = n; p != null; p = p.Parent) if (ReferenceEquals(p, root)) return true;
            return false;
        }

        static bool Clips(Node n) => n.GetComponent<RectMask2D>() is { Enabled: true };

        /// <summary>The part of the rectangle that its masks let show, in screen pixels.</summary>
        static Rect VisibleArea(RectTransform rt, out bool masked)
        {
            var r = ScreenRect(rt);
            masked = false;
            for (var p = rt.Node.Parent; p != null; p = p.Parent)
                if (Clips(p)) { r = Intersect(r, ScreenRect(p.RectTransform)); masked = true; }
            return r;
        }

        public static Rect ScreenRect(RectTransform rt)
        {
            var c = new Vector2[4];
            RectTransformUtility.GetScreenCorners(rt, c);
            float x0 = c.Min(v => v.X), x1 = c.Max(v => v.X), y0 = c.Min(v => v.Y), y1 = c.Max(v => v.Y);
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }

        static Rect Intersect(Rect a, Rect b)
        {
            float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
            float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
            return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }

        static bool Within(Rect inner, Rect outer, float slack) =>
            inner.XMin >= outer.XMin - slack && inner.XMax <= outer.XMax + slack && inner.YMin >= outer.YMin - slack && inner.YMax <= outer.YMax + slack;

        // The centre and the middle of each half: a control half covered still loses taps.
        static IEnumerable<Vector2> Samples(Rect r)
        {
            var c = r.Center;
            yield return c;
            yield return new Vector2(r.XMin + r.Width * 0.25f, c.Y);
            yield return new Vector2(r.XMin + r.Width * 0.75f, c.Y);
        }

        static void CheckFit(Text t, List<string> found)
        {
            var r = t.RectTransform.Rect;
            int size = t.ResolvedFontSize;
            var runs = t.Runs;
            if (t.VerticalOverflow == VerticalWrapMode.Truncate && runs.Count > 0 && runs.Max(x => x.Top) - runs.Min(x => x.Top) < (t.LineCount - 1) * size * t.LineSpacing - 0.5f)
            {
                found.Add(Name(t.Node) + " \"" + Short(t.PlainText) + "\" loses lines: " + t.LineCount + " lines in " + r.Height.ToString("0", CultureInfo.InvariantCulture) + " high");
                return;
            }
            float slackX = MathF.Max(2f, size * 0.05f), slackY = size * 0.25f;
            foreach (var run in runs)
            {
                float w = UISystem.Metrics.MeasureText(t.Font, run.Text, size, t.CharacterSpacing).X;
                if (run.X < r.XMin - slackX || run.X + w > r.XMax + slackX || run.Top > r.YMax + slackY || run.Top - size < r.YMin - slackY)
                {
                    found.Add(Name(t.Node) + " \"" + Short(t.PlainText) + "\" runs past its box (" + r.Width.ToString("0", CultureInfo.InvariantCulture) + "x" + r.Height.ToString("0", CultureInfo.InvariantCulture)
                        + ", text " + w.ToString("0", CultureInfo.InvariantCulture) + " wide at " + size + ")");
                    return;
                }
            }
        }

        /// <summary>Overlap below this many pixels each way is a touch, not a fault.</summary>
        const float OverlapSlack = 4f;

        /// <summary>
        /// Texts laid over what is not theirs: two texts whose letters overlap, a picture drawn over a text
        /// that is not inside it, or a text that runs across the edge of a picture that is neither its
        /// backdrop nor its own. A backdrop (an ancestor's picture, or a picture drawn first that holds the
        /// whole text) and a text's own pictures (under the same control) are meant.
        /// </summary>
        static void CheckOverlaps(List<Text> texts, List<Graphic> graphics, Node top, List<Node> flights, List<string> found)
        {
            var inks = new List<(Text text, Rect ink)>();
            foreach (var t in texts)
            {
                if (!Visible(t) || string.IsNullOrWhiteSpace(t.PlainText) || top != null && !IsUnder(t.Node, top)) continue;
                var ink = Intersect(InkRect(t), VisibleArea(t.RectTransform, out _));
                if (ink.Width >= 1 && ink.Height >= 1) inks.Add((t, ink));
            }
            var reported = new HashSet<(Node, Node)>();
            for (int i = 0; i < inks.Count; i++)
                for (int j = i + 1; j < inks.Count; j++)
                {
                    var (a, ra) = inks[i];
                    var (b, rb) = inks[j];
                    if (!ReferenceEquals(a.Canvas, b.Canvas) || Related(a.Node, b.Node) || !Overlaps(ra, rb)) continue;
                    // A shadow or outline is the same words a few pixels off.
                    if (a.PlainText == b.PlainText && Within(ra, Grow(rb, a.ResolvedFontSize * 0.2f), 0)) continue;
                    found.Add(Name(a.Node) + " \"" + Short(a.PlainText) + "\" overlaps the text " + Name(b.Node) + " \"" + Short(b.PlainText) + "\" " + Fmt(Intersect(ra, rb)));
                }
            foreach (var (t, ink) in inks)
            {
                int ti = graphics.IndexOf(t);
                for (int gi = 0; gi < graphics.Count; gi++)
                {
                    var g = graphics[gi];
                    if (g is Text || !Visible(g) || g.Color.A * CanvasGroup.AlphaOf(g.Node) < 0.5f || !ReferenceEquals(g.Canvas, t.Canvas)) continue;
                    if (g is ParticleSystem or TrailRenderer || flights.Any(f => IsUnder(g.Node, f))) continue;
                    if (top != null && !IsUnder(g.Node, top) || Related(g.Node, t.Node) || SameControl(g.Node, t.Node)) continue;
                    var area = VisibleArea(g.RectTransform, out _);
                    if (!Overlaps(ink, area)) continue;
                    bool above = gi > ti;
                    if (!above && (IsBackdrop(g, t, ink) || HiddenOrRead(graphics, gi, ti, ink, Intersect(ink, area)))) continue;
                    // A veil that dims the whole text (a locked day, a disabled card) is meant.
                    if (above && Within(ink, area, 2f) && g.Color.A * CanvasGroup.AlphaOf(g.Node) < 0.7f) continue;
                    if (!PaintsOver(g, Intersect(ink, area))) continue;
                    if (!reported.Add((t.Node, g.Node))) continue;
                    found.Add(Name(t.Node) + " \"" + Short(t.PlainText) + "\" " + (above ? "is covered by " : "runs across the edge of ") + Name(g.Node) + " " + Fmt(Intersect(ink, area)));
                }
            }
        }

        // Where things fly across the screen for a moment (thrown dice, a pointing hand): over whatever lies under them, on purpose.
        static List<Node> Flights(Engine engine) =>
            Kavlo.Testing.LiveTree.All<Kavlo.UI.Game.GameScene>(engine).Select(s => s.AnimationLayer)
                .Concat(Kavlo.Testing.LiveTree.All<Kavlo.UI.Tutorial.TutorialScene>(engine).Select(s => s.AnimationLayer))
                .Where(n => n.Alive()).ToList();

        // Whether the graphic paints (not only spans) more than a few pixels of the area: a ring's corners or a picture's clear margin do not count.
        static bool PaintsOver(Graphic g, Rect area)
        {
            const int Steps = 6;
            float alpha = CanvasGroup.AlphaOf(g.Node);
            int painted = 0;
            for (int i = 0; i < Steps; i++)
                for (int j = 0; j < Steps; j++)
                {
                    var p = new Vector2(area.XMin + area.Width * (i + 0.5f) / Steps, area.YMin + area.Height * (j + 0.5f) / Steps);
                    if (PaintedAt(g, p) is { } c && c.A * alpha >= 0.4f) painted++;
                }
            return painted >= 2;
        }

        /// <summary>
        /// A picture drawn first is the text's backdrop when the part of the tree it belongs to holds the
        /// part the text belongs to (a card under its labels), or the text itself is that part and lies
        /// within it. A neighbour's picture that only holds some of its letters is not.
        /// </summary>
        static bool IsBackdrop(Graphic g, Text t, Rect ink)
        {
            Node a = t.Node, b = g.Node;
            var above = new HashSet<Node>();
            for (var p = a; p != null; p = p.Parent) above.Add(p);
            Node common = b;
            while (common != null && !above.Contains(common)) common = common.Parent;
            if (common == null) return true;
            while (!ReferenceEquals(a.Parent, common)) a = a.Parent;
            while (!ReferenceEquals(b.Parent, common)) b = b.Parent;
            var held = ScreenRect(b.RectTransform);
            return Within(ReferenceEquals(a, t.Node) ? ink : ScreenRect(a.RectTransform), held, 2f);
        }

        // Between a picture and a text drawn later: a card that hides the picture where they meet, or
        // nothing else under the letters (the picture is what the text is read on).
        static bool HiddenOrRead(List<Graphic> graphics, int gi, int ti, Rect ink, Rect meet)
        {
            var canvas = graphics[ti].Canvas;
            bool other = false;
            for (int i = gi + 1; i < ti; i++)
            {
                var h = graphics[i];
                if (h is Text || !Visible(h) || !ReferenceEquals(h.Canvas, canvas)) continue;
                var r = VisibleArea(h.RectTransform, out _);
                if (Within(meet, r, 1f) && PaintedAt(h, meet.Center) is { } c && c.A * CanvasGroup.AlphaOf(h.Node) >= 0.9f) return true;
                if (Within(ink, r, 2f)) other = true;
            }
            return !other && Within(ink, VisibleArea(graphics[gi].RectTransform, out _), 2f);
        }

        static bool Overlaps(Rect a, Rect b)
        {
            var i = Intersect(a, b);
            return i.Width > OverlapSlack && i.Height > OverlapSlack;
        }

        static Rect Grow(Rect r, float by) => new Rect(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

        static bool Related(Node a, Node b) => IsUnder(a, b) || IsUnder(b, a);

        // A control's own parts (its face, its icon, its label) belong together wherever they lie.
        static bool SameControl(Node a, Node b)
        {
            for (var p = a; p != null; p = p.Parent)
                if (p.GetComponent<Selectable>() != null) return IsUnder(b, p);
            return false;
        }

        /// <summary>Where a text's letters lie on the screen: each line's measured width, its body between cap and baseline.</summary>
        public static Rect InkRect(Text t)
        {
            var r = t.RectTransform.Rect;
            var screen = ScreenRect(t.RectTransform);
            int size = t.ResolvedFontSize;
            float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
            foreach (var run in t.Runs)
            {
                if (string.IsNullOrWhiteSpace(run.Text)) continue;
                float w = UISystem.Metrics.MeasureText(t.Font, run.Text, size, t.CharacterSpacing).X;
                x0 = MathF.Min(x0, run.X); x1 = MathF.Max(x1, run.X + w);
                y0 = MathF.Min(y0, run.Top - size * 0.85f); y1 = MathF.Max(y1, run.Top - size * 0.15f);
            }
            if (x0 > x1 || r.Width <= 0 || r.Height <= 0) return new Rect(screen.Center.X, screen.Center.Y, 0, 0);
            // Local to screen along each axis, whichever way the screen's y runs.
            var c = new Vector2[4];
            RectTransformUtility.GetScreenCorners(t.RectTransform, c);
            float fx(float x) => c[0].X + (x - r.XMin) / r.Width * (c[2].X - c[0].X);
            float fy(float y) => c[0].Y + (y - r.YMin) / r.Height * (c[2].Y - c[0].Y);
            float ax = fx(x0), bx = fx(x1), ay = fy(y0), by = fy(y1);
            return new Rect(MathF.Min(ax, bx), MathF.Min(ay, by), MathF.Abs(bx - ax), MathF.Abs(by - ay));
        }

        static void CheckContrast(Text t, List<Graphic> graphics, List<string> found)
        {
            var at = ScreenRect(t.RectTransform).Center;
            int index = graphics.IndexOf(t);
            Color? behind = null;
            Graphic under = null;
            // The last opaque enough graphic drawn before the text under its centre is what it is read against.
            for (int i = index - 1; i >= 0; i--)
            {
                var g = graphics[i];
                if (g is Text || !Visible(g) || !ReferenceEquals(g.Canvas, t.Canvas)) continue;
                if (!ScreenRect(g.RectTransform).Contains(at) || !InsideMasks(g.RectTransform, at) || PaintedAt(g, at) is not { } painted) continue;
                if (painted.A * CanvasGroup.AlphaOf(g.Node) < 0.85f) continue;
                behind = painted with { A = 1f };
                under = g;
                break;
            }
            if (behind == null) return;
            var fg = Over(t.Color, CanvasGroup.AlphaOf(t.Node), behind.Value);
            double ratio = Color.Contrast(fg, behind.Value);
            // A phone's short side is about 360 CSS pixels.
            float css = t.ResolvedFontSize * (t.Canvas?.Mapping.Scale ?? 1f) * 360f / Math.Min(Screen.Width, Screen.Height);
            bool large = css >= 24 || t.FontStyle == FontStyle.Bold && css >= 18.66f;
            double need = large ? LargeTextContrast : TextContrast;
            if (ratio + 1e-6 < need)
                found.Add(Name(t.Node) + " \"" + Short(t.PlainText) + "\" has contrast " + ratio.ToString("0.00", CultureInfo.InvariantCulture) + ":1 (needs " + need.ToString("0.0", CultureInfo.InvariantCulture) + ")"
                    + " [" + Hex(fg) + " on " + Hex(behind.Value) + " of " + Name(under.Node) + "]");
        }

        /// <summary>
        /// The colour a graphic puts on a screen point, as the renderer draws it: its mesh's colour there
        /// times the texel its UVs map there times the control's tint (a picture's own colours count, not
        /// only the white it is tinted with); null where its mesh leaves the point bare.
        /// </summary>
        static Color? PaintedAt(Graphic g, Vector2 screen)
        {
            if (!g.EnsureMesh() || !RectTransformUtility.ScreenPointToLocalPointInRectangle(g.RectTransform, screen, out var p)) return null;
            var verts = g.Mesh.Vertices;
            var idx = g.Mesh.Indices;
            var tex = g.MainTexture ?? Texture2D.White;
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                UIVertex v0 = verts[idx[i]], v1 = verts[idx[i + 1]], v2 = verts[idx[i + 2]];
                if (!Barycentric(p, v0.Position, v1.Position, v2.Position, out float w0, out float w1, out float w2)) continue;
                var uv = v0.UV0 * w0 + v1.UV0 * w1 + v2.UV0 * w2;
                Color c0 = v0.Color.ToColor(), c1 = v1.Color.ToColor(), c2 = v2.Color.ToColor();
                var mesh = new Color(c0.R * w0 + c1.R * w1 + c2.R * w2, c0.G * w0 + c1.G * w1 + c2.G * w2, c0.B * w0 + c1.B * w1 + c2.B * w2, c0.A * w0 + c1.A * w1 + c2.A * w2);
                // Texture rows run top down, UVs bottom up.
                int x = Math.Clamp((int)(uv.X * tex.Width), 0, tex.Width - 1), y = Math.Clamp((int)((1f - uv.Y) * tex.Height), 0, tex.Height - 1);
                return mesh * tex.GetPixel(x, y).ToColor() * g.Tint;
            }
            return null;
        }

        static bool Barycentric(Vector2 p, Vector3 a, Vector3 b, Vector3 c, out float wa, out float wb, out float wc)
        {
            float d = (b.Y - c.Y) * (a.X - c.X) + (c.X - b.X) * (a.Y - c.Y);
            wa = wb = wc = 0;
            if (MathF.Abs(d) < 1e-9f) return false;
            wa = ((b.Y - c.Y) * (p.X - c.X) + (c.X - b.X) * (p.Y - c.Y)) / d;
            wb = ((c.Y - a.Y) * (p.X - c.X) + (a.X - c.X) * (p.Y - c.Y)) / d;
            wc = 1 - wa - wb;
            const float e = -1e-4f;
            return wa >= e && wb >= e && wc >= e;
        }

        static bool InsideInactiveControl(Node n)
        {
            for (var p = n; p != null; p = p.Parent)
                if (p.GetComponent<Selectable>() is { } s && (!s.Interactable || !CanvasGroup.InteractableAt(p))) return true;
            return false;
        }

        static bool InsideMasks(RectTransform rt, Vector2 p)
        {
            for (var n = rt.Node; n != null; n = n.Parent)
                if (Clips(n) && !ScreenRect(n.RectTransform).Contains(p)) return false;
            return true;
        }

        static Color Over(Color fg, float alpha, Color bg)
        {
            float a = fg.A * alpha;
            return new Color(fg.R * a + bg.R * (1 - a), fg.G * a + bg.G * (1 - a), fg.B * a + bg.B * (1 - a), 1f);
        }


        static string Name(Node n)
        {
            var parts = new List<string>();
            for (var p = n; p != null && parts.Count < 4; p = p.Parent) parts.Add(p.Name);
            parts.Reverse();
            return string.Join("/", parts);
        }

        static string Hex(Color c) => "#" + c.ToHtmlRGBA().TrimStart('#').Substring(0, 6);

        static string Short(string s) => s.Length <= 40 ? s.Replace("\n", " ") : s.Substring(0, 40).Replace("\n", " ") + "…";
        static string Fmt(Vector2 p) => "(" + p.X.ToString("0", CultureInfo.InvariantCulture) + ", " + p.Y.ToString("0", CultureInfo.InvariantCulture) + ")";
        static string Fmt(Rect r) => "[" + r.XMin.ToString("0", CultureInfo.InvariantCulture) + ".." + r.XMax.ToString("0", CultureInfo.InvariantCulture) + " x " + r.YMin.ToString("0", CultureInfo.InvariantCulture) + ".." + r.YMax.ToString("0", CultureInfo.InvariantCulture) + "]";
    }
}
