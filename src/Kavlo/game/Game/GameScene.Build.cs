/*
 * Builds the game screen's node tree in code and returns the GameScene component that holds its
 * views. Build is the entry point: it makes the canvas and the centred frame, then the header,
 * board, controls, projectiles, chat, toasts and closing panels, storing the finished views on the
 * scene. The builders are composed from small helpers that make a placed node, a picture or a
 * text. Creation order is drawing order among siblings, so moving a call can put one layer under
 * another. Bubbles, toasts and projectiles are built inactive, as references to spawn from.
 */
using System.Numerics;
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Templates;
using Kavlo.UI.View;
using Kavlo.UI.View.Kavlo;
using Vesk.Animations;
using Vesk.Animations.Generic;
using Vesk.Localizations;
using Vesk.UIKit;
using UICombination = Kavlo.UI.Model.CombinationVariant;

namespace Kavlo.UI.Game
{
    /// <summary>
    /// The game screen's layout, built in code in the portrait design size (1080 × 1920). Everything
    /// sits in a portrait frame centred in the window, so a landscape window keeps the layout and
    /// the background covers the rest.
    /// </summary>
    public partial class GameScene
    {
        /// <summary>
        /// The frame has exactly this size, and BuildScoreProjectile uses half its height to turn a
        /// distance from the frame's bottom into an offset from the centre.
        /// </summary>
        public static readonly Vector2 DesignSize = new Vector2(1080, 1920);
        public const float RowHeight = 60f, HeaderHeight = 72f, BonusHeight = 58f, LabelWidth = 350f;

        /// <summary>The boxes in sheet order: the upper section, then the lower one with Kavlo before Chance.</summary>
        public static readonly UICombination[] SheetOrder =
        {
            UICombination.One, UICombination.Two, UICombination.Three, UICombination.Four, UICombination.Five, UICombination.Six,
            UICombination.ThreeKind, UICombination.FourKind, UICombination.FullHouse, UICombination.SmallStraight, UICombination.LargeStraight,
            UICombination.Kavlo, UICombination.Chance,
        };

        /// <summary>
        /// Runs parallel to SheetOrder and BoxFallbacks: one index means the same box in all three,
        /// for example 8 is FullHouse, ComboFullHouse and "Full house". Adding or moving a box
        /// means changing the three arrays alike.
        /// </summary>
        static readonly StringID[] BoxNames =
        {
            StringID.ComboOnes, StringID.ComboTwos, StringID.ComboThrees, StringID.ComboFours, StringID.ComboFives, StringID.ComboSixes,
            StringID.Combo3ofKind, StringID.Combo4ofKind, StringID.ComboFullHouse, StringID.ComboSmallStraight, StringID.ComboLargeStraight,
            StringID.ComboKavlo, StringID.ComboChance,
        };

        static readonly string[] BoxFallbacks =
        {
            "Ones", "Twos", "Threes", "Fours", "Fives", "Sixes", "Three of a kind", "Four of a kind", "Full house",
            "Small straight", "Large straight", "Kavlo", "Chance",
        };

        /// <summary>
        /// Uses the fallback when the lookup gives null or an empty string, so a missing
        /// translation still leaves a readable label. The result is a plain string, so a label
        /// built from it does not follow a later language change by itself.
        /// </summary>
        static string T(StringID id, string fallback)
        {
            var s = LocalizationUtils.ToText(id);
            return string.IsNullOrEmpty(s) ? fallback : s;
        }

        /// <summary>
        /// The position is the offset from the anchor point in the parent to the node's own pivot.
        /// With anchor and pivot (0.5, 1) and position (0, -385), the board area's top edge lies
        /// 385 below the frame's top. The pivot is nullable because a plain default would be (0,
        /// 0), a corner; null means the centre.
        /// </summary>
        public static Node N(Node parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
        {
            var n = new Node(name, parent);
            n.RectTransform.Place(anchor, size, position, pivot ?? new Vector2(0.5f, 0.5f));
            return n;
        }

        /// <summary>
        /// Raycasts are off unless asked for, so decorative pictures do not catch taps meant for
        /// what lies under them. A picture that serves as a button's target has to pass raycast:
        /// true, or get RaycastTarget set afterwards as the avatar outline does.
        /// </summary>
        public static Image Img(Node node, Sprite sprite, Color color, bool sliced = false, bool raycast = false)
        {
            var i = node.AddComponent<Image>();
            i.Sprite = sprite; i.Color = color; i.RaycastTarget = raycast;
            if (sliced) i.Type = ImageType.Sliced;
            return i;
        }

        /// <summary>
        /// Labels are made without raycasts, so text on a button lets the tap through to the
        /// button's graphic. Horizontal overflow lets a long string run past the node's width
        /// instead of wrapping, so unpredictable text needs its own limit, as the player name gets
        /// from FitOneLine.
        /// </summary>
        public static Text Lbl(Node node, string value, int size, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
        {
            var t = node.AddComponent<Text>();
            t.Value = value; t.FontSize = size; t.Color = color; t.Alignment = align; t.RaycastTarget = false;
            t.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
            t.HorizontalOverflow = HorizontalWrapMode.Overflow;
            return t;
        }

        static TextView Styled(Text t, bool main = true, bool label = false)
        {
            var v = t.Node.AddComponent<TextView>();
            v.Target = t; v.Main = main; v.Label = label;
            return v;
        }

        static Sprite Shape(string name) => UIBuild.Shape(name);

        // ---------------- the scene ----------------

        public static GameScene Build(Node root)
        {
            var canvasNode = ScreenCanvas(root, out var screenGroup);
            // The component sits on the root, outside the canvas that fades. The builders below
            // fill MainPlayerView and OpponentPlayerView without creating them, so both must be
            // there as soon as the component is added.
            var scene = root.AddComponent<GameScene>();
            StyleBackground(canvasNode);

            var frame = N(canvasNode, "Frame", new Vector2(0.5f, 0.5f), DesignSize);

            // The header goes before the top bar: both hang from the frame's top edge, and in the
            // other order the header bar would cover the buttons.
            BuildHeader(scene, frame);
            BuildTopBar(scene, frame);
            // The board covers 385 to 1345 from the frame's top. The controls cover 150 to 570
            // from its bottom, which is 1350 to 1770 from the top, so only 5 units separate them
            // and a taller board needs the controls moved.
            var boardNode = N(frame, "BoardArea", new Vector2(0.5f, 1f), new Vector2(1030, 960), new Vector2(0, -385), new Vector2(0.5f, 1f));
            scene.Board = BuildBoard(boardNode, new Vector2(1030, 960));
            var controlsArea = N(frame, "ControlsArea", new Vector2(0.5f, 0f), new Vector2(1080, 420), new Vector2(0, 150), new Vector2(0.5f, 0f));
            // Both players' controls are built into the same area; DisplayPlayerGameControlls
            // shows one set and hides the other as the turn passes.
            scene.MainPlayerView.PlayerControlls = BuildPlayerControls(controlsArea, "MainPlayerControls", playable: true);
            scene.OpponentPlayerView.PlayerControlls = BuildPlayerControls(controlsArea, "OpponentPlayerControls", playable: false);

            // Being on the canvas after the frame, this layer draws above everything inside the
            // frame, including parts added to the frame further down, such as the chat button and
            // the toasts.
            var animationLayer = scene.AnimationLayer = new Node("AnimationLayer", canvasNode);
            animationLayer.RectTransform.Stretch();
            scene.DiceProjectileViewRef = BuildProjectile(animationLayer);
            scene.ScoreProjectile = BuildScoreProjectile(canvasNode);

            BuildChat(scene, canvasNode, frame);
            BuildConsole(scene, frame);
            BuildKavlo(scene, frame);
            // The end panel and then the ad break come last on the canvas, so the ad break can
            // cover the end panel and everything before it.
            scene.GameOverView = BuildGameOver(canvasNode);
            scene.AdBreak = BuildAdBreak(canvasNode);

            // The screen fades in and out as a whole.
            scene.EnterAnimation = ScreenFade(root, screenGroup, 1f, "EnterAnimation");
            scene.ExitAnimation = ScreenFade(root, screenGroup, 0f, "ExitAnimation");
            return scene;
        }

        /// <summary>The scene's canvas with the group it fades in and out by; it starts hidden.</summary>
        public static Node ScreenCanvas(Node root, out CanvasGroup screenGroup)
        {
            var canvasNode = UIBuild.SceneCanvas(root, DesignSize);
            screenGroup = canvasNode.AddComponent<CanvasGroup>();
            // Only the alpha hides the screen; the nodes beneath stay active. It remains invisible
            // until EnterAnimation is played.
            screenGroup.Alpha = 0f;
            return canvasNode;
        }

        /// <summary>The active style's background picture, kept to its own proportions.</summary>
        public static void StyleBackground(Node canvasNode)
        {
            var bg = new Node("Background", canvasNode);
            bg.RectTransform.Stretch();
            // The outer node spans the canvas and gives the fitter its area, while this inner one
            // is resized within it. The picture has no sprite until the background view supplies
            // one.
            var picture = new Node("Picture", bg);
            var bgImage = Img(picture, null, Color.White);
            picture.AddComponent<AspectRatioFitter>();
            picture.AddComponent<ApplicationBackgroundView>().Background = bgImage;
        }

        /// <summary>
        /// Only the end alpha is set. Build makes two of these on the same group, 1 for entering
        /// and 0 for leaving, so they must not run at the same time. The animation lives on its own
        /// node under the owner, not inside the faded canvas.
        /// </summary>
        public static AnimationGroup ScreenFade(Node owner, CanvasGroup group, float to, string name)
        {
            var node = new Node(name, owner);
            var g = node.AddComponent<AnimationGroup>();
            var f = node.AddComponent<CanvasGroupFadeAnimation>();
            f.Target = group; f.EndAlpha = to; f.Curve = ViewAnimations.Ease(0.25f);
            g.AnimationsList.Add(f);
            return g;
        }

        /// <summary>
        /// Only Background takes raycasts; the shadow, set 5 lower, and the icon ignore them. The
        /// returned button is what callers listen to, and the view is for those that also need its
        /// pictures; the top bar discards it.
        /// </summary>
        public static Button RoundButton(Node parent, string name, Vector2 anchor, Vector2 position, Sprite icon, out VeskButton view)
        {
            var node = N(parent, name, anchor, new Vector2(110, 110), position);
            view = node.AddComponent<VeskButton>();
            view.Shadow = Img(N(node, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(110, 110), new Vector2(0, -5)), Shape("header-button"), new Color(0, 0, 0, 0.25f));
            view.Background = Img(N(node, "Background", new Vector2(0.5f, 0.5f), new Vector2(110, 110)), Shape("header-button"), Color.White, raycast: true);
            view.Icon = Img(N(node, "Icon", new Vector2(0.5f, 0.5f), new Vector2(64, 64)), icon, Color.White);
            view.SelfButton = node.AddComponent<Button>();
            view.SelfButton.TargetGraphic = view.Background;
            node.AddComponent<GameHeaderButtonView>().Target = view;
            return view.SelfButton;
        }

        /// <summary>
        /// Builds the inactive template that CreateDiceProjectile spawns thrown dice from. The root
        /// stretches over the whole layer and Content is the part that travels, which is why the
        /// trail follows Content and the launch bounce acts on it. The dice picture stays empty
        /// until a face is supplied.
        /// </summary>
        public static DiceProjectileView BuildProjectile(Node layer)
        {
            var root = Stretched(layer, "DiceProjectile", 0, 0, 0, 0);
            var view = root.AddComponent<DiceProjectileView>();
            var trailNode = Stretched(root, "Trail", 0, 0, 0, 0);
            var trail = trailNode.AddComponent<TrailRenderer>();
            trail.StartWidth = 80; trail.EndWidth = 6; trail.Time = 0.22f;
            trail.StartColor = Color.Hex("#FFE7A8").WithAlpha(0.85f); trail.EndColor = Color.Hex("#FFE7A8").WithAlpha(0f);
            var content = view.Content = N(root, "Content", new Vector2(0.5f, 0.5f), new Vector2(120, 120));
            trail.Target = content.Transform;
            view.Trail = trail;
            view.Dice = Img(N(content, "Dice", new Vector2(0.5f, 0.5f), new Vector2(120, 120)), null, Color.White);
            var vfx = view.VFXGroup = N(content, "Landing", new Vector2(0.5f, 0.5f), new Vector2(60, 60));
            var sparks = view.Sparks = vfx.AddComponent<ParticleSystem>();
            sparks.Sprite = GameArt.Spark; sparks.BurstCount = 10; sparks.Lifetime = 0.5f; sparks.MinSpeed = 120; sparks.MaxSpeed = 320;
            sparks.StartSize = 28; sparks.EndSize = 4; sparks.Gravity = 150;
            sparks.StartColor = Color.Hex("#FFD66B"); sparks.EndColor = Color.Hex("#FFFFFF").WithAlpha(0f);
            vfx.SetActive(false);
            view.OnLaunchAnimation = ViewAnimations.Bounce(root, content.Transform, 1.2f, 0.2f, "Launch");
            root.SetActive(false);
            return view;
        }

        /// <summary>
        /// The "+score" thrown from the dice row to the booked box: on the canvas after the animation layer,
        /// so it flies over the sheet and the thrown dice; it starts where the portrait frame has its dice row.
        /// </summary>
        public static ScoreProjectileManager BuildScoreProjectile(Node canvas)
        {
            // 445 - 1920 / 2 = -515, so the spawn point lies 515 below the centre, or 445 above
            // the frame's bottom. The frame is centred on the canvas, so the offset meets the same
            // spot of the frame in a window of any shape.
            var root = N(canvas, "ScoreProjectile", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, 445 - DesignSize.Y / 2));
            var manager = root.AddComponent<ScoreProjectileManager>();
            manager.SpawnPoint = root;
            manager.FlyTime = 0.45f; manager.LaunchTime = 0.15f;
            var node = N(root, "Projectile", new Vector2(0.5f, 0.5f), new Vector2(220, 110));
            var view = node.AddComponent<ScoreProjectileView>();
            // The view's pictures and text are filled straight through out arguments. C# allows
            // that for fields but not for properties, so Shadow, Background and TVScore must stay
            // fields; the same holds for the toast in BuildConsole.
            var (enter, exit) = PillLook(node, Color.Hex("#E8A33D"), 12, 64, 0.18f, 0.5f, "ScoreProjectile", out view.Shadow, out view.Background, out view.TVScore);
            view.EnterAnimation = enter; view.ExitAnimation = exit;
            var outline = view.TVScore.Node.AddComponent<Outline>();
            outline.EffectColor = new Color(0, 0, 0, 0.35f); outline.EffectDistance = new Vector2(2, 2);
            manager.ProjectileRef = view;
            return manager;
        }

        // ---------------- chat, console, celebrations, end panel, ad break ----------------

        static void BuildChat(GameScene scene, Node canvas, Node frame)
        {
            // Covers 180 to 290 from the left, clear of the home button at 40 to 150. Its centre,
            // 75 below the top, is the middle of the 150 tall top bar, so it lines up with the
            // buttons there.
            var btnNode = N(frame, "ChatButton", new Vector2(0f, 1f), new Vector2(110, 110), new Vector2(235, -75));
            var btn = btnNode.AddComponent<ChatPannelButton>();
            var content = Stretched(btnNode, "Content", 0, 0, 0, 0);
            btn.EnterAnimationTarget = content;
            btn.Background = Img(content, GameArt.Disc, Color.White, raycast: true);
            btn.Icon = Img(N(content, "Icon", new Vector2(0.5f, 0.5f), new Vector2(64, 64)), GameArt.Chat, Color.White);
            btn.SelfButton = btnNode.AddComponent<Button>();
            btn.SelfButton.TargetGraphic = btn.Background;
            // The outer node and the content are passed separately because only the content is
            // switched off below. The outer node stays active, so the button's component keeps
            // running while nothing of it is visible.
            var (bin, bout) = ViewAnimations.FadeScale(btnNode, content, 0.2f, 0.5f, "ChatButton");
            btn.EnterAnimation = bin; btn.ExitAnimation = bout;
            content.SetActive(false);
            // This method adds no CanvasGroup itself; it comes from the helper calls above, so
            // this line has to stay after them.
            content.GetComponent<CanvasGroup>().Alpha = 0f;

            var panelRoot = Stretched(canvas, "ChatPannel", 0, 0, 0, 0);
            var panel = panelRoot.AddComponent<ChatPannelView>();
            var pc = panel.Content = Stretched(panelRoot, "Content", 0, 0, 0, 0);
            // The dim fills the panel and takes raycasts, so a tap outside the card reaches its
            // TouchView instead of the game beneath. It is created before the card so that the
            // card stays on top.
            var dim = Img(Stretched(pc, "Dim", 0, 0, 0, 0), null, new Color(0, 0, 0, 0.35f), raycast: true);
            panel.Dim = dim.Node.AddComponent<TouchView>();
            var card = N(pc, "Card", new Vector2(0.5f, 0f), new Vector2(1000, 760), new Vector2(0, 160), new Vector2(0.5f, 0f));
            panel.Shadow = Img(N(card, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(1000, 760), new Vector2(0, -8)), Shape("card-rounded"), new Color(0, 0, 0, 0.3f), sliced: true);
            panel.Background = Img(Stretched(card, "Background", 0, 0, 0, 0), Shape("card-rounded"), Color.White, sliced: true, raycast: true);
            // An edge that reads in every style, dark panels on a dark dim included.
            var edge = panel.Background.Node.AddComponent<Outline>();
            edge.EffectColor = new Color(0.5f, 0.5f, 0.5f, 0.45f); edge.EffectDistance = new Vector2(2, 2);
            panel.BtnClose = RoundCloseButton(card);
            panel.BtnEmoji = TabButton(card, T(StringID.Emoji, "Emoji"), new Vector2(-230, -60));
            // The label is empty because this tab shows an icon. TabButton also puts the label
            // into the node's name, so this node is just "Tab" and the other one's name changes
            // with the language; reach them through the panel's fields.
            panel.BtnMessages = TabButton(card, "", new Vector2(60, -60));
            Img(N(panel.BtnMessages.Node, "Icon", new Vector2(0.5f, 0.5f), new Vector2(56, 56)), GameArt.Chat, Color.Black.WithAlpha(0.75f));
            var emoji = panel.ContainerEmoji = Stretched(card, "Emoji", 40, 40, 40, 130);
            // Insets of 40 leave 920 of the card's 1000. Five emoji fit in a row (5 × 140 + 4 × 20
            // = 780, while six need 940), and the grid below fits two messages (2 × 440 + 20 =
            // 900).
            var eg = emoji.AddComponent<GridLayoutGroup>(); eg.CellSize = new Vector2(140, 140); eg.Spacing = new Vector2(20, 20); eg.ChildAlignment = TextAnchor.UpperCenter;
            var messages = panel.ContainerMessages = Stretched(card, "Messages", 40, 40, 40, 130);
            var mg = messages.AddComponent<GridLayoutGroup>(); mg.CellSize = new Vector2(440, 96); mg.Spacing = new Vector2(20, 18); mg.ChildAlignment = TextAnchor.UpperCenter;
            // Both containers fill the same part of the card, so only one may be active; the panel
            // starts on the emoji.
            messages.SetActive(false);
            panel.EmojiViewRef = WidgetTemplates.BuildEmoji(pc, 140);
            panel.EmojiViewRef.Node.SetActive(false);
            panel.MessagePreviewViewRef = BuildMessagePreview(pc);
            panel.MessagePreviewViewRef.Node.SetActive(false);
            panel.BtnOpen = btn;
            var (pin, pout) = ViewAnimations.FadeScale(panelRoot, pc, 0.22f, 0.96f, "ChatPannel");
            panel.EnterAnimation = pin; panel.ExitAnimation = pout;
            pc.SetActive(false);
            pc.GetComponent<CanvasGroup>().Alpha = 0f;
            scene.ChatPannel = panel;

            // Lies over the upper part of the board. As a child of the frame it stays beneath the
            // chat panel, which is on the canvas.
            var flowNode = N(frame, "ChatFlow", new Vector2(0.5f, 1f), new Vector2(1030, 200), new Vector2(0, -380), new Vector2(0.5f, 1f));
            var flow = flowNode.AddComponent<ChatFlowView>();
            flow.MessagesContainer = Stretched(flowNode, "Messages", 0, 0, 0, 0);
            flow.LeftMessageRef = BuildBubble(flowNode, left: true);
            flow.RightMessageRef = BuildBubble(flowNode, left: false);
            scene.ChatFlow = flow;
        }

        static Button RoundCloseButton(Node card)
        {
            var n = N(card, "BtnClose", new Vector2(1f, 1f), new Vector2(90, 90), new Vector2(-60, -60));
            var bg = Img(n, GameArt.Disc, Color.Black.WithAlpha(0.08f), raycast: true);
            Styled(Lbl(Stretched(n, "X", 0, 0, 0, 0), "×", 60, Color.Black.WithAlpha(0.6f)));
            var b = n.AddComponent<Button>(); b.TargetGraphic = bg;
            return b;
        }

        static Button TabButton(Node card, string label, Vector2 pos)
        {
            var n = N(card, "Tab" + label, new Vector2(0.5f, 1f), new Vector2(260, 80), pos);
            var bg = Img(n, Shape("button-pill"), Color.White, sliced: true, raycast: true);
            var t = Lbl(Stretched(n, "Label", 0, 0, 0, 0), label, 36, Color.Black.WithAlpha(0.75f), TextAnchor.MiddleCenter, bold: true);
            var b = n.AddComponent<Button>(); b.TargetGraphic = bg;
            return b;
        }

        static MessagePreviewView BuildMessagePreview(Node parent)
        {
            var n = N(parent, "MessagePreview", new Vector2(0.5f, 0.5f), new Vector2(440, 96));
            var v = n.AddComponent<MessagePreviewView>();
            v.Background = Img(n, Shape("button-pill"), Color.Black.WithAlpha(0.07f), sliced: true, raycast: true);
            v.Message = Lbl(Stretched(n, "Text", 20, 0, 20, 0), "", 34, Color.Black.WithAlpha(0.8f));
            v.SelfButton = n.AddComponent<Button>(); v.SelfButton.TargetGraphic = v.Background;
            return v;
        }

        /// <summary>
        /// Serves both sides by mirroring the anchor and the offset: the left bubble is centred at
        /// 240 and 420 wide, so it covers 30 to 450 from the left edge. The visible parts sit in
        /// Look, which can be animated while the outer node keeps its place.
        /// </summary>
        public static ChatFlowMessageView BuildBubble(Node parent, bool left)
        {
            var n = N(parent, left ? "LeftBubble" : "RightBubble", new Vector2(left ? 0f : 1f, 1f), new Vector2(420, 110), new Vector2(left ? 240 : -240, -60));
            var v = n.AddComponent<ChatFlowMessageView>();
            var look = Stretched(n, "Look", 0, 0, 0, 0);
            v.Shadow = Img(Stretched(look, "Shadow", 0, -6, 0, 6), Shape("card-rounded"), new Color(0, 0, 0, 0.25f), sliced: true);
            v.Background = Img(Stretched(look, "Background", 0, 0, 0, 0), Shape("card-rounded"), Color.White, sliced: true);
            v.Message = Lbl(Stretched(look, "Text", 24, 0, 24, 0), "", 36, Color.Black, TextAnchor.MiddleCenter, bold: true);
            var (enter, exit) = ViewAnimations.FadeScale(n, look, 0.2f, 0.6f, "Bubble");
            v.EnterAnimation = enter; v.ExitAnimation = exit;
            // A second way out beside ExitAnimation: it changes only the alpha, in 0.15 seconds.
            // It works on the same CanvasGroup as the other animations, so it must be built after
            // the calls that supply that group.
            var fadeNode = new Node("FadeOut", n);
            var fade = fadeNode.AddComponent<AnimationGroup>();
            var f = fadeNode.AddComponent<CanvasGroupFadeAnimation>(); f.Target = look.GetComponent<CanvasGroup>(); f.EndAlpha = 0; f.Curve = ViewAnimations.Ease(0.15f);
            fade.AnimationsList.Add(f);
            v.FadeOutAnimation = fade;
            look.SetActive(false);
            look.GetComponent<CanvasGroup>().Alpha = 0f;
            n.SetActive(false);
            return v;
        }

        static void BuildConsole(GameScene scene, Node frame)
        {
            // Covers 550 to 650 above the frame's bottom, across the seam between the controls,
            // which end at 570, and the board, which starts at 575. It is created after both, so
            // toasts draw over them.
            var root = N(frame, "Console", new Vector2(0.5f, 0f), new Vector2(900, 100), new Vector2(0, 600));
            var messager = root.AddComponent<ConsoleMessager>();
            messager.SpawnPoint = Stretched(root, "Spawn", 0, 0, 0, 0);
            messager.MaxMessages = 2;
            var toast = N(root, "Toast", new Vector2(0.5f, 0.5f), new Vector2(640, 96));
            var view = toast.AddComponent<ConsoleMessageView>();
            var (enter, exit) = PillLook(toast, Color.White, 20, 40, 0.2f, 0.7f, "Toast", out view.Shadow, out view.Background, out var text);
            view.MessageText = toast.AddComponent<TextArray>();
            view.MessageText.Texts = new[] { text };
            view.EnterAnimation = enter; view.ExitAnimation = exit;
            messager.MessageViewRef = view;
            scene.Messager = messager;
        }

        /// <summary>
        /// A hidden shadowed pill with a bold white text that pops in and fades out (toasts, thrown scores);
        /// the node itself starts inactive.
        /// </summary>
        static (AnimationGroup enter, AnimationGroup exit) PillLook(Node node, Color background, float textInset, int textSize, float seconds, float fromScale, string name,
            out Image shadow, out Image backgroundImage, out Text text)
        {
            var look = Stretched(node, "Look", 0, 0, 0, 0);
            shadow = Img(Stretched(look, "Shadow", 0, -6, 0, 6), Shape("button-pill"), new Color(0, 0, 0, 0.3f), sliced: true);
            backgroundImage = Img(Stretched(look, "Background", 0, 0, 0, 0), Shape("button-pill"), background, sliced: true);
            text = Lbl(Stretched(look, "Text", textInset, 0, textInset, 0), "", textSize, Color.White, TextAnchor.MiddleCenter, bold: true);
            var animations = ViewAnimations.FadeScale(node, look, seconds, fromScale, name);
            // The node and its look are switched off separately and the alpha is 0 as well, so
            // showing the pill takes all three: both nodes active and the enter animation played.
            look.SetActive(false);
            look.GetComponent<CanvasGroup>().Alpha = 0f;
            node.SetActive(false);
            return animations;
        }

    }
}
