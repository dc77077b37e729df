/*
 * Builds the ready-made widgets as node trees and paints the three pictures they share. Register
 * ties paths to factories: sprites to the Painted store, templates to the Build methods with a
 * null parent and a default size. Screens can also call a Build method directly with their own
 * parent and size. A builder adds its children from back to front, fills in the view's fields and
 * attaches a styling component where the widget has one. The avatar and row builders load the
 * painted pictures by path, so Register belongs before them.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Art.Drawing;
using Kavlo.UI.View;
using Kavlo.UI.View.Styleable;
using Vesk.UIKit;
using static Kavlo.UI.Art.Drawing.Shapes;
using static Kavlo.UI.Templates.UIBuild;

namespace Kavlo.UI.Templates
{
    /// <summary>
    /// The widget templates, built in code: each paints itself from the active style through its
    /// style-following view and is registered by path for screens and list adapters to clone.
    /// </summary>
    public static class WidgetTemplates
    {
        /// <summary>
        /// These paths are the keys that Register uses, so a screen that clones a template must ask
        /// for the same string.
        /// </summary>
        public const string Avatar = "UIKit/AvatarView";
        public const string Country = "UIKit/CountryView";
        public const string Award = "UIKit/AwardView";
        public const string Emoji = "UIKit/EmojiView";
        public const string ScoreText = "UIKit/ScoreTextView";
        public const string LeaderboardRow = "UIKit/LeaderboardRowItemView";
        public const string Coin = "UIKit/RewardCoin";
        public const string RewardPhase = "UIKit/RewardCoinPhaseView";
        public const string PhaseDivider = "UIKit/RewardPhaseDivider";
        public const string PageDot = "UIKit/PageDot";

        /// <summary>
        /// Paths of the pictures painted below. Their keys in Painted are the short names, such as
        /// "ring", not these paths.
        /// </summary>
        public const string LaurelSprite = "UIKit/Sprites/laurel";
        public const string StubSprite = "UIKit/Sprites/avatar-stub";
        public const string RingSprite = "UIKit/Sprites/ring";

        // Painted once, by whoever asks first (the art painter ahead, or the first row built), and again
        // only once its texture is gone.
        static readonly Dictionary<string, Sprite> Painted = new Dictionary<string, Sprite>(StringComparer.Ordinal);

        /// <summary>
        /// Returns the stored sprite while both it and its texture are alive, and otherwise draws a
        /// new one under the same name. The lock is held during drawing, so a second thread waits
        /// for the picture instead of painting it again.
        /// </summary>
        static Sprite Kept(string name, Func<Texture2D> draw)
        {
            lock (Painted)
            {
                if (Painted.TryGetValue(name, out var s) && s.Alive() && s.Texture.Alive()) return s;
                return Painted[name] = new Sprite(draw(), name);
            }
        }

        static Sprite Laurel => Kept("laurel", DrawLaurel);
        static Sprite StubPicture => Kept("avatar-stub", DrawStub);
        /// <summary>
        /// Painted in white, so the colour of the Image that shows it decides the tint: dark for
        /// the avatar's inner shadow, white for the row's outline.
        /// </summary>
        static Sprite Ring => Kept("ring", static () => ArtKit.Draw(128, 128, 128, 128, "ring", c => c.Fill(Circle(64, 64, 60).Outline(5), Color.White)));

        /// <summary>The rows' and avatars' pictures, for the art painter: a result dialog's first rows would paint them on its frame.</summary>
        public static Sprite[] PaintAhead() => new[] { Laurel, StubPicture, Ring };

        /// <summary>Whether those are painted and their textures still there.</summary>
        public static bool PaintedAhead
        {
            get
            {
                // The count is needed because All is also true for an empty or half-filled store.
                // The 3 must match the number of pictures that go through Kept.
                lock (Painted) return Painted.Count == 3 && Painted.Values.All(k => k.Alive() && k.Texture.Alive());
            }
        }

        /// <summary>
        /// The lambdas put off the work: nothing is painted or built in this method itself, but
        /// when a factory is called.
        /// </summary>
        public static void Register()
        {
            Resources.RegisterAsset(LaurelSprite, () => Laurel);
            Resources.RegisterAsset(StubSprite, () => StubPicture);
            Resources.RegisterAsset(RingSprite, () => Ring);
            Resources.RegisterTemplate(Avatar, () => BuildAvatar(null, 160).Node);
            Resources.RegisterTemplate(Country, () => BuildCountry(null, new Vector2(96, 68)).Node);
            Resources.RegisterTemplate(Award, () => BuildAward(null, 150).Node);
            Resources.RegisterTemplate(Emoji, () => BuildEmoji(null, 110).Node);
            Resources.RegisterTemplate(ScoreText, () => BuildScoreText(null, 96, 375).Node);
            Resources.RegisterTemplate(LeaderboardRow, () => BuildLeaderboardRow(null, new Vector2(960, 150)).Node);
            Resources.RegisterTemplate(Coin, () => BuildCoin(null, 72));
            Resources.RegisterTemplate(RewardPhase, () => BuildRewardPhase(null).Node);
            Resources.RegisterTemplate(PhaseDivider, () => BuildPhaseDivider(null));
            Resources.RegisterTemplate(PageDot, () => BuildPageDot(null).Node);
        }

        static Sprite Disc() => Shape("avatar-circle");
        static Color Ink(string hex) => Color.Hex(hex);

        /// <summary>
        /// Layers are sized as shares of size: at 160 the picture is 137.6 wide, the inner shadow
        /// 140.8, and the drop shadow sits 6.4 lower. gameHeader changes nothing but the styling
        /// component.
        /// </summary>
        public static AvatarView BuildAvatar(Node parent, float size, bool gameHeader = false)
        {
            var root = Rect(parent, "AvatarView", new Vector2(size, size));
            var view = root.AddComponent<AvatarView>();
            view.Shadow = Image(root, "Shadow", new Vector2(size, size), Disc(), new Color(0, 0, 0, 0.25f), new Vector2(0, -size * 0.04f));
            view.Background = Image(root, "Background", new Vector2(size, size), Disc(), Color.White);
            var main = Rect(root, "AvatarMain", new Vector2(size * 0.86f, size * 0.86f));
            view.AvatarMain = main;
            // Starts without a sprite; the stubs stand in until a picture is set.
            view.IVAvatar = Image(main, null, Color.White);
            view.InnerShadow = Image(root, "InnerShadow", new Vector2(size * 0.88f, size * 0.88f), Resources.Load<Sprite>(RingSprite), new Color(0, 0, 0, 0.12f));
            view.StubNoneMain = Stub(root, "StubNoneMain", size, Ink("#8FB8A4"));
            view.StubNoneOther = Stub(root, "StubNoneOther", size, Ink("#B9B2A6"));
            // Called after both stubs are assigned, as it works on the view's own fields.
            view.DisplayStub();
            // The styler gets the view last, when its layers are in place.
            if (gameHeader) root.AddComponent<StyleableGameAvatarView>().Avatar = view;
            else root.AddComponent<StyleableAvatarView>().Avatar = view;
            return view;
        }

        static Node Stub(Node root, string name, float size, Color tint)
        {
            // The same 0.86 share as AvatarMain, so the stub covers exactly the picture's area.
            var n = Rect(root, name, new Vector2(size * 0.86f, size * 0.86f));
            Image(n, Resources.Load<Sprite>(StubSprite), tint);
            return n;
        }

        public static CountryView BuildCountry(Node parent, Vector2 size)
        {
            var root = Rect(parent, "CountryView", size);
            var view = root.AddComponent<CountryView>();
            var frame = Shape("flag-frame");
            view.Shadow = Image(root, "Shadow", size, frame, new Color(0, 0, 0, 0.25f), new Vector2(0, -3), sliced: true);
            view.Background = Image(root, "Background", size, frame, Color.White, sliced: true);
            // 10 less in both directions leaves 5 of the frame on each side: a 96x68 view holds an
            // 86x58 flag.
            view.Flag = Image(root, "Flag", size - new Vector2(10, 10), null, Color.White);
            view.InnerShadow = Image(root, "InnerShadow", size - new Vector2(10, 10), frame, new Color(0, 0, 0, 0.06f), sliced: true);
            // Off while it has no sprite; whoever sets the flag must also enable it.
            view.Flag.Enabled = false;
            root.AddComponent<StyleableCountryView>().Country = view;
            return view;
        }

        public static AwardView BuildAward(Node parent, float size)
        {
            var root = Rect(parent, "AwardView", new Vector2(size, size));
            var view = root.AddComponent<AwardView>();
            // Fully transparent, but a raycast target: it gives the button an area to be tapped,
            // as the award picture itself takes no taps.
            Image(root, Disc(), new Color(1, 1, 1, 0.0f), raycast: true);
            view.SelfButton = Button(root);
            view.IVAward = Image(root, "Award", new Vector2(size, size), null, Color.White);
            // Anchor and pivot are both the top right corner, so the badge sits 4 inside that
            // corner at any award size.
            var counter = Rect(root, "Counter", new Vector2(64, 44), new Vector2(1, 1), new Vector2(-4, -4), new Vector2(1, 1));
            view.ContainerCounter = counter;
            view.CounterBackground = Image(counter, Shape("button-pill"), Color.Hex("#E8A33D"), sliced: true);
            view.TVCountValue = Label(Fill(counter, "Value"), "2", 28, Color.White, bold: true);
            // Hidden at first, and the "2" is sample text: set the value and activate the node to
            // show a count.
            counter.SetActive(false);
            root.AddComponent<StyleableAwardView>().Target = view;
            return view;
        }

        public static EmojiView BuildEmoji(Node parent, float size)
        {
            var root = Rect(parent, "EmojiView", new Vector2(size, size));
            var view = root.AddComponent<EmojiView>();
            view.ShadowColor = new Color(0, 0, 0, 0.22f);
            // Both pictures start clear and without a sprite, so an empty emoji draws nothing. The
            // shadow's intended colour is kept in ShadowColor.
            view.Shadow = Image(root, "Shadow", new Vector2(size, size), null, Color.Clear, new Vector2(0, -size * 0.05f));
            view.IVEmoji = Image(root, "Emoji", new Vector2(size, size), null, Color.Clear);
            // The picture is a child of the button's node and is the one part here that catches
            // taps.
            view.IVEmoji.RaycastTarget = true;
            view.SelfButton = Button(root);
            return view;
        }

        /// <summary>The emoji and its shadow share one picture; the shadow draws it dark and lower.</summary>
        public static void MirrorShadow(EmojiView view)
        {
            // Copies the sprite as it is now, so call it again after the emoji changes. If either
            // image is gone, nothing happens.
            if (view.Shadow.Alive() && view.IVEmoji.Alive()) view.Shadow.Sprite = view.IVEmoji.Sprite;
        }

        public static ScoreTextView BuildScoreText(Node parent, int fontSize, int maxScore)
        {
            // The box follows the font: size 96 gives 230.4 by 115.2.
            var root = Rect(parent, "ScoreTextView", new Vector2(fontSize * 2.4f, fontSize * 1.2f));
            var view = root.AddComponent<ScoreTextView>();
            view.Target = Label(root, "", fontSize, Color.White, TextAnchor.MiddleCenter, bold: true);
            view.MaxScore = maxScore;
            view.PlaceholderColor = new Color(1, 1, 1, 0.35f);
            // Comes last, so the first score is set with the label, the maximum and the
            // placeholder colour already in place.
            view.SetScore(0);
            return view;
        }

        /// <summary>
        /// Heights and most offsets scale with the row's height h, and x positions count from the
        /// row's centre. At 960x150 the left edge is -480, the place badge is centred at -386, the
        /// divider at -320 and the avatar at -252, and the name starts at -177.
        /// </summary>
        public static LeaderboardRowItemView BuildLeaderboardRow(Node parent, Vector2 size, bool tournament = false)
        {
            var root = Rect(parent, "LeaderboardRow", size);
            var row = root.AddComponent<LeaderboardRowItemView>();
            row.Gold = Ink("#F5B700"); row.Silver = Ink("#A9B4C2"); row.Bronze = Ink("#C9773C"); row.Top = Ink("#5BAE8A");
            var rowSprite = Shape("row");
            // 14 larger in both directions, so 7 shows on each side of the row. It is the first
            // child, which keeps it behind the row, and is hidden until the row is selected.
            var glow = Image(root, "Selected", size + new Vector2(14, 14), rowSprite, Ink("#E8A33D"), sliced: true);
            row.IndicatorSelected = glow;
            glow.Node.SetActive(false);
            row.Shadow = Image(root, "Shadow", size, rowSprite, new Color(0, 0, 0, 0.2f), new Vector2(0, -6), sliced: true);
            row.Background = Image(root, "Background", size, rowSprite, Color.White, sliced: true);
            // The row's background takes the taps for SelfButton; the images and labels laid over
            // it let them through.
            row.Background.RaycastTarget = true;
            row.SelfButton = Button(root);
            float h = size.Y;
            float x = -size.X / 2;
            row.Decor = Image(root, "Decor", new Vector2(3, h * 0.5f), null, Ink("#D8CFC0"), new Vector2(x + 40 + h * 0.72f + 12, 0));
            var pos = Rect(root, "Position", new Vector2(h * 0.62f, h * 0.62f), null, new Vector2(x + 40 + h * 0.36f, 0));
            // Wider than the badge (0.98 of h against 0.62) and added before it, so the wreath
            // shows around the outline.
            row.Laurel = Image(pos, "Laurel", new Vector2(h * 0.98f, h * 0.98f), Resources.Load<Sprite>(LaurelSprite), Color.White, new Vector2(0, 2));
            row.PositionOutline = Image(pos, "Outline", new Vector2(h * 0.62f, h * 0.62f), Resources.Load<Sprite>(RingSprite), Color.White);
            row.PositionBackground = Image(pos, "Background", new Vector2(h * 0.52f, h * 0.52f), Disc(), Color.White);
            row.Position = Label(pos, "Value", new Vector2(h, h * 0.5f), "1", (int)(h * 0.26f), Color.White, bold: true);
            // The avatar's centre: left edge, 40 margin, the 0.72 h badge column, a gap of 26 and
            // then 0.36 h. At h 150 that is -480 + 40 + 108 + 26 + 54 = -252.
            float ax = x + 40 + h * 0.72f + 26 + h * 0.36f;
            row.Avatar = BuildAvatar(root, h * 0.68f);
            row.Avatar.RectTransform.AnchoredPosition = new Vector2(ax, 0);
            row.Country = BuildCountry(root, new Vector2(h * 0.34f, h * 0.24f));
            // Moves the flag right and down from the avatar's centre, so it overlaps the lower
            // right of the avatar; it is built later and therefore lies on top.
            row.Country.RectTransform.AnchoredPosition = new Vector2(ax + h * 0.26f, -h * 0.24f);
            float nameX = ax + h * 0.34f + 24;
            row.UserName = Label(root, "UserName", new Vector2(size.X * 0.42f, h * 0.5f), "", (int)(h * 0.24f), Color.Black,
                new Vector2(nameX + size.X * 0.21f, h * 0.1f), TextAnchor.MiddleLeft, bold: true);
            // Same left edge as the name. The cast drops the fraction of the font size: 150 * 0.19
            // = 28.5 gives 28.
            row.UserScore = Label(root, "UserScore", new Vector2(size.X * 0.42f, h * 0.4f), "", (int)(h * 0.19f), Color.Black,
                new Vector2(nameX + size.X * 0.21f, -h * 0.2f), TextAnchor.MiddleLeft);
            var styler = root.AddComponent<StyleableLeaderboardRowItemView>();
            styler.TournamentMode = tournament;
            // Set after the mode and after the row's parts exist, so the styler gets a complete
            // row.
            styler.Target = row;
            return row;
        }

        public static Node BuildCoin(Node parent, float size)
        {
            var root = Rect(parent, "Coin", new Vector2(size, size));
            Image(root, Resources.Load<Sprite>("VeskCoins/coin"), Color.White);
            // Built inactive, so a clone has to be activated before it shows.
            root.SetActive(false);
            return root;
        }

        public static RewardCoinPhaseView BuildRewardPhase(Node parent)
        {
            var root = Rect(parent, "RewardPhase", new Vector2(180, 220));
            var view = root.AddComponent<RewardCoinPhaseView>();
            var card = Image(root, "Card", new Vector2(170, 210), Shape("card-rounded"), Color.White, sliced: true);
            view.StateActive = Image(root, "Active", new Vector2(184, 224), Shape("card-rounded"), Ink("#E8A33D"), sliced: true).Node;
            // The active frame is made after the card but must lie behind it, so it is moved to
            // the front of the child list. At 184x224 against 170x210 it shows as a border of 7.
            view.StateActive.SiblingIndex = 0;
            var coin = Image(root, "Coin", new Vector2(86, 86), Resources.Load<Sprite>("VeskCoins/coin_stack"), Color.White, new Vector2(0, 28));
            view.TVValue = Label(root, "Value", new Vector2(160, 50), "0", 40, Color.Black, new Vector2(0, -48), bold: true);
            view.TVLevel = Label(root, "Level", new Vector2(60, 36), "1", 26, Color.Black, new Vector2(0, 84), bold: true);
            view.StateCompleted = Image(root, "Done", new Vector2(52, 52), Disc(), Ink("#1F7A55"), new Vector2(60, 80)).Node;
            Label(view.StateCompleted, "✓", 34, Color.White, bold: true);
            // Added last, so its half-transparent white lies over the card, the coin and the
            // texts.
            view.StateLocked = Image(root, "Locked", new Vector2(170, 210), Shape("card-rounded"), new Color(1, 1, 1, 0.45f), sliced: true).Node;
            view.ColorActive = Ink("#E8A33D");
            view.ColorDisabled = Ink("#B9B2A6");
            // The two texts are handed to the view as its content, next to ColorActive and
            // ColorDisabled; a new text that should be treated alike must be added here.
            view.Content = new List<Graphic> { view.TVValue, view.TVLevel };
            var cardStyle = root.AddComponent<CardView>();
            cardStyle.Background = card;
            // CardView gets the card image alone, so the active, done and locked layers keep the
            // colours given above.
            cardStyle.IsRounded = true;
            return view;
        }

        public static Node BuildPhaseDivider(Node parent)
        {
            var root = Rect(parent, "Divider", new Vector2(36, 220));
            Image(root, "Line", new Vector2(28, 8), Shape("button-pill"), new Color(0.5f, 0.5f, 0.5f, 0.5f), sliced: true);
            return root;
        }

        public static Toggle BuildPageDot(Node parent)
        {
            var root = Rect(parent, "Dot", new Vector2(28, 28));
            // The grey disc is the dot's resting look and also its tap area.
            Image(root, Disc(), new Color(0.5f, 0.5f, 0.5f, 0.45f), raycast: true);
            var toggle = root.AddComponent<Toggle>();
            var on = Image(root, "On", new Vector2(28, 28), Disc(), Color.White);
            // The toggle drives this upper disc, which covers the grey one exactly when shown.
            toggle.Graphic = on;
            // The styler's list holds the upper disc alone, so the grey one keeps its fixed
            // colour.
            on.Node.AddComponent<ContentStylerView>().Targets = new List<Graphic> { on };
            return toggle;
        }

        // A laurel wreath open at the top, white for tinting by place.
        static Texture2D DrawLaurel() => ArtKit.Draw(160, 160, 100, 100, "laurel", c =>
        {
            // One pass per half: side is -1 for the left and 1 for the right.
            for (int side = -1; side <= 1; side += 2)
            {
                // The left stem spans 100 to 250 degrees and the right one -80 to 80, which leaves
                // 30 degrees between the tips at one end and 20 at the other.
                c.Fill(Arc(50, 50, 38, side < 0 ? 100 : -80, side < 0 ? 250 : 80, 3.2f) & HalfPlane(50, 82, 0, -1), Color.White);
                for (int i = 0; i < 6; i++)
                {
                    // Six leaves, 24 degrees apart, from 200 down to 80 degrees.
                    float a = (200 - i * 24) * MathF.PI / 180f;
                    // side mirrors the leaf across x = 50. For the right half the first leaf lands
                    // near (85.7, 37) and the last near (43.4, 87.4), so the lowest leaves cross
                    // the middle and close the wreath at the bottom.
                    float cx = 50 + side * MathF.Cos(a) * -38, cy = 50 + MathF.Sin(a) * 38;
                    // The turn grows with the position: from -70 degrees at the first leaf to 50
                    // at the last, and mirrored for the left half. It is made about the leaf's own
                    // centre, so the place stays the same.
                    var leaf = Ellipse(cx, cy, 9, 4.2f).Rotate(side * (90 - (200 - i * 24)) + 40 * side, new Vector2(cx, cy));
                    c.Fill(leaf, Color.White);
                }
            }
        });

        static Texture2D DrawStub() => ArtKit.Draw(128, 128, 100, 100, "avatar-stub", c =>
        {
            var disc = Circle(50, 50, 49);
            // Disc and figure are both white and differ in opacity, so one tint from Stub colours
            // them as a pale disc with a stronger figure.
            c.Fill(disc, Color.White.WithAlpha(0.35f));
            // Head and shoulders are joined and then cut to the disc: the shoulder ellipse reaches
            // down to 92 + 30 = 122, past the 100-unit canvas.
            c.Fill((Circle(50, 38, 17) | Ellipse(50, 92, 34, 30)) & disc, Color.White);
        });
    }
}
