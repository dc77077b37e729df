/*
 * Creates the menu's node tree and hands the finished widgets to the scene component's public
 * fields. Build makes the canvas and the frame, then runs one builder per band from top to bottom;
 * each stores its buttons and views in the scene and registers graphics, by colour role, with the
 * one MainMenuPaintView they share. The click handlers are attached elsewhere, by WireViews, which
 * quietly skips a button that was never assigned, so a forgotten field here shows up as a dead
 * button and not as an error.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Common;
using Kavlo.UI.Templates;
using Kavlo.UI.View;
using Quillbrook.LiveOps.UI.View;
using Vesk.Animations.Generic;
using Vesk.Localizations;
using Vesk.UIKit;
using static Kavlo.UI.Templates.UIBuild;
using Role = Kavlo.UI.View.MainMenuPaintView.Role;

namespace Kavlo.UI.MainMenu
{
    // The menu's layout, built in code on a 1080 × 1920 portrait frame.
    public partial class MainMenuScene
    {
        public const int SceneBuildIndex = 2;
        /// <summary>
        /// Sizes and offsets in the builders are in these units, with x measured from the middle of
        /// the frame. A band 1000 wide therefore runs from -500 to 500 and leaves 40 free at each
        /// side.
        /// </summary>
        public static readonly Vector2 DesignSize = new Vector2(1080, 1920);

        /// <summary>
        /// Can be called again without harm: once the name is registered, the first registration
        /// stays. The tree is not built here but when the scene manager runs the lambda, each run
        /// starting from a new root node.
        /// </summary>
        public static void Register(SceneManager scenes)
        {
            if (!scenes.IsRegistered(SceneName)) scenes.Register(SceneBuildIndex, SceneName, _ => Build(new Node("MainMenu")));
        }

        /// <summary>
        /// The scene component comes first because every builder writes into its fields, and the
        /// paint view must exist before the first graphic is registered.
        /// </summary>
        public static MainMenuScene Build(Node root)
        {
            var scene = root.AddComponent<MainMenuScene>();
            var canvasNode = SceneCanvas(root, DesignSize);
            ScreenFrame.StyleBackground(canvasNode);

            var frame = Rect(canvasNode, "Frame", DesignSize);
            var paint = frame.AddComponent<MainMenuPaintView>();

            BuildHeader(scene, frame, paint);
            BuildLogoAndEvent(scene, frame, paint);
            BuildTournamentCard(scene, frame, paint);
            BuildGameButtons(scene, frame, paint);
            BuildBottomBar(scene, frame, paint);
            // Hangs on the canvas beside the frame, not inside it, so it fills the whole canvas.
            // Being created after the frame, it lies over the menu and must stay the later
            // sibling.
            BuildDarkZone(scene, canvasNode);

            // The two out arguments fill the fields that PlaySceneAnimIn and PlaySceneAnimOut
            // play, so this has to run once the frame exists and before the scene is returned.
            ScreenFrame.ScaleAnimations(root, frame, out scene.EnterAnimation, out scene.ExitAnimation);
            return scene;
        }

        /// <summary>
        /// Anchor and pivot are both the top centre, so `top` is the distance from the parent's top
        /// edge down to the node's top edge; it is negated because y grows upwards. The header (top
        /// 40, height 170) ends at 210, the logo runs from 230 to 610, the rush-hour card from 650
        /// to 870 and the game buttons from 910 to 1574. A changed height means moving the bands
        /// below it.
        /// </summary>
        static Node Top(Node parent, string name, Vector2 size, float x, float top) =>
            Rect(parent, name, size, new Vector2(0.5f, 1), new Vector2(x, -top), new Vector2(0.5f, 1));

        /// <summary>
        /// A label that is also registered with the paint view; white is only its starting colour.
        /// Text made with Label directly has no role unless it is added separately.
        /// </summary>
        static Text Txt(Node parent, string name, Vector2 size, string value, int fontSize, Vector2 position, MainMenuPaintView paint, Role role,
            TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
        {
            var t = Label(parent, name, size, value, fontSize, Color.White, position, align, bold);
            paint.Add(t, role);
            return t;
        }

        static void BuildHeader(MainMenuScene scene, Node frame, MainMenuPaintView paint)
        {
            var bar = Top(frame, "Header", new Vector2(1000, 170), 0, 40);
            var avatar = WidgetTemplates.BuildAvatar(bar, 150);
            // Moves the anchor to the left edge of the bar, so the 80 below counts from that edge
            // and not from the centre.
            avatar.RectTransform.AnchorMin = avatar.RectTransform.AnchorMax = new Vector2(0, 0.5f);
            avatar.RectTransform.AnchoredPosition = new Vector2(80, 0);
            avatar.SetAvatarPath("");
            scene.AVUser = avatar;
            // An invisible image over the avatar that exists to receive taps; the button sits on
            // this node, which leaves the avatar's own graphics out of the press handling.
            var hit = Image(avatar.Node, null, Color.Clear, raycast: true);
            hit.Node.Name = "AvatarButton";
            scene.BtnAvatar = Button(hit.Node);
            // Centred at -95 and 420 wide, the name covers -305 to 115 and stays clear of the
            // balance pill, which starts at 170. It is empty until OnUserProfile gets a profile.
            scene.TVUserName = Txt(bar, "UserName", new Vector2(420, 60), "", 44, new Vector2(-95, 22), paint, Role.Text, TextAnchor.MiddleLeft, bold: true);
            Txt(bar, "UserHint", new Vector2(420, 44), "My profile", 30, new Vector2(-95, -30), paint, Role.TextMuted, TextAnchor.MiddleLeft);

            // Anchor and pivot at the right middle keep the pill flush with the bar's right edge,
            // even if its width changes.
            var pill = Rect(bar, "Balance", new Vector2(330, 104), new Vector2(1, 0.5f), new Vector2(0, 0), new Vector2(1, 0.5f));
            var shadow = Image(pill, "Shadow", new Vector2(330, 104), Shape("button-pill"), Color.Black, new Vector2(0, -6), sliced: true);
            paint.Add(shadow, Role.Shadow);
            var face = Image(pill, "Face", new Vector2(330, 104), Shape("button-pill"), Color.White, sliced: true);
            // The pill node carries the button but no graphic of its own, so the face has to catch
            // the taps and is also the graphic that shows the press.
            face.RaycastTarget = true;
            paint.Add(face, Role.Surface);
            var balance = pill.AddComponent<BalanceView>();
            balance.SelfButton = Button(pill);
            balance.SelfButton.TargetGraphic = face;
            Image(pill, "Coin", new Vector2(84, 84), Resources.Load<Sprite>("VeskCoins/coin"), Color.White, new Vector2(-113, 0));
            // The box ends at 83 (-2 + 85), exactly where the plus badge begins (118 - 35), so
            // widening it would run a long balance under the badge.
            balance.TVBalance = Txt(pill, "Value", new Vector2(170, 80), "0", 46, new Vector2(-2, 0), paint, Role.Text, bold: true);
            var plus = Image(pill, "Plus", new Vector2(70, 70), Shape("avatar-circle"), Color.White, new Vector2(118, 0));
            paint.Add(plus, Role.Primary);
            var plusIcon = Image(plus.Node, "Icon", new Vector2(44, 44), MenuArt.Plus, Color.White);
            paint.Add(plusIcon, Role.OnPrimary);
            balance.SetBalance(0);
            scene.Balance = balance;
        }

        /// <summary>
        /// Logo and live-event card share one size and one top, so OnLiveEvent can swap them
        /// without moving the rest of the menu; change both together.
        /// </summary>
        static void BuildLogoAndEvent(MainMenuScene scene, Node frame, MainMenuPaintView paint)
        {
            var logo = Top(frame, "Logo", new Vector2(1000, 380), 0, 230);
            scene.Logo = logo;
            for (int i = 0; i < 3; i++)
            {
                // The dice stand at x = -140, 0 and 140, with the middle one 16 higher (134
                // against 118), which gives a shallow arch.
                var die = Image(logo, "Die" + i, new Vector2(118, 118), MenuArt.Die(MenuArt.LogoDice[i], MenuArt.LogoDieSize), Color.White,
                    new Vector2(-140 + i * 140, 118 + (i == 1 ? 16 : 0)));
                // Turns the dice by 0.22, 0 and -0.22 radians (about 12.6 degrees), so the outer
                // two lean away from the middle.
                die.Node.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (i - 1) * -0.22f);
            }
            var title = Txt(logo, "Title", new Vector2(1000, 190), "KAVLO", 176, new Vector2(0, -46), paint, Role.Primary, bold: true);
            title.CharacterSpacing = 14;
            var tag = Txt(logo, "Tagline", new Vector2(1000, 50), "FIVE DICE  ·  THREE ROLLS  ·  THIRTEEN BOXES", 30, new Vector2(0, -160), paint, Role.TextMuted, bold: true);
            tag.CharacterSpacing = 3;

            // The live-event card takes the logo's place while the event runs.
            var cardNode = Top(frame, "LiveEvent", new Vector2(1000, 380), 0, 230);
            // The card builds its own content and gives its shadow back through the out parameter,
            // so that it can be registered with this menu's paint view.
            var card = LiveEventCardView.Build(cardNode, out var shadow);
            paint.Add(shadow, Role.Shadow);
            scene.BtnLiveEvent = card.SelfButton;
            // Hidden from the start, with the logo showing; OnLiveEvent reveals it for an event
            // whose end date has not passed.
            card.SetVisible(false);
            scene.LiveEventView = card;
        }

        static void BuildTournamentCard(MainMenuScene scene, Node frame, MainMenuPaintView paint)
        {
            var node = Top(frame, "RushHour", new Vector2(1000, 220), 0, 650);
            var shadow = Image(node, "Shadow", new Vector2(1000, 220), Shape("card-rounded"), Color.Black, new Vector2(0, -10), sliced: true);
            paint.Add(shadow, Role.Shadow);
            var face = Image(node, "Face", new Vector2(1000, 220), Shape("card-rounded"), Color.White, sliced: true);
            face.RaycastTarget = true;
            paint.Add(face, Role.DarkCard);
            // Holds the labels that OnRushHourBoard and the countdown write to. WireViews sets the
            // view's OnClick, so a tap on the card does the same as the tournaments button.
            var view = node.AddComponent<CardTournamentView>();
            view.SelfButton = Button(node);
            view.SelfButton.TargetGraphic = face;
            var clock = Image(node, "Clock", new Vector2(64, 64), MenuArt.Clock, Color.White, new Vector2(-420, 50));
            // This box reaches to 150 while the time's box starts at 40. They are aligned to
            // opposite sides, so the texts stay apart only while both are short.
            var kind = Label(node, "Kind", new Vector2(520, 50), "RUSH HOUR", 36, Color.White, new Vector2(-110, 50), TextAnchor.MiddleLeft, bold: true);
            kind.CharacterSpacing = 3;
            // Room for the processing text the countdown ends on, shrinking where a language's is longer.
            view.TVTimeRemains = FitOneLine(Label(node, "TimeRemains", new Vector2(420, 56), "", 40, Color.White, new Vector2(250, 50), TextAnchor.MiddleRight, bold: true), 28);
            paint.Add(view.TVTimeRemains, Role.Accent);
            var divider = Image(node, "Divider", new Vector2(900, 3), null, Color.White, new Vector2(0, 4));
            view.TVUserName = Label(node, "UserName", new Vector2(430, 60), "", 40, Color.White, new Vector2(-235, -52), TextAnchor.MiddleLeft, bold: true);
            // Right-aligned with its edge at 240, just before the "pts" label that starts at 252,
            // so a longer score grows to the left and the unit stays in place.
            view.TVScore = Label(node, "Score", new Vector2(220, 60), "0", 44, Color.White, new Vector2(130, -52), TextAnchor.MiddleRight, bold: true);
            var pts = Label(node, "Points", new Vector2(80, 40), "pts", 28, Color.White, new Vector2(292, -58), TextAnchor.MiddleLeft);
            var placeBadge = Image(node, "PlaceBadge", new Vector2(120, 76), Shape("button-pill"), Color.White, new Vector2(400, -52), sliced: true);
            paint.Add(placeBadge, Role.Accent);
            // The dash stands until a board names the player's own position; a board without that
            // entry leaves the last text as it is.
            view.TVPlace = Label(placeBadge.Node, "Place", new Vector2(110, 70), "–", 38, Color.White, Vector2.Zero, TextAnchor.MiddleCenter, bold: true);
            paint.Add(view.TVPlace, Role.OnAccent);
            // These graphics go to the card view as its content instead of getting a role in the
            // paint view.
            view.Content = new List<Graphic> { clock, kind, view.TVUserName, view.TVScore, pts };
            paint.Add(divider, Role.OnDarkCard, 0.18f);
            view.SetTimeRemains("");
            scene.TournamentView = view;
        }

        static void BuildGameButtons(MainMenuScene scene, Node frame, MainMenuPaintView paint)
        {
            // The height is three buttons of 200 and two gaps of 32, 664 in all. The layout group
            // places the children by sibling order, and Place uses a variant's index in the menu
            // order as its sibling index, so a child other than the game buttons would shift that
            // order.
            var list = Top(frame, "GameButtons", new Vector2(1000, 3 * 200 + 2 * 32), 0, 910);
            var layout = list.AddComponent<VerticalLayoutGroup>();
            layout.Spacing = 32;
            layout.ChildAlignment = TextAnchor.UpperCenter;
            // Creation order is the order on screen, Solo, Triples, Classic, until OnButtonOrder
            // receives a list.
            scene.BtnPlaySolo = GameButton(list, "BtnPlaySolo", StringID.PlaySolo, StringID.PlaySoloDescription, new[] { 6 }, paint);
            scene.BtnPlayTriples = GameButton(list, "BtnPlayTriples", StringID.PlayTriples, StringID.PlayTriplesDescription, new[] { 3, 3, 3 }, paint);
            scene.BtnPlayClassic = GameButton(list, "BtnPlayClassic", StringID.PlayClassic, StringID.PlayClassicDescription, new[] { 4, 5 }, paint);
        }

        /// <summary>
        /// Builds one wide game button; `dice` lists the faces drawn on its icon. The offsets are
        /// laid out for one, two or three dice.
        /// </summary>
        static VeskMainButton GameButton(Node parent, string name, StringID title, StringID description, int[] dice, MainMenuPaintView paint)
        {
            var node = Rect(parent, name, new Vector2(1000, 200));
            var button = node.AddComponent<VeskMainButton>();
            button.Shadow = Image(node, "Shadow", new Vector2(1000, 200), Shape("button-rounded"), Color.Black, new Vector2(0, -10), sliced: true);
            button.Background = Image(node, "Background", new Vector2(1000, 200), Shape("button-rounded"), Color.White, sliced: true);
            button.Background.RaycastTarget = true;
            button.SelfButton = Button(node);
            button.SelfButton.TargetGraphic = button.Background;

            var iconNode = Rect(node, "GameIcon", new Vector2(150, 150), new Vector2(0, 0.5f), new Vector2(110, 0));
            var disc = Image(iconNode, Shape("button-rounded"), Color.White, sliced: true);
            paint.Add(disc, Role.Primary);
            float step = dice.Length == 1 ? 0 : 34;
            for (int i = 0; i < dice.Length; i++)
            {
                float size = dice.Length == 1 ? 96 : 70;
                // Centres the row on the icon: with a step of 34, two dice stand at -17 and 17,
                // three at -34, 0 and 34, and a single one at 0.
                float x = (i - (dice.Length - 1) / 2f) * step;
                // Three dice form a triangle with the middle one up (14 against -10); two stand on
                // a slant, the left at 12 and the right at -12; one stays centred.
                float y = dice.Length == 3 ? (i == 1 ? 14 : -10) : (dice.Length == 2 ? (i == 0 ? 12 : -12) : 0);
                Image(iconNode, "Die" + i, new Vector2(size, size), MenuArt.Die(dice[i], MenuArt.ButtonDieSize),
                    Color.White, new Vector2(x, y));
            }
            // The icon is the disc behind the dice. The dice get no role and keep their white
            // tint, so the sprites show in their own colours.
            button.Icon = disc;
            // The invariant form keeps the device's culture out of the casing; under Turkish
            // rules, for example, "i" would become a dotted capital. The text is read once, while
            // the button is built.
            button.Title = Label(node, "Title", new Vector2(600, 70), LocalizationUtils.ToText(title).ToUpperInvariant(), 52, Color.White, new Vector2(40, 36), TextAnchor.MiddleLeft, bold: true);
            button.Title.CharacterSpacing = 2;
            button.Description = Label(node, "Description", new Vector2(600, 80), LocalizationUtils.ToText(description), 30, Color.White, new Vector2(40, -34), TextAnchor.UpperLeft);
            // Lets a long translation go on to a second line inside the 600 × 80 box instead of
            // running towards the chevron.
            button.Description.HorizontalOverflow = HorizontalWrapMode.Wrap;
            var chevron = Image(node, "Chevron", new Vector2(60, 60), MenuArt.Chevron, Color.White, new Vector2(430, 0));
            paint.Add(chevron, Role.Primary);
            // Shadow, background and both texts have no role in the paint view; the finished
            // button is handed to this view instead, after its parts are set.
            node.AddComponent<MainMenuButtonView>().Button = button;
            return button;
        }

        static void BuildBottomBar(MainMenuScene scene, Node frame, MainMenuPaintView paint)
        {
            var bar = Rect(frame, "BottomBar", new Vector2(1000, 230), new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(0.5f, 0));
            // A hidden button (the gift once collected) leaves no gap.
            var row = bar.AddComponent<HorizontalLayoutGroup>();
            row.Spacing = 10;
            row.ChildAlignment = TextAnchor.MiddleCenter;
            // With expanding and size control off, the group only positions its children and they
            // keep their 190 × 230. Five of them and four gaps of 10 take 990 of the 1000
            // available, so a sixth would not fit.
            row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
            row.ChildControlWidth = row.ChildControlHeight = false;
            (string name, string label, Sprite icon, bool accent)[] items =
            {
                ("BtnLeaderboard", LocalizationUtils.ToText(StringID.Leaderboard), MenuArt.Trophy, false),
                ("BtnTournaments", LocalizationUtils.ToText(StringID.Tournaments), MenuArt.Podium, false),
                ("BtnDailyGift", LocalizationUtils.ToText(StringID.DailyGift), MenuArt.Gift, true),
                ("BtnShareApp", LocalizationUtils.ToText(StringID.Share), MenuArt.ShareIcon, false),
                ("BtnSettings", LocalizationUtils.ToText(StringID.Settings), MenuArt.Gear, false),
            };
            // Filled in the order of `items` and read back by fixed index after the loop; moving
            // or inserting an item means changing those indexes too.
            var buttons = new Button[items.Length];
            for (int i = 0; i < items.Length; i++)
            {
                var (name, label, icon, accent) = items[i];
                // The x values run from -400 to 400 in steps of 200, the same places the group
                // gives five visible buttons. With one hidden, it centres the other four at -300
                // to 300.
                var node = Rect(bar, name, new Vector2(190, 230), new Vector2(0.5f, 0.5f), new Vector2(-400 + i * 200, 0));
                var round = Rect(node, "Round", new Vector2(150, 150), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(0.5f, 1));
                var vb = round.AddComponent<VeskButton>();
                vb.Shadow = Image(round, "Shadow", new Vector2(150, 150), Shape("avatar-circle"), Color.Black, new Vector2(0, -5));
                vb.Background = Image(round, "Background", new Vector2(150, 150), Shape("avatar-circle"), Color.White);
                vb.Background.RaycastTarget = true;
                vb.Icon = Image(round, "Icon", new Vector2(84, 84), icon, Color.White);
                // The button sits on the outer node, which also holds the label, so switching off
                // the button's node (as the daily gift does) removes circle and text together.
                vb.SelfButton = Button(node);
                vb.SelfButton.TargetGraphic = vb.Background;
                // The accent item gets roles for all three of its graphics and a badge. The others
                // leave the icon out of the paint view and pass the button to
                // MainMenuRoundedButtonView.
                if (accent)
                {
                    paint.Add(vb.Shadow, Role.Shadow).Add(vb.Background, Role.Accent).Add(vb.Icon, Role.OnAccent);
                    // At (52, 52) the dot's centre is about 73.5 from the middle of a circle of
                    // radius 75, so it sits on the rim. Its red is fixed and has no role, and it
                    // ignores taps so that they reach the circle.
                    var dot = Image(round, "Badge", new Vector2(40, 40), Shape("avatar-circle"), Color.Hex("#E5484D"), new Vector2(52, 52));
                    dot.RaycastTarget = false;
                }
                else
                {
                    var styled = round.AddComponent<MainMenuRoundedButtonView>();
                    styled.Button = vb;
                    paint.Add(vb.Background, Role.Surface).Add(vb.Shadow, Role.Shadow);
                }
                Txt(node, "Label", new Vector2(200, 44), label, 28, new Vector2(0, -88), paint, Role.Text, bold: true);
                buttons[i] = vb.SelfButton;
            }
            scene.BtnLeaderboard = buttons[0];
            scene.BtnTournaments = buttons[1];
            scene.BtnDailyGift = buttons[2];
            scene.BtnShareApp = buttons[3];
            scene.BtnSettings = buttons[4];
        }

        /// <summary>
        /// Builds the full-canvas hint layer that the DarkZone popup shows. A tap anywhere or the
        /// start of a game hides it.
        /// </summary>
        static void BuildDarkZone(MainMenuScene scene, Node canvas)
        {
            var zone = Fill(canvas, "DarkZone");
            var view = zone.AddComponent<DarkZoneView>();
            // Starts fully transparent and is faded in by the animation, yet takes raycasts, so
            // while the zone is active no tap reaches the menu beneath.
            var dim = Image(zone, null, new Color(0.03f, 0.04f, 0.08f, 0f), raycast: true);
            var dimButton = Button(zone);
            dimButton.TargetGraphic = dim;
            // A white press tint, so that a tap does not flash the dimmed screen.
            dimButton.PressedColor = Color.White;
            var hint = Label(zone, "Hint", new Vector2(900, 200), "Choose a game and roll!\nTap anywhere to go on.", 56, Color.White.WithAlpha(0f), new Vector2(0, 260), bold: true);
            view.DimButtons = new[] { dimButton };
            // Entering takes the dim layer to 0.72 and the hint to 1 in 0.3 seconds; leaving takes
            // both back to 0 in 0.2, the alpha they were created with, ready for another showing.
            view.EnterAnimation = Fade(zone, "Enter", new Graphic[] { dim }, 0.72f, new Graphic[] { hint }, 1f, 0.3f);
            view.ExitAnimation = Fade(zone, "Exit", new Graphic[] { dim }, 0f, new Graphic[] { hint }, 0f, 0.2f);
            zone.SetActive(false);
            scene.DarkZoneView = view;
        }

        /// <summary>
        /// Fades two sets of graphics to different alphas as one group, which the caller can play
        /// as a single animation. Only the end alpha is set here.
        /// </summary>
        static AnimationGroup Fade(Node owner, string name, Graphic[] a, float alphaA, Graphic[] b, float alphaB, float seconds)
        {
            var node = new Node(name, owner);
            var group = node.AddComponent<AnimationGroup>();
            foreach (var (targets, alpha) in new[] { (a, alphaA), (b, alphaB) })
            {
                var f = node.AddComponent<UIAlphaAnimator>();
                f.Target.AddRange(targets);
                f.AnimationParams.EndColorAlpha = Color.White.WithAlpha(alpha);
                // The curve's last key lies at `seconds`, so its length is the duration of the
                // fade.
                f.Curve = AnimationCurve.EaseInOut(0f, 0f, seconds, 1f);
                group.AnimationsList.Add(f);
            }
            return group;
        }
    }
}
