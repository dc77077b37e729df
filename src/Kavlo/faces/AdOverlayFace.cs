/*
 * Draws simulated ads and reports how each full-screen one ended. ShowFullScreen stores the ad and
 * its start time and builds the nodes, Update refreshes the texts each frame from the elapsed
 * time, and Close removes the nodes and calls the ad's Closed with true only if the countdown ran
 * out. The field _ad is the single sign that an ad is open; the label and button fields belong to
 * the last one built. Banner and medium rectangle are independent of this and of each other, with
 * at most one of each shown.
 */
using System.Globalization;
using System.Numerics;
using Kavlo.Platform.Ads;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Art;
using Vesk.Ads;
using Vesk.Dialogs;

namespace Kavlo.Faces
{
    /// <summary>
    /// Where the simulated advertisements appear: a full-window interstitial that may be closed
    /// after its countdown, a rewarded ad that may be closed at any time and earns its reward only
    /// at the end of its countdown, a banner strip at the bottom and a medium rectangle where the
    /// screen asks. Countdowns run in real time, so a paused game does not stop them.
    /// </summary>
    public sealed class AdOverlayFace : Component, IAdFace
    {
        /// <summary>
        /// In density-independent units; ShowBanner turns it into pixels and then into canvas
        /// units.
        /// </summary>
        public static readonly Vector2Int BannerSize = new Vector2Int(320, 50);

        /// <summary>
        /// Must stay above SmallPrint: static fields are initialized in the order of the text, and
        /// SmallPrint is derived from this colour.
        /// </summary>
        static readonly Color Ink = Color.Hex("#12355B");

        /// <summary>A die face of the simulated creatives.</summary>
        static Sprite Die(int value, int size) => DiceArt.FaceSprite(value, Color.Hex("#FFFFFF"), Ink, Color.Hex("#C9D2E3"), size);

        /// <summary>Paints the creatives' dice (a worker calls it before the first advertisement).</summary>
        public static Sprite[] PaintAhead() => new[] { Die(5, 160), Die(6, 160), Die(5, 96), Die(3, 128), Die(4, 128) };
        // The ink of the small print (where an ad is placed): faint, yet it reads on the paper.
        static readonly Color SmallPrint = Ink.WithAlpha(0.75f);
        static readonly Color Accent = Color.Hex("#FCA311");
        static readonly Color Paper = Color.Hex("#F7F3EA");

        /// <summary>
        /// Has to be set from outside before a banner or rectangle is shown, because their sizes
        /// and positions are worked out from it.
        /// </summary>
        public Canvas Canvas;

        /// <summary>
        /// Null when no full-screen ad is open. Refresh reads it without a check, so call that only
        /// while it is set.
        /// </summary>
        FullScreenAd _ad;
        double _shownAt;
        Text _corner, _closeLabel, _status, _title;
        Button _cornerButton, _closeButton;
        /// <summary>
        /// Built for rewarded ads only. During an interstitial it may be null or left from an
        /// earlier ad, so only Refresh's rewarded branch may use it.
        /// </summary>
        Image _progress;
        float _progressWidth;

        public FullScreenAd Current => _ad;
        public Node FullScreen { get; private set; }
        public Node Banner { get; private set; }
        public Node Mrec { get; private set; }
        public Button CloseButton => _closeButton;
        public Button CornerButton => _cornerButton;
        /// <summary>
        /// Null before the first ad and once the label has been destroyed with its ad.
        /// </summary>
        public string StatusText => _status.Alive() ? _status.Value : null;

        double Now => Time.RealtimeSinceStartup;
        float Elapsed => _ad == null ? 0f : (float)(Now - _shownAt);
        /// <summary>
        /// The small tolerance matches the one in Refresh, so the button unlocks in the same moment
        /// as the displayed seconds reach 0, despite float rounding.
        /// </summary>
        bool Done => _ad != null && Elapsed >= _ad.Seconds - 1e-4f;

        // ---- full-screen ----

        public void ShowFullScreen(FullScreenAd ad)
        {
            if (ad == null) return;
            // The old ad's Closed callback receives false and runs before the new ad is stored,
            // even if the old countdown was already over.
            if (_ad != null) Close(force: true); // a new ad replaces one still open, which counts as not watched
            _ad = ad;
            _shownAt = Now;
            FullScreen = BuildFullScreen(ad);
            // Fills in the labels at once; they are built empty and would otherwise stay blank
            // until the next Update.
            Refresh();
        }

        protected override void Update()
        {
            if (_ad != null) Refresh();
        }

        void Refresh()
        {
            // Rounds up so that 0 appears only at the end: a 5 s ad after 1.2 s has 3.8 s left and
            // shows 4. The tolerance keeps a remainder such as 3.00005 from showing as 4, and Max
            // stops the count at 0 afterwards.
            int left = Math.Max(0, (int)MathF.Ceiling(_ad.Seconds - Elapsed - 1e-4f));
            bool done = Done;
            if (_ad.Kind == FullScreenAdKind.Interstitial)
            {
                _corner.Value = done ? "×" : left.ToString(CultureInfo.InvariantCulture);
                // Both buttons are locked together until the countdown ends. Close checks the same
                // condition itself, so a call from code is refused as well.
                _cornerButton.Interactable = done;
                _closeButton.Interactable = done;
                _closeLabel.Value = done ? "Close" : "Close in " + left.ToString(CultureInfo.InvariantCulture);
                _status.Value = done ? "You can close the advertisement now" : "The advertisement can be closed in " + left + " s";
            }
            else
            {
                // A rewarded ad shows the cross from the start, since it may be closed early; only
                // the reward depends on the time.
                _corner.Value = "×";
                // The bar's width is the elapsed share of the full width: 7.5 s of 30 s gives 760
                // × 0.25 = 190. The lower limit of 0.01 avoids dividing by zero for an ad of no
                // length, and the clamp stops the bar at the end of its track.
                _progress.RectTransform.SizeDelta = new Vector2(_progressWidth * Math.Clamp(Elapsed / Math.Max(0.01f, _ad.Seconds), 0f, 1f), _progress.RectTransform.SizeDelta.Y);
                _title.Value = done ? "Reward earned" : "Watch to earn a reward";
                _status.Value = done ? "Reward earned" : "Reward in " + left.ToString(CultureInfo.InvariantCulture) + " s";
                _closeLabel.Value = done ? "Collect and close" : "Close (no reward)";
            }
        }

        /// <summary>The player's close: refused during an interstitial's countdown.</summary>
        public void Close() => Close(force: false);

        /// <summary>
        /// With force the countdown is skipped and the ad is reported as not watched. Without it,
        /// an interstitial still counting down stays open and nothing is called.
        /// </summary>
        void Close(bool force)
        {
            var ad = _ad;
            if (ad == null) return;
            if (!force && ad.Kind == FullScreenAdKind.Interstitial && !Done) return;
            // Has to be worked out before _ad is cleared, because Done is false without an ad.
            bool finished = !force && Done;
            // Cleared before the callback runs, so a callback that calls Close again returns at
            // once, and one that shows another ad does not find this one still open.
            _ad = null;
            if (FullScreen.Alive()) Destroy(FullScreen);
            FullScreen = null;
            // An exception in the callback is logged and stops here; by then the ad has already
            // been removed.
            try { ad.Closed?.Invoke(finished); }
            catch (Exception e) { Log.Error("AdOverlayFace: closing failed: " + e); }
        }

        /// <summary>
        /// Builds the card for either kind and, besides returning the root, sets the label, button
        /// and progress fields that Refresh writes to. It must therefore run before the first
        /// Refresh of an ad.
        /// </summary>
        Node BuildFullScreen(FullScreenAd ad)
        {
            bool rewarded = ad.Kind == FullScreenAdKind.Rewarded;
            var root = new Node(rewarded ? "RewardedAd" : "InterstitialAd", Node);
            root.RectTransform.Stretch();
            FaceKit.Dim(root, 0.9f);

            var card = FaceKit.Panel("Card", root, Ink);
            card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(920, 1400));
            var c = card.Node;

            FaceKit.Tag(c, FaceKit.SimulatedLabel, new Vector2(0f, 1f), new Vector2(48, -48), 470, new Color(1f, 1f, 1f, 0.14f), new Color(1f, 1f, 1f, 0.85f))
                .Node.Parent.RectTransform.Pivot = new Vector2(0f, 1f);

            var disc = FaceKit.Box("Corner", c, new Color(1f, 1f, 1f, 0.16f), DialogArt.Disc, raycast: true);
            disc.RectTransform.Place(new Vector2(1f, 1f), new Vector2(112, 112), new Vector2(-40, -40), new Vector2(1f, 1f));
            _cornerButton = disc.Node.AddComponent<Button>();
            _cornerButton.TargetGraphic = disc;
            // Uses the same Close as the large button below, so both follow the same countdown
            // rule.
            _cornerButton.OnClick.AddListener(Close);
            _corner = FaceKit.Label("Label", disc.Node, "", 56, Color.White, FontStyle.Bold);
            _corner.RectTransform.Stretch();

            // A made-up creative: three dice on a glowing disc.
            var glow = FaceKit.Box("Glow", c, Color.Hex("#1D4B7A"), DialogArt.Disc);
            glow.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(560, 560), new Vector2(0, -470), new Vector2(0.5f, 0.5f));
            // Only faces 5 and 6 occur here, the ones PaintAhead prepares at size 160. Another
            // value should be added there too, so that it is painted in advance.
            int[] faces = rewarded ? new[] { 5, 6, 5 } : new[] { 6, 6, 6 };
            for (int i = 0; i < 3; i++)
            {
                var die = FaceKit.Box("Die" + (i + 1), c, Color.White,
                    Die(faces[i], 160));
                // With i - 1 being -1, 0 and 1, the dice sit at x = -215, 0 and 215, the middle
                // one 60 units higher. The same factor tilts them by 12, 0 and -12 degrees.
                die.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(190, 190), new Vector2((i - 1) * 215, i == 1 ? -430 : -490), new Vector2(0.5f, 0.5f));
                die.Transform.LocalEulerAngles = new Vector3(0, 0, (i - 1) * -12f);
            }

            _title = FaceKit.Label("Title", c, rewarded ? "Watch to earn a reward" : "Full-screen advertisement", 64, Color.White, FontStyle.Bold);
            _title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(840, 90), new Vector2(0, -820), new Vector2(0.5f, 0.5f));
            var placement = FaceKit.Label("Placement", c, "Placement: " + ad.Placement, 40, Accent, FontStyle.Bold);
            placement.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(840, 60), new Vector2(0, -905), new Vector2(0.5f, 0.5f));
            var body = FaceKit.Label("Body", c, rewarded
                    ? "Watch until the end to earn your reward.\nClosing early earns nothing."
                    : "On a phone, an advertisement from the ad\nnetwork plays here.", 38, new Color(1f, 1f, 1f, 0.78f));
            body.LineSpacing = 1.2f;
            body.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(840, 120), new Vector2(0, -1010), new Vector2(0.5f, 0.5f));

            _status = FaceKit.Label("Status", c, "", 36, new Color(1f, 1f, 1f, 0.9f), FontStyle.Bold);
            _status.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(840, 56), new Vector2(0, 250), new Vector2(0.5f, 0.5f));
            // An interstitial has no bar; its remaining time is shown by the corner and the
            // button.
            if (rewarded)
            {
                _progressWidth = 760;
                var track = FaceKit.Box("Track", c, new Color(1f, 1f, 1f, 0.16f));
                track.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(_progressWidth, 22), new Vector2(0, 200), new Vector2(0.5f, 0.5f));
                _progress = FaceKit.Box("Progress", track.Node, Accent);
                // Starts with no width and has its pivot on the left edge, so widening it in
                // Refresh makes it grow to the right only.
                _progress.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0, 22), Vector2.Zero, new Vector2(0f, 0.5f));
            }

            var p = FaceKit.Palette;
            var pillColours = new DialogSkin.Palette(Ink, Ink, Color.White, Color.White, Accent, Ink, Accent, Ink);
            _closeButton = FaceKit.Pill("Close", c, "Close", primary: true, pillColours, out _closeLabel);
            _closeButton.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(620, 120), new Vector2(0, 64), new Vector2(0.5f, 0f));
            // Seen while an interstitial counts down; a rewarded ad's button is never disabled
            // here.
            _closeButton.DisabledColor = new Color(1f, 1f, 1f, 0.45f);
            _closeButton.OnClick.AddListener(Close);
            return root;
        }

        // ---- banner and medium rectangle ----

        public void ShowBanner(string placement)
        {
            // Removes a banner still showing, so repeated calls replace it instead of stacking
            // nodes.
            HideBanner();
            // The size follows the screen's density: at 320 dpi, 320 × 50 units become 640 × 100
            // pixels. Fractions of a pixel are cut off.
            var size = PixelsOf(BannerSize);
            var banner = Banner = new Node("BannerAd", Node);
            float w = FaceKit.ToCanvas(Canvas, size.X), h = FaceKit.ToCanvas(Canvas, size.Y);
            banner.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(w, h), Vector2.Zero, new Vector2(0.5f, 0f));
            var edge = FaceKit.Box("Edge", banner, Color.Hex("#C9BFA9"), null, raycast: true);
            edge.RectTransform.Stretch();
            var face = FaceKit.Box("Face", banner, Paper);
            face.RectTransform.Stretch(2, 2, 2, 2);
            // The inner layout is in shares of the banner's height, so it scales with it. At h =
            // 50 the icon is 36 wide and starts at 9, and the texts start at 57.
            float icon = h * 0.72f;
            var die = FaceKit.Box("Icon", banner, Color.White, Die(5, 96));
            die.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(icon, icon), new Vector2(h * 0.18f, 0), new Vector2(0f, 0.5f));
            // The font size has a floor of 10, so on a very low banner the text no longer shrinks
            // along with the rest.
            var label = FaceKit.Label("Label", banner, FaceKit.SimulatedLabel, (int)MathF.Max(10, h * 0.3f), Ink, FontStyle.Bold, TextAnchor.LowerLeft);
            label.RectTransform.Stretch(icon + h * 0.42f, h * 0.5f, 8, h * 0.1f);
            var where = FaceKit.Label("Placement", banner, placement, (int)MathF.Max(9, h * 0.26f), SmallPrint, FontStyle.Normal, TextAnchor.UpperLeft);
            where.RectTransform.Stretch(icon + h * 0.42f, h * 0.08f, 8, h * 0.54f);
        }

        public void HideBanner()
        {
            // The node may already be destroyed by other means, so it is checked first. The
            // property is cleared either way.
            if (Banner.Alive()) Destroy(Banner);
            Banner = null;
        }

        /// <summary>
        /// Here x is the left edge and y the distance from the window's top to the rectangle's
        /// centre, both in pixels. A rectangle already showing is replaced.
        /// </summary>
        public void ShowMrec(string placement, int x, int y)
        {
            HideMrec();
            var px = AdStandarts.MrecRectPx;
            var mrec = Mrec = new Node("MrecAd", Node);
            // Sized by the density alone it outgrows its place on a short window (the place follows the canvas
            // scale) and covers the buttons beside it: it takes the place's size, as large as its shape allows.
            var slot = AdStandarts.MrecSlot;
            // The smaller ratio keeps the shape and fits both sides: 600 × 500 pixels in a 450 ×
            // 400 slot gives 0.75, so 450 × 375. A size of zero gives 0 instead of a division by
            // zero.
            float fit = px.X > 0 && px.Y > 0 ? MathF.Min(slot.X / px.X, slot.Y / px.Y) : 0f;
            float w = px.X * fit, h = px.Y * fit;
            // The screen asks for the left edge of a rectangle of the density's width centred on the window, and
            // for its centre's distance from the window's top, in pixels: the rectangle's centre is the place's.
            var world = Canvas.Alive() ? Canvas.Mapping.ScreenToWorld(new Vector2(x + px.X / 2f, Screen.Height - y)) : Vector2.Zero;
            // The pivot is the centre, so the size can differ from the requested pixels without
            // moving the middle of the rectangle.
            mrec.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(w, h), world, new Vector2(0.5f, 0.5f));
            var edge = FaceKit.Box("Edge", mrec, Color.Hex("#C9BFA9"), null, raycast: true);
            edge.RectTransform.Stretch();
            var face = FaceKit.Box("Face", mrec, Paper);
            face.RectTransform.Stretch(3, 3, 3, 3);
            float u = h / 250f; // one unit of the creative's 300 × 250 design, in canvas units
            FaceKit.Tag(mrec, FaceKit.SimulatedLabel, new Vector2(0.5f, 1f), new Vector2(0, -22 * u), 250 * u, Ink.WithAlpha(0.08f), SmallPrint, (int)MathF.Max(9, 14 * u))
                .Node.Parent.RectTransform.Pivot = new Vector2(0.5f, 1f);
            for (int i = 0; i < 2; i++)
            {
                var die = FaceKit.Box("Die" + (i + 1), mrec, Color.White, Die(i == 0 ? 3 : 4, 128));
                // At h = 375 one unit is 1.5, so each die is 111 wide, 66 to the side of the
                // centre and 27 above it.
                die.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(74 * u, 74 * u), new Vector2((i == 0 ? -44 : 44) * u, 18 * u));
                die.Transform.LocalEulerAngles = new Vector3(0, 0, i == 0 ? 10f : -8f);
            }
            // The font sizes have floors, so on a small rectangle the texts stay larger than the
            // scaled design would make them.
            var title = FaceKit.Label("Title", mrec, "Medium rectangle", (int)MathF.Max(10, 22 * u), Ink, FontStyle.Bold);
            title.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(w, 30 * u), new Vector2(0, 58 * u), new Vector2(0.5f, 0.5f));
            var where = FaceKit.Label("Placement", mrec, placement, (int)MathF.Max(9, 17 * u), SmallPrint);
            where.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(w, 26 * u), new Vector2(0, 30 * u), new Vector2(0.5f, 0.5f));
        }

        /// <summary>
        /// Can be called with nothing shown; ShowMrec relies on that for its first call.
        /// </summary>
        public void HideMrec()
        {
            if (Mrec.Alive()) Destroy(Mrec);
            Mrec = null;
        }

        /// <summary>Density-independent units to pixels, as the medium rectangle is sized.</summary>
        static Vector2Int PixelsOf(Vector2Int dp) => new Vector2Int((int)(dp.X * (double)Screen.Dpi / 160.0), (int)(dp.Y * (double)Screen.Dpi / 160.0));
    }
}
