/*
 * Builds the portrait game screen as a tree of nodes and hands the finished parts to a GameScene.
 * Build is the entry point: it makes the canvas and a centred frame, then calls a builder for each
 * region, which creates nodes, wires their views and stores them on the scene. Small helpers such
 * as N, Img, Lbl, Stretched and Row make single pieces. The class keeps no state between calls;
 * its builders share only the size constants and the parallel box tables. Order matters: later
 * siblings are drawn over earlier ones, and ViewAnimations.FadeScale must run before a node's
 * CanvasGroup is fetched.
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
    public static class GameSceneLayout
    {
        /// <summary>
        /// The canvas, the frame and the start point of the flying score are computed from this
        /// size. The positions inside the frame are plain numbers that assume it, so a change here
        /// does not move them.
        /// </summary>
        public static readonly Vector2 DesignSize = new Vector2(1080, 1920);
        /// <summary>
        /// Heights of the sheet's bands, shared by the labels, the cell columns and the totals so
        /// that they line up. With a margin of 12 and a gap of 8 the first row begins at 12 + 72 +
        /// 8 = 92. Thirteen rows of 60, the 58 bonus band and 6 for the divider end at 92 + 780 +
        /// 64 = 936, inside the 960 tall board.
        /// </summary>
        public const float RowHeight = 60f, HeaderHeight = 72f, BonusHeight = 58f, LabelWidth = 350f;

        /// <summary>The boxes in sheet order: the upper section, then the lower one with Kavlo before Chance.</summary>
        public static readonly UICombination[] SheetOrder =
        {
            UICombination.One, UICombination.Two, UICombination.Three, UICombination.Four, UICombination.Five, UICombination.Six,
            UICombination.ThreeKind, UICombination.FourKind, UICombination.FullHouse, UICombination.SmallStraight, UICombination.LargeStraight,
            UICombination.Kavlo, UICombination.Chance,
        };

        /// <summary>
        /// Runs parallel to SheetOrder: entry i names box i. BuildBoard reads the three arrays with
        /// one counter, so a box that is added, removed or moved has to change in each of them, or
        /// labels end up beside the wrong cells or the index runs out of range.
        /// </summary>
        static readonly StringID[] BoxNames =
        {
            StringID.ComboOnes, StringID.ComboTwos, StringID.ComboThrees, StringID.ComboFours, StringID.ComboFives, StringID.ComboSixes,
            StringID.Combo3ofKind, StringID.Combo4ofKind, StringID.ComboFullHouse, StringID.ComboSmallStraight, StringID.ComboLargeStraight,
            StringID.ComboKavlo, StringID.ComboChance,
        };

        /// <summary>
        /// Texts that T falls back to when the matching entry of BoxNames gives nothing. They need
        /// the same length and order as the two arrays above.
        /// </summary>
        static readonly string[] BoxFallbacks =
        {
            "Ones", "Twos", "Threes", "Fours", "Fives", "Sixes", "Three of a kind", "Four of a kind", "Full house",
            "Small straight", "Large straight", "Kavlo", "Chance",
        };

        /// <summary>
        /// Looks the text up once, while the screen is being built, so a label made from it keeps
        /// that string until something else sets it. A null or empty result gives the fallback, so
        /// a missing translation does not leave a blank label.
        /// </summary>
        static string T(StringID id, string fallback)
        {
            var s = LocalizationUtils.ToText(id);
            return string.IsNullOrEmpty(s) ? fallback : s;
        }

        /// <summary>
        /// Creates a child pinned to one point of its parent: anchor is a fraction of the parent,
        /// and position is the offset from there to the pivot, with y growing upwards. Offsets from
        /// a top anchor are therefore negative: anchor (0.5, 1), pivot (0.5, 1) and y = -385 put
        /// the node's top edge 385 below the parent's top. Without a pivot the node is centred on
        /// the offset.
        /// </summary>
        public static Node N(Node parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
        {
            var n = new Node(name, parent);
            n.RectTransform.Place(anchor, size, position, pivot ?? new Vector2(0.5f, 0.5f));
            return n;
        }

        /// <summary>
        /// Adds a picture that ignores the pointer unless raycast is set, so shadows and icons do
        /// not take presses from the button they decorate. A null sprite is passed on as it is, for
        /// flat fills and for pictures that a view supplies. Use sliced for shapes stretched to
        /// other proportions, so that their corners keep their size.
        /// </summary>
        public static Image Img(Node node, Sprite sprite, Color color, bool sliced = false, bool raycast = false)
        {
            var i = node.AddComponent<Image>();
            i.Sprite = sprite; i.Color = color; i.RaycastTarget = raycast;
            if (sliced) i.Type = ImageType.Sliced;
            return i;
        }

        /// <summary>
        /// Adds a text with pointer hits off, so presses go to the graphic behind it. Horizontal
        /// overflow is on, which lets a text wider than its box run over the edge instead of
        /// wrapping.
        /// </summary>
        public static Text Lbl(Node node, string value, int size, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
        {
            var t = node.AddComponent<Text>();
            t.Value = value; t.FontSize = size; t.Color = color; t.Alignment = align; t.RaycastTarget = false;
            t.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
            t.HorizontalOverflow = HorizontalWrapMode.Overflow;
            return t;
        }

        /// <summary>
        /// Puts a TextView with the two style flags on the text's own node. Callers that need the
        /// Text back read it from the returned view's Target, as BuildBoardTotals does.
        /// </summary>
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
            // The calls below also set the drawing order on the canvas: background, frame, dice
            // layer, flying score, chat panel, game over and ad break on top. GameScene is added
            // early because the builders write their results into it. Its MainPlayerView and
            // OpponentPlayerView are used from BuildHeader on without being assigned here, so they
            // must exist as soon as the component is added.
            var canvasNode = ScreenCanvas(root, out var screenGroup);
            var scene = root.AddComponent<GameScene>();
            StyleBackground(canvasNode);

            var frame = N(canvasNode, "Frame", new Vector2(0.5f, 0.5f), DesignSize);

            // Has to run before BuildTopBar: both add to the frame, and the header card, 380 tall,
            // covers the 150 tall strip where the top bar's buttons sit.
            BuildHeader(scene, frame);
            BuildTopBar(scene, frame);
            // The board reaches from 385 to 385 + 960 = 1345 below the frame's top, and the
            // controls begin at 1920 - 150 - 420 = 1350. Making either taller lets them overlap,
            // and BuildScoreProjectile depends on where the controls are.
            var boardNode = N(frame, "BoardArea", new Vector2(0.5f, 1f), new Vector2(1030, 960), new Vector2(0, -385), new Vector2(0.5f, 1f));
            scene.Board = BuildBoard(boardNode, new Vector2(1030, 960));
            var controlsArea = N(frame, "ControlsArea", new Vector2(0.5f, 0f), new Vector2(1080, 420), new Vector2(0, 150), new Vector2(0.5f, 0f));
            // Both sets of controls fill the same area, one over the other. Each is built hidden
            // and has its own enter and exit animations, so they can take turns in one place.
            scene.MainPlayerView.PlayerControlls = BuildPlayerControls(controlsArea, "MainPlayerControls", playable: true);
            scene.OpponentPlayerView.PlayerControlls = BuildPlayerControls(controlsArea, "OpponentPlayerControls", playable: false);

            // Spans the whole canvas and comes after the frame, so dice thrown across it are drawn
            // over the header and the sheet.
            var animationLayer = scene.AnimationLayer = new Node("AnimationLayer", canvasNode);
            animationLayer.RectTransform.Stretch();
            scene.DiceProjectileViewRef = BuildProjectile(animationLayer);
            scene.ScoreProjectile = BuildScoreProjectile(canvasNode);

            BuildChat(scene, canvasNode, frame);
            BuildConsole(scene, frame);
            BuildKavlo(scene, frame);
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
            // The group sits on the canvas node, so its alpha applies to everything below it. At 0
            // nothing can be seen until a fade to 1 runs on this group; Build creates that fade as
            // the scene's EnterAnimation.
            screenGroup = canvasNode.AddComponent<CanvasGroup>();
            screenGroup.Alpha = 0f;
            return canvasNode;
        }

        /// <summary>The active style's background picture, kept to its own proportions.</summary>
        public static void StyleBackground(Node canvasNode)
        {
            // Two nodes are needed: the outer one takes the canvas's shape, while the inner one is
            // left to the AspectRatioFitter, which could not keep a picture's proportions on a
            // node that must also match its parent. The image has no sprite yet and is handed to
            // ApplicationBackgroundView.
            var bg = new Node("Background", canvasNode);
            bg.RectTransform.Stretch();
            var picture = new Node("Picture", bg);
            var bgImage = Img(picture, null, Color.White);
            picture.AddComponent<AspectRatioFitter>();
            picture.AddComponent<ApplicationBackgroundView>().Background = bgImage;
        }

        /// <summary>
        /// Wraps a single fade in an AnimationGroup, the type Build stores for entering and
        /// leaving. Group and fade share a node of their own under owner, which in Build lies
        /// outside the canvas being faded. The value of to is the alpha reached at the end: 1 shows
        /// the screen, 0 hides it.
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
        /// Adds its layers from back to front. Only the background takes the pointer, and it is the
        /// button's target graphic too, so the strip of shadow showing 5 below it is not part of
        /// the press area. The Button is returned, and the view comes through out for callers that
        /// need the layers; the top bar discards it.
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

        static void BuildTopBar(GameScene scene, Node frame)
        {
            // The strip is 150 tall, so what is anchored to its middle has its centre 75 below the
            // frame's top. The home button covers 40 to 150 from the left, and BuildChat puts its
            // own button on the same line at 180 to 290.
            var bar = N(frame, "TopBar", new Vector2(0.5f, 1f), new Vector2(1080, 150), Vector2.Zero, new Vector2(0.5f, 1f));
            scene.BtnHome = RoundButton(bar, "BtnHome", new Vector2(0f, 0.5f), new Vector2(95, 0), GameArt.Pause, out _);
            scene.BtnSettings = RoundButton(bar, "BtnSettings", new Vector2(1f, 0.5f), new Vector2(-95, 0), GameArt.Gear, out _);

            // Measured from the right edge: 300 wide around -340 means it spans 490 to 190, which
            // leaves 40 free before the settings button at 150.
            var balance = N(bar, "BtnBalance", new Vector2(1f, 0.5f), new Vector2(300, 96), new Vector2(-340, 0));
            var pill = Img(balance, Shape("button-pill"), Color.White, sliced: true, raycast: true);
            scene.BtnBalance = balance.AddComponent<Button>();
            scene.BtnBalance.TargetGraphic = pill;
            var coin = N(balance, "Coin", new Vector2(0f, 0.5f), new Vector2(76, 76), new Vector2(48, 0));
            Img(coin, Resources.Load<Sprite>("VeskCoins/coin"), Color.White);
            scene.TVBalance = Lbl(N(balance, "Value", new Vector2(0.5f, 0.5f), new Vector2(170, 80), new Vector2(20, 0)), "0", 46, Color.White, TextAnchor.MiddleCenter, bold: true);
            var plus = N(balance, "Plus", new Vector2(1f, 0.5f), new Vector2(44, 44), new Vector2(-34, 0));
            var plusImg = Img(plus, GameArt.Plus, Color.White);
            // The balance text is held twice, as the scene's TVBalance and as this view's Value,
            // so replacing it means updating both.
            var style = balance.AddComponent<TopBarBalanceView>();
            style.Background = pill; style.Value = scene.TVBalance; style.Plus = plusImg;
        }

        static void BuildHeader(GameScene scene, Node frame)
        {
            // A bar hanging from the top edge behind the buttons and both players.
            var card = N(frame, "HeaderBar", new Vector2(0.5f, 1f), new Vector2(1080, 380), Vector2.Zero, new Vector2(0.5f, 1f));
            var shadow = Img(N(card, "Shadow", new Vector2(0.5f, 1f), new Vector2(1080, 380), new Vector2(0, -10), new Vector2(0.5f, 1f)), Shape("header-bar"), new Color(0, 0, 0, 0.2f), sliced: true);
            var bg = Img(N(card, "Background", new Vector2(0.5f, 1f), new Vector2(1080, 380), Vector2.Zero, new Vector2(0.5f, 1f)), Shape("header-bar"), Color.White, sliced: true);
            // Made before the player cards, because BuildPlayerCard adds each avatar's outline to
            // its AvatarOutlines list.
            var headerView = card.AddComponent<GameHeaderView>();
            headerView.Background = bg; headerView.Shadow = shadow;
            // The players' row is a child of the frame and not of the bar. It runs from 145 to
            // 365, so it stays within the 380 tall bar drawn before it.
            var header = N(frame, "Header", new Vector2(0.5f, 1f), new Vector2(1030, 220), new Vector2(0, -145), new Vector2(0.5f, 1f));

            BuildPlayerCard(scene.MainPlayerView, header, left: true, headerView);
            BuildPlayerCard(scene.OpponentPlayerView, header, left: false, headerView);

            // Each card's inner edge is 270 - 220 = 50 from the centre and the disc reaches 60, so
            // it is added after the cards to lie over them.
            var vs = N(header, "VS", new Vector2(0.5f, 0.5f), new Vector2(120, 120));
            var vsDisc = Img(vs, GameArt.Disc, Color.White);
            var vsText = Lbl(N(vs, "Text", new Vector2(0.5f, 0.5f), new Vector2(120, 80)), "VS", 44, Color.White, TextAnchor.MiddleCenter, bold: true);
            headerView.IconVS.Add(vsDisc);
            vs.AddComponent<VsTextView>().Target = vsText;
        }

        /// <summary>
        /// Makes both cards from one description by mirroring x with side, -1 for the left card and
        /// 1 for the right. The avatar goes outwards and the texts inwards: -130 and 80 from the
        /// card's middle on the left, 130 and -80 on the right. The results are written into v, and
        /// the outline goes into headerView's list, so both objects must exist already.
        /// </summary>
        public static void BuildPlayerCard(PlayerCoreView v, Node header, bool left, GameHeaderView headerView)
        {
            float side = left ? -1 : 1;
            var root = N(header, left ? "MainPlayer" : "OpponentPlayer", new Vector2(0.5f, 0.5f), new Vector2(440, 200), new Vector2(side * 270, 0));
            var avatarNode = N(root, "Avatar", new Vector2(0.5f, 0.5f), new Vector2(150, 150), new Vector2(side * 130, 0));
            var ga = avatarNode.AddComponent<GameAvatarView>();
            var outline = Img(N(avatarNode, "Outline", new Vector2(0.5f, 0.5f), new Vector2(164, 164)), GameArt.Disc, Color.White);
            headerView.AvatarOutlines.Add(outline);
            ga.Avatar = WidgetTemplates.BuildAvatar(avatarNode, 150, gameHeader: true);
            // The ring is wider than the outline, 184 against 164, so it shows around it. A dark
            // ring serves as the track, and a second one over it is filled radially as the
            // progress. The whole indicator starts switched off.
            var indicatorNode = N(avatarNode, "ActiveIndicator", new Vector2(0.5f, 0.5f), new Vector2(184, 184));
            var ind = indicatorNode.AddComponent<ActivePlayerIndicatorView>();
            ind.Background = Img(N(indicatorNode, "Background", new Vector2(0.5f, 0.5f), new Vector2(184, 184)), GameArt.Ring, new Color(0, 0, 0, 0.25f));
            ind.Progress = Img(N(indicatorNode, "Progress", new Vector2(0.5f, 0.5f), new Vector2(184, 184)), GameArt.Ring, Color.Hex("#FFC857"));
            ind.Progress.Type = ImageType.Filled; ind.Progress.FillMethod = FillMethod.Radial360; ind.Progress.FillOrigin = 2;
            ga.ActivePlayerIndicator = ind;
            indicatorNode.SetActive(false);
            v.Avatar = ga;
            v.BtnDetails = avatarNode.AddComponent<Button>();
            v.BtnDetails.TargetGraphic = outline;
            // Img leaves pointer hits off, so the outline has to turn them on before it can serve
            // as the press area of the details button.
            outline.RaycastTarget = true;

            float textX = side * -80;
            // Texts are aligned towards the avatar on both cards: on the left they begin next to
            // it, on the right they end next to it.
            var align = left ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight;
            var name = UIBuild.FitOneLine(Lbl(N(root, "Name", new Vector2(0.5f, 0.5f), new Vector2(260, 60), new Vector2(textX, 42)), "", 30, Color.White, align, bold: true), 22);
            name.Node.AddComponent<GamePlayerName>().Target = name;
            v.Name = name;
            var scoreNode = N(root, "Score", new Vector2(0.5f, 0.5f), new Vector2(250, 90), new Vector2(textX, -26));
            var score = scoreNode.AddComponent<ScoreTextView>();
            score.Target = Lbl(scoreNode, "", 76, Color.White, align, bold: true);
            score.MaxScore = 999;
            score.PlaceholderColor = new Color(1, 1, 1, 0.3f);
            // Comes after the target, the maximum and the placeholder colour, so that the first
            // value can be shown with them.
            score.SetScore(0);
            scoreNode.AddComponent<HeaderScoreView>().Score = score;
            v.Score = score;

            var moodNode = N(avatarNode, "Mood", new Vector2(0.5f, 0.5f), new Vector2(76, 76), new Vector2(side * 60, -56));
            var mood = moodNode.AddComponent<EmojiStateView>();
            mood.Target = WidgetTemplates.BuildEmoji(moodNode, 76);
            // The mood is a child of the avatar node, which is a button itself. With its own
            // button and pointer hits turned off, the emoji does not take presses meant for the
            // avatar.
            mood.Target.SelfButton.Interactable = false;
            mood.Target.IVEmoji.RaycastTarget = false;
            mood.EmojiStateChangedAnimation = ViewAnimations.Bounce(moodNode, moodNode.Transform, 1.35f, 0.4f, "MoodBounce");
            v.MoodView = mood;
        }

        // ---------------- the score sheet ----------------

        public static BoardView BuildBoard(Node parent, Vector2 size)
        {
            // The sheet has two halves that must agree row by row: the labels made here and the
            // three columns of cells made by BuildColumn. Both start at the same top and walk down
            // SheetOrder in the same steps, so a change of spacing in one loop has to be repeated
            // in the other, and in the sum at the start of BuildBoardTotals.
            var root = N(parent, "Board", new Vector2(0.5f, 1f), size, Vector2.Zero, new Vector2(0.5f, 1f));
            var board = root.AddComponent<BoardView>();
            Img(N(root, "Shadow", new Vector2(0.5f, 0.5f), size, new Vector2(0, -8)), Shape("card-rounded"), new Color(0, 0, 0, 0.22f), sliced: true);
            board.Background = Img(N(root, "Background", new Vector2(0.5f, 0.5f), size), Shape("card-rounded"), Color.White, sliced: true);

            var band = N(root, "HeaderBand", new Vector2(0.5f, 1f), new Vector2(size.X - 24, HeaderHeight), new Vector2(0, -12), new Vector2(0.5f, 1f));
            var bandImage = Img(band, Shape("button-rounded"), Color.White, sliced: true);
            band.AddComponent<BoardHeaderBandView>().Target = bandImage;

            float top = 12 + HeaderHeight + 8;
            var dividers = new List<Graphic>();
            var labels = N(root, "Labels", new Vector2(0f, 1f), new Vector2(LabelWidth, size.Y), new Vector2(12, 0), new Vector2(0f, 1f));
            float y = top;
            for (int i = 0; i < SheetOrder.Length; i++)
            {
                // Index 6 is ThreeKind, the first box of the lower section, so the band and the
                // divider follow the six upper rows. The band starts at 92 + 6 * 60 = 452, the
                // divider's gap at 510, and the rows go on at 516. The 6 is tied to the content of
                // SheetOrder and appears again in BuildColumn.
                if (i == 6)
                {
                    var bonusLabel = Lbl(N(labels, "BonusLabel", new Vector2(0f, 1f), new Vector2(LabelWidth - 20, BonusHeight), new Vector2(20, -y - BonusHeight / 2), new Vector2(0f, 0.5f)),
                        T(StringID.UpperSection, "Upper section") + " · 63", 28, Color.White, TextAnchor.MiddleLeft, bold: true);
                    Styled(bonusLabel, main: false, label: true);
                    y += BonusHeight;
                    var div = Img(N(root, "Divider", new Vector2(0.5f, 1f), new Vector2(size.X - 40, 3), new Vector2(0, -y - 2)), null, Color.White);
                    dividers.Add(div);
                    y += 6;
                }
                // y is the row's top edge counted downwards, while the node is placed by its
                // middle, hence the extra half height: the first row has y = 92 and sits at -122.
                var row = N(labels, "Row" + SheetOrder[i], new Vector2(0f, 1f), new Vector2(LabelWidth, RowHeight), new Vector2(0, -y - RowHeight / 2), new Vector2(0f, 0.5f));
                var iconNode = N(row, "Icon", new Vector2(0f, 0.5f), new Vector2(50, 50), new Vector2(38, 0));
                var icon = iconNode.AddComponent<CombinationIconView>();
                icon.IVComboIcon = Img(iconNode, null, Color.White);
                icon.Variant = SheetOrder[i];
                var label = Lbl(N(row, "Name", new Vector2(0f, 0.5f), new Vector2(LabelWidth - 80, RowHeight), new Vector2(76, 0), new Vector2(0f, 0.5f)),
                    T(BoxNames[i], BoxFallbacks[i]), 32, Color.White, TextAnchor.MiddleLeft);
                Styled(label);
                y += RowHeight;
            }
            // Must be set before BuildBoardTotals is called, as that method extends this array
            // with its own line.
            board.SectionDividers = dividers.ToArray();

            // Begins where the labels end, at 350 + 12 = 362, and leaves 12 free on the right. On
            // the game's 1030 wide board that makes 1030 - 350 - 24 = 656, or about 218.7 for each
            // column.
            var columnsArea = N(root, "Columns", new Vector2(0f, 1f), new Vector2(size.X - LabelWidth - 24, size.Y), new Vector2(LabelWidth + 12, 0), new Vector2(0f, 1f));
            var columns = new BoardView.BoardColumn[3];
            var containers = new Node[3];
            for (int c = 0; c < 3; c++)
            {
                var container = containers[c] = new Node("Column" + c, columnsArea);
                // The anchors pin each column to its third of the area, and the zero SizeDelta
                // adds nothing to it, so the columns follow the area's width and leave no gap
                // between them.
                container.RectTransform.AnchorMin = new Vector2(c / 3f, 0); container.RectTransform.AnchorMax = new Vector2((c + 1) / 3f, 1);
                container.RectTransform.SizeDelta = Vector2.Zero;
                columns[c] = BuildColumn(container, top);
            }
            board.Columns = columns;
            var fitter = columnsArea.AddComponent<BoardColumnsFitter>();
            fitter.Containers = containers;
            // One probe for each container, at the same index: the column's first cell. With an
            // empty SheetOrder the [0] would throw.
            fitter.Probes = columns.Select(col => col.CombinationCells[0].Node).ToArray();
            return board;
        }

        /// <summary>Under the sheet's last row: bonus, total and weighted total per column, then the player's sum.</summary>
        public static BoardTotalsView BuildBoardTotals(BoardView board, string bonusLabel, string totalLabel, string weightedLabel)
        {
            // Adds up the same walk as BuildBoard: 92 to the first row, thirteen rows, the bonus
            // band with its divider and 14 of air, which gives 950. The 13 is a plain number and
            // has to follow the length of SheetOrder. Three rows and the player's sum take the
            // sheet down to 1230, so the totals need a taller board than the 960 that Build uses.
            float y = 12 + HeaderHeight + 8 + 13 * RowHeight + BonusHeight + 6 + 14;
            var root = board.Node;
            var view = root.AddComponent<BoardTotalsView>();
            // Lies at 950 - 7 = 943, the middle of the gap between the last box, which ends at
            // 936, and the first row of totals.
            var divider = Img(N(root, "TotalsDivider", new Vector2(0.5f, 1f), new Vector2(root.RectTransform.Rect.Width - 40, 3), new Vector2(0, -y + 7)), null, Color.White);
            // Joins the array that BuildBoard filled, so code that goes through the section
            // dividers reaches this line too.
            board.SectionDividers = board.SectionDividers.Append(divider).ToArray();
            // Finds each column's container as the parent of its first cell. This holds only while
            // BuildCell makes the cell a direct child of the container; a node put in between
            // would send the totals to the wrong parent.
            var containers = board.Columns.Select(c => c.CombinationCells[0].Node.Parent).ToArray();
            Text[] RowOf(string name, string label, float rowY, bool bold, out Node labelNode)
            {
                // The label hangs on the board itself, so its x of 32 is made up of the label
                // side's offset of 12 and the bonus label's indent of 20, which puts both on one
                // line.
                labelNode = N(root, name + "Label", new Vector2(0f, 1f), new Vector2(LabelWidth - 20, RowHeight), new Vector2(32, -rowY - RowHeight / 2), new Vector2(0f, 0.5f));
                // A row that is not bold gets the label flag, which here is just the bonus row.
                // The values below are bold in all three rows.
                Styled(Lbl(labelNode, label, 32, Color.White, TextAnchor.MiddleLeft, bold), main: true, label: !bold);
                var values = new Text[containers.Length];
                // Row gives each value the same inset and height as a cell of that column, so the
                // figures stand exactly under the boxes.
                for (int c = 0; c < containers.Length; c++)
                    values[c] = Styled(Lbl(Row(containers[c], name + c, rowY, RowHeight), "", 34, Color.White, TextAnchor.MiddleCenter, bold: true)).Target;
                return values;
            }
            view.BonusValues = RowOf("Bonus", bonusLabel, y, false, out _);
            // y is raised inside the argument, before the call uses it: 950 for the bonus, 1010
            // for the total and 1070 for the weighted row. The order of these calls is therefore
            // the order on the sheet.
            view.TotalValues = RowOf("Total", totalLabel, y += RowHeight, true, out _);
            view.WeightedValues = RowOf("Weighted", weightedLabel, y += RowHeight, true, out var weightedLabelNode);
            // Collects the three value nodes and the label node, so the row can be handled as one
            // unit. RowOf returns just the values, which is why the label comes through its out
            // parameter.
            view.WeightedRow = view.WeightedValues.Select(t => t.Node).Append(weightedLabelNode).ToArray();
            // y becomes 1130 here, the end of the weighted row. The 80 tall box is centred 60
            // below that, from 1150 to 1230, which leaves 20 of air above it.
            var grand = N(root, "GrandTotal", new Vector2(0.5f, 1f), new Vector2(root.RectTransform.Rect.Width - 60, 80), new Vector2(0, -(y += RowHeight) - 60));
            view.GrandTotal = Styled(Lbl(grand, "", 44, Color.White, TextAnchor.MiddleRight, bold: true)).Target;
            return view;
        }

        /// <summary>
        /// Fills one column from the top down and returns its views. CombinationCells follows
        /// SheetOrder, so index i is box i. The top passed in is the upper edge of the first row,
        /// the same one the labels start from; the column does not look at the labels, it only
        /// repeats their steps.
        /// </summary>
        static BoardView.BoardColumn BuildColumn(Node container, float top)
        {
            var column = new BoardView.BoardColumn();
            var descNode = new Node("Header", container);
            // Spans the column's width and repeats the 12 offset and the height of the header
            // band, so the column's name lies on the band that BuildBoard drew behind it.
            descNode.RectTransform.AnchorMin = new Vector2(0, 1); descNode.RectTransform.AnchorMax = new Vector2(1, 1);
            descNode.RectTransform.Pivot = new Vector2(0.5f, 1f);
            descNode.RectTransform.SizeDelta = new Vector2(0, HeaderHeight);
            descNode.RectTransform.AnchoredPosition = new Vector2(0, -12);
            var desc = descNode.AddComponent<BoardColumnDescriptionView>();
            desc.TVColumnName = Lbl(Stretched(descNode, "Name", 4, 6, 4, 0), "", 36, Color.White, TextAnchor.MiddleCenter, bold: true);
            // The highlight is a bar 8 tall across the middle 60 % of the column, from 0.2 to 0.8.
            // It starts switched off, and the pair of animations made from it goes to the
            // description view.
            var light = new Node("Light", descNode);
            light.RectTransform.AnchorMin = new Vector2(0.2f, 0); light.RectTransform.AnchorMax = new Vector2(0.8f, 0);
            light.RectTransform.SizeDelta = new Vector2(0, 8); light.RectTransform.AnchoredPosition = new Vector2(0, 10);
            desc.Light = Img(light, Shape("button-pill"), Color.White, sliced: true);
            var (hin, hout) = ViewAnimations.FadeScale(descNode, light, 0.2f, 0.6f, "Highlight");
            desc.HightlightEnterAnimation = hin; desc.HightlightExitAnimation = hout;
            light.SetActive(false);
            column.ColumnDescriptions = new[] { desc };

            var cells = new List<BoardCellView>();
            float y = top;
            for (int i = 0; i < SheetOrder.Length; i++)
            {
                // Must match the same branch in BuildBoard: the band, plus 6 for the divider,
                // which is drawn once across the board and not here.
                if (i == 6)
                {
                    column.BonusCell = BuildBonusCell(container, y);
                    y += BonusHeight + 6;
                }
                cells.Add(BuildCell(container, SheetOrder[i], y));
                y += RowHeight;
            }
            column.CombinationCells = cells.ToArray();
            return column;
        }

        /// <summary>
        /// Creates a child that fills its parent apart from the insets, given as left, bottom,
        /// right, top. A negative inset reaches beyond the parent: 0, -8, 0, 8 keeps the size and
        /// moves the node 8 down, which is how BuildGameButton makes its shadow.
        /// </summary>
        public static Node Stretched(Node parent, string name, float l, float b, float r, float t)
        {
            var n = new Node(name, parent);
            n.RectTransform.Stretch(l, b, r, t);
            return n;
        }

        /// <summary>
        /// A strip across the column, given by the top edge and height of its slot. It is 10
        /// narrower and 6 shorter than the slot, which leaves gaps between neighbours: y = 92 and
        /// height 60 give a node 54 tall centred at -122, from 95 to 149, and the next one starts
        /// at 155.
        /// </summary>
        static Node Row(Node container, string name, float y, float height)
        {
            var n = new Node(name, container);
            n.RectTransform.AnchorMin = new Vector2(0, 1); n.RectTransform.AnchorMax = new Vector2(1, 1);
            n.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
            n.RectTransform.SizeDelta = new Vector2(-10, height - 6);
            n.RectTransform.AnchoredPosition = new Vector2(0, -y - height / 2);
            return n;
        }

        /// <summary>
        /// One box of a column, with three looks stacked in the same place. The looks ignore the
        /// pointer, so an invisible image on the cell itself takes the presses, whichever look is
        /// showing.
        /// </summary>
        static BoardCellView BuildCell(Node container, UICombination box, float y)
        {
            var node = Row(container, "Cell" + box, y, RowHeight);
            var hit = Img(node, null, Color.Clear, raycast: true);
            var cell = node.AddComponent<BoardCellView>();
            cell.CombinationTarget = box;
            cell.SelfButton = node.AddComponent<Button>();
            cell.SelfButton.TargetGraphic = hit;
            // The last two arguments are bold and visible, so Normal alone is showing at first.
            // The looks differ in how solid the chip is and in the weight of the figure.
            cell.States = new[]
            {
                BuildState(cell, node, BoardCellView.CellState.Normal, 0.10f, false, true),
                BuildState(cell, node, BoardCellView.CellState.Selected, 1f, true, false),
                BuildState(cell, node, BoardCellView.CellState.Confirmed, 0.14f, true, false),
            };
            return cell;
        }

        /// <summary>
        /// Builds one look of a cell, a chip behind a value text, with its own pair of animations.
        /// Selected grows in from 0.8; the other states pass 1, which leaves a plain fade. The
        /// chip's alpha is painted on the image and also kept as BackgroundAlpha, so the two have
        /// to stay equal.
        /// </summary>
        static BoardCellView.StateView BuildState(BoardCellView cell, Node node, BoardCellView.CellState state, float chipAlpha, bool bold, bool visible)
        {
            var look = Stretched(node, state.ToString(), 0, 0, 0, 0);
            var chip = Img(Stretched(look, "Chip", 0, 0, 0, 0), Shape("button-rounded"), Color.White.WithAlpha(chipAlpha), sliced: true);
            var text = Lbl(Stretched(look, "Value", 0, 0, 0, 0), "", 36, Color.White, TextAnchor.MiddleCenter, bold);
            var (enter, exit) = ViewAnimations.FadeScale(node, look, 0.14f, state == BoardCellView.CellState.Selected ? 0.8f : 1f, state.ToString());
            // Three records of visibility must agree from the start: the node's active flag, the
            // group's alpha and IsVisible below. The CanvasGroup comes from the FadeScale call
            // above, so these lines cannot move in front of it.
            look.SetActive(visible);
            look.GetComponent<CanvasGroup>().Alpha = visible ? 1f : 0f;
            return new BoardCellView.StateView
            {
                Value = text, State = state, Background = new Graphic[] { chip }, EnterAnimation = enter, ExitAnimation = exit,
                IsVisible = visible, BackgroundAlpha = chipAlpha,
            };
        }

        /// <summary>
        /// Stacks the track, the fill, the running sum and the plate with the +35, which covers the
        /// others while it is shown. The fill has the same insets as the track, so a FillAmount of
        /// 1 covers it fully; it starts at 0 to agree with the text.
        /// </summary>
        static BonusCellView BuildBonusCell(Node container, float y)
        {
            var node = Row(container, "Bonus", y, BonusHeight);
            var view = node.AddComponent<BonusCellView>();
            var track = Img(Stretched(node, "Track", 8, 10, 8, 10), Shape("button-pill"), Color.White.WithAlpha(0.25f), sliced: true);
            var fillNode = Stretched(node, "Fill", 8, 10, 8, 10);
            view.Progress = Img(fillNode, Shape("card"), Color.White.WithAlpha(0.55f));
            view.Progress.Type = ImageType.Filled; view.Progress.FillMethod = FillMethod.Horizontal; view.Progress.FillAmount = 0;
            // The sum is read over its own bar: in the text colour, not the bar's.
            view.TVCurrentValue = Lbl(Stretched(node, "Value", 0, 0, 0, 0), "0", 30, Color.White, TextAnchor.MiddleCenter, bold: true);
            Styled(view.TVCurrentValue);
            var done = Stretched(node, "Completed", 4, 4, 4, 4);
            var doneBg = Img(done, Shape("button-pill"), Color.White, sliced: true);
            var doneText = Lbl(Stretched(done, "Bonus", 0, 0, 0, 0), "+35", 30, Color.White, TextAnchor.MiddleCenter, bold: true);
            doneText.Node.AddComponent<OnCellTextView>().Target = doneText;
            // Splits the graphics by state: track and fill for the running bar, the plate for the
            // completed one. The two texts are left out because they have style views of their
            // own.
            view.NormalContent = new Graphic[] { track, view.Progress };
            view.ConfirmedContent = new Graphic[] { doneBg };
            var (cin, cout) = ViewAnimations.FadeScale(node, done, 0.3f, 0.6f, "Completed");
            view.CompletedStateAnimations = new BonusCellView.StateAnimations { EnterAnimation = cin, ExitAnimation = cout };
            done.SetActive(false);
            return view;
        }

        // ---------------- dice and controls ----------------

        public static PlayerControllsView BuildPlayerControls(Node area, string name, bool playable)
        {
            // The view and the owner of its animations sit on this root, and just the content
            // below it is switched, so hiding the controls does not switch off the component that
            // has to show them again.
            var root = Stretched(area, name, 0, 0, 0, 0);
            var view = root.AddComponent<PlayerControllsView>();
            var content = view.Content = Stretched(root, "Content", 0, 0, 0, 0);
            var (enter, exit) = ViewAnimations.FadeScale(root, content, 0.25f, 0.94f, "Controls");
            view.EnterAnimation = enter; view.ExitAnimation = exit;

            // The dice take 230 at the top of the area and the buttons 150 at the bottom, each 10
            // from the edge. In the 420 tall area of the game that leaves 20 between them.
            var diceArea = N(content, "Dice", new Vector2(0.5f, 1f), new Vector2(1000, 230), new Vector2(0, -10), new Vector2(0.5f, 1f));
            view.DicesCombination = BuildDiceRow(diceArea);
            var controlsNode = N(content, "Buttons", new Vector2(0.5f, 0f), new Vector2(1000, 150), new Vector2(0, 10), new Vector2(0.5f, 0f));
            view.GameControlls = BuildControls(controlsNode, playable);
            view.Playable = playable;
            // Comes after the dice, the buttons and Playable are set, so that the refresh covers
            // them all, and before the content is switched off.
            view.Invalidate();
            content.SetActive(false);
            content.GetComponent<CanvasGroup>().Alpha = 0f;
            return view;
        }

        /// <summary>
        /// Side of a die and the space to the next, a step of 194. Five dice take 5 * 172 + 4 * 22
        /// = 948 of the 1000 wide row. The held frame is 1.12 times the die, about 193, so the
        /// frames of two neighbours just fit; a smaller gap would make them overlap.
        /// </summary>
        const float DieSize = 172f, DieGap = 22f;

        static DicesCombinationView BuildDiceRow(Node area)
        {
            var row = area.AddComponent<DicesCombinationView>();
            var tray = Img(Stretched(area, "Tray", 0, 0, 0, 0), Shape("card-rounded"), Color.White.WithAlpha(0.16f), sliced: true);
            row.Content = new Graphic[] { tray };
            row.Dices = new DiceView[5];
            for (int i = 0; i < 5; i++)
            {
                // Centres the five dice on the row: index 2 lies at 0, the outer two at -388 and
                // 388.
                float x = (i - 2) * (DieSize + DieGap);
                row.Dices[i] = BuildDie(area, i, new Vector2(x, 0));
            }
            return row;
        }

        /// <summary>
        /// Assembles a die from back to front: press area, slot, held frame, body and the clearing
        /// sparks. All but the body's own pictures hang directly on the die's node, so switching
        /// the body off leaves the slot and the press area in place.
        /// </summary>
        static DiceView BuildDie(Node parent, int index, Vector2 position)
        {
            var node = N(parent, "Die" + (index + 1), new Vector2(0.5f, 0.5f), new Vector2(DieSize, DieSize), position);
            var hit = Img(node, null, Color.Clear, raycast: true);
            var die = node.AddComponent<DiceView>();
            die.SelfButton = node.AddComponent<Button>();
            die.SelfButton.TargetGraphic = hit;
            die.IndicatorPlacement = Img(N(node, "Slot", new Vector2(0.5f, 0.5f), new Vector2(DieSize * 1.02f, DieSize * 0.5f), new Vector2(0, -DieSize * 0.42f)), GameArt.Slot, Color.White);
            die.PlayableColor = new Color(1, 1, 1, 0.55f);
            die.NonPlayableColor = new Color(1, 1, 1, 0.3f);

            var frozen = N(node, "Held", new Vector2(0.5f, 0.5f), new Vector2(DieSize * 1.12f, DieSize * 1.12f));
            var frozenImage = Img(frozen, GameArt.HeldFrame, Color.White);
            frozen.AddComponent<HeldMarkView>().Target = frozenImage;
            die.IndicatorFrozen = frozenImage;
            // The frame closes in on the die: it fades in from 1.25 times its size. The second
            // half of the pair serves for letting the die go.
            var (fin, fout) = ViewAnimations.FadeScale(node, frozen, 0.18f, 1.25f, "Frozen");
            die.OnFrozenAnimation = fin; die.OnMeltAnimation = fout;
            frozen.SetActive(false);

            // Holds the 3D and the 2D picture of the die in the same place, and DiceView gets
            // both. Showing and scaling act on the body, so they apply to whichever picture is in
            // use.
            var body = die.Body = N(node, "Body", new Vector2(0.5f, 0.5f), new Vector2(DieSize, DieSize));
            var node3d = N(body, "Dice3D", new Vector2(0.5f, 0.5f), new Vector2(DieSize * 0.8f, DieSize * 0.8f));
            var renderer = node3d.AddComponent<MeshRenderer>();
            renderer.Mesh = DiceModel.Mesh;
            var d3 = node3d.AddComponent<DiceView3D>();
            d3.DiceRenderer = renderer;
            die.Dice3D = d3;
            var face = N(body, "Dice2D", new Vector2(0.5f, 0.5f), new Vector2(DieSize, DieSize));
            var d2 = face.AddComponent<DiceView2D>();
            d2.IVCurrentSide = Img(face, null, Color.White);
            die.Dice2D = d2;

            // The body ends up switched off below, so entering takes two animations: one that
            // turns it on and one that scales it from 0.4 to full size. The start scale is given
            // explicitly, so the pop does not depend on the scale the body happens to have. The
            // node lies beside the body and not inside it, so it stays active while the body is
            // off.
            var enterNode = new Node("Enter", node);
            var enter = enterNode.AddComponent<AnimationGroup>();
            var on = enterNode.AddComponent<ContentSwitchAnimation>();
            on.Target = body; on.ShowAtStart = true; on.Curve = ViewAnimations.Ease(0.01f);
            var pop = enterNode.AddComponent<ScaleAnimation>();
            pop.Target = body.Transform;
            pop.AnimationParams.OverrideStartScale = true; pop.AnimationParams.StartScale = new Vector3(0.4f, 0.4f, 1);
            pop.AnimationParams.EndScale = Vector3.One;
            pop.Curve = ViewAnimations.Pop(0.22f);
            enter.AnimationsList.Add(on); enter.AnimationsList.Add(pop);
            die.OnEnterAnimation = enter;

            var vfxNode = N(node, "ClearVFX", new Vector2(0.5f, 0.5f), new Vector2(DieSize, DieSize));
            var vfx = vfxNode.AddComponent<ParticleSystem>();
            vfx.Sprite = GameArt.Spark; vfx.BurstCount = 14; vfx.Lifetime = 0.45f; vfx.MinSpeed = 160; vfx.MaxSpeed = 380;
            // The seed follows the index, 11 to 15, so the five dice do not burst in the same
            // pattern.
            vfx.StartSize = 34; vfx.EndSize = 8; vfx.Gravity = 200; vfx.Seed = 11 + index;
            vfx.StartColor = Color.White.WithAlpha(0.9f);
            die.VFXClear = vfx;

            body.SetActive(false);
            return die;
        }

        /// <summary>
        /// Creates all four buttons at once and describes every turn situation as a set of places
        /// for them, so a change of state moves and hides buttons instead of creating new ones. The
        /// roll count and the two prices are starting texts; the arrays filled below give the view
        /// access to them.
        /// </summary>
        static GameControllsView BuildControls(Node area, bool playable)
        {
            var view = area.AddComponent<GameControllsView>();
            view.BtnPlay = BuildGameButton(area, "BtnPlay", T(StringID.Play, "Play"), GameArt.Play, null);
            view.BtnRoll = BuildGameButton(area, "BtnRoll", T(StringID.Roll, "Roll"), null, null);
            view.BtnBonusRoll = BuildGameButton(area, "BtnBonusRoll", T(StringID.BonusRoll, "Bonus roll"), null, "50");
            view.BtnReRoll = BuildGameButton(area, "BtnReRoll", T(StringID.RestartTurn, "Restart turn"), GameArt.Refresh, "100");
            var rolls = new Node("RollsRemains", view.BtnRoll.Node);
            rolls.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(74, 74), new Vector2(-54, 0));
            var badge = Img(rolls, GameArt.Disc, Color.White.WithAlpha(0.25f));
            var rollsText = Lbl(Stretched(rolls, "Value", 0, 0, 0, 0), "3", 40, Color.White, TextAnchor.MiddleCenter, bold: true);
            view.TVRollsRemains = new[] { rollsText };
            // The prices are found by node name, and BuildGameButton creates that node only when
            // it gets a price. Renaming it there, or passing null above, makes this lookup fail.
            view.TVBonusRollPrice = new[] { view.BtnBonusRoll.Node.FindDeep("Price").GetComponent<Text>() };
            view.TVReRollPrice = new[] { view.BtnReRoll.Node.FindDeep("Price").GetComponent<Text>() };
            // The count joins the roll button's contents in both lists, so it takes on the same
            // state colours as the label. The badge behind it is not added and keeps its faint
            // white.
            view.BtnRoll.PlayableContent = view.BtnRoll.PlayableContent.Concat(new Graphic[] { rollsText }).ToArray();
            view.BtnRoll.NonPlayableContent = view.BtnRoll.NonPlayableContent.Concat(new Graphic[] { rollsText }).ToArray();

            // Two halves of 480 at 252 left and right of the centre each cover 12 to 492, so 24 is
            // left between them and the pair stays inside the 1000 wide area. A button shown alone
            // is 620 wide and centred.
            var wide = new Vector2(620, 140); var half = new Vector2(480, 140);
            var centre = Vector2.Zero; var left = new Vector2(-252, 0); var right = new Vector2(252, 0);
            // One button's entry in a set. It opens from 60 % of its final width at full height,
            // 288 to 480 or 372 to 620, and does not travel, since the start and end positions are
            // equal.
            GameControllsView.GameButtonStateProperties P(bool visible, Vector2 size, Vector2 pos) => new GameControllsView.GameButtonStateProperties
            { Visible = visible, StartSize = new Vector2(size.X * 0.6f, size.Y), EndSize = size, StartPosition = pos, EndPosition = pos };
            var hidden = P(false, half, centre);
            // Each set describes all four buttons, so one that was showing before is hidden
            // explicitly. Roll, Bonus roll and Restart turn share the left place, and a set shows
            // at most one of them there, with Play on the right. Hidden buttons are given the half
            // size and the side they have in a pair.
            view.RollStateProperties = new GameControllsView.GameControllsStateProperties { BtnRollState = P(true, wide, centre), BtnPlayState = P(false, half, right), BtnBonusRollState = P(false, half, left), BtnReRollState = P(false, half, left) };
            view.RollnPlayStateProperties = new GameControllsView.GameControllsStateProperties { BtnRollState = P(true, half, left), BtnPlayState = P(true, half, right), BtnBonusRollState = P(false, half, left), BtnReRollState = P(false, half, left) };
            view.BonusRollnPlayStateProperties = new GameControllsView.GameControllsStateProperties { BtnRollState = P(false, half, left), BtnPlayState = P(true, half, right), BtnBonusRollState = P(true, half, left), BtnReRollState = P(false, half, left) };
            view.ReRollnPlayStateProperties = new GameControllsView.GameControllsStateProperties { BtnRollState = P(false, half, left), BtnPlayState = P(true, half, right), BtnBonusRollState = P(false, half, left), BtnReRollState = P(true, half, left) };
            view.PlayStateProperties = new GameControllsView.GameControllsStateProperties { BtnRollState = P(false, half, left), BtnPlayState = P(true, wide, centre), BtnBonusRollState = P(false, half, left), BtnReRollState = P(false, half, left) };
            // Rises past its goal to 1.04 at 0.18 and settles at 1 by 0.26, a small overshoot as a
            // button opens. The last key has to stay at 1 for a button to end at its exact size
            // and place.
            view.Curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(0.18f, 1.04f), new Keyframe(0.26f, 1f));
            // The first layout is put in place at once, not animated.
            bool wasActive = area.ActiveSelf;
            // SetState needs the sets and the curve from above, so it comes after them, and it
            // runs while the area is off. The remembered flag is put back afterwards instead of a
            // plain true, so an area that was off remains off.
            area.SetActive(false);
            view.SetState(GameControllsView.GameControllsState.Roll);
            area.SetActive(wasActive);
            area.AddComponent<GameButtonsPalette>().Controls = view;
            view.SetPlayable(playable);
            return view;
        }

        /// <summary>
        /// Builds a button in the half size. The sets in BuildControls resize it, so its parts are
        /// stretched over it or anchored to its edges. Icon and price are optional, and null leaves
        /// out their nodes.
        /// </summary>
        static GameButtonView BuildGameButton(Node parent, string name, string label, Sprite icon, string price)
        {
            var node = N(parent, name, new Vector2(0.5f, 0.5f), new Vector2(480, 140));
            var b = node.AddComponent<GameButtonView>();
            b.Shadow = Img(Stretched(node, "Shadow", 0, -8, 0, 8), Shape("button-rounded"), new Color(0, 0, 0, 0.3f), sliced: true);
            b.Background = Img(Stretched(node, "Background", 0, 0, 0, 0), Shape("button-rounded"), Color.White, sliced: true, raycast: true);
            // The insets leave a lighter band in the upper half: 140 - 70 - 8 = 62 tall, starting
            // 8 below the top.
            b.LightTop = Img(Stretched(node, "LightTop", 10, 70, 10, 8), Shape("button-pill"), Color.White.WithAlpha(0.18f), sliced: true);
            b.SelfButton = node.AddComponent<Button>();
            b.SelfButton.TargetGraphic = b.Background;
            b.SelfButton.DisabledColor = Color.White; // the state colourings paint the disabled look
            // One look for both: the opponent's buttons show the same labels in the display-only colours.
            var playable = Stretched(node, "Look", 0, 0, 0, 0);
            var text = Lbl(Stretched(playable, "Label", 30, 0, 30, 0), label, 46, Color.White, TextAnchor.MiddleCenter, bold: true);
            // Translations differ in length, so the text may shrink from 46 to no less than 26 to
            // fit its box.
            text.ResizeTextForBestFit = true; text.ResizeTextMinSize = 26; text.ResizeTextMaxSize = 46;
            // Gathers the graphics that are coloured by state: the label, the icon and the price.
            // The coin is not added, so it keeps the colours of its sprite.
            var content = new List<Graphic> { text };
            if (icon != null)
            {
                var ic = Img(N(playable, "Icon", new Vector2(0f, 0.5f), new Vector2(56, 56), new Vector2(54, 0)), icon, Color.White);
                content.Add(ic);
                text.RectTransform.Stretch(80, 0, 30, 0);
            }
            if (price != null)
            {
                // Lifts the label's lower edge to 52, which makes room for the line with the coin
                // and the price beneath it.
                text.RectTransform.Stretch(30, 52, 30, 6);
                var coin = N(playable, "Coin", new Vector2(0.5f, 0f), new Vector2(40, 40), new Vector2(-46, 36));
                Img(coin, Resources.Load<Sprite>("VeskCoins/coin"), Color.White);
                var pt = Lbl(N(playable, "Price", new Vector2(0.5f, 0f), new Vector2(140, 44), new Vector2(30, 36)), price, 36, Color.White, TextAnchor.MiddleCenter, bold: true);
                content.Add(pt);
            }
            // The same graphics in two separate arrays, so either list can be extended or replaced
            // without touching the other, as BuildControls does for the roll button.
            b.PlayableContent = content.ToArray();
            b.NonPlayableContent = content.ToArray();
            return b;
        }

        /// <summary>
        /// The root spans the layer, and Content is the part that moves. The trail is a sibling of
        /// Content and gets it as its target, because inside it the trail would be carried along;
        /// being added first, it is drawn behind the die. The projectile starts switched off, and
        /// the landing sparks have a switch of their own.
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
            // The start point is the middle of the dice row, counted from the frame's bottom. The
            // controls area ends at 150 + 420 = 570, and the row hangs 10 below that and is 230
            // tall, so its middle is at 570 - 10 - 115 = 445. Less half the design height this
            // gives -515 from the centre, which canvas and frame share. Moving the controls area
            // or the dice row means changing the 445.
            var root = N(canvas, "ScoreProjectile", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, 445 - DesignSize.Y / 2));
            var manager = root.AddComponent<ScoreProjectileManager>();
            manager.SpawnPoint = root;
            manager.FlyTime = 0.45f; manager.LaunchTime = 0.15f;
            var node = N(root, "Projectile", new Vector2(0.5f, 0.5f), new Vector2(220, 110));
            var view = node.AddComponent<ScoreProjectileView>();
            // PillLook writes straight into the view through its out parameters. C# allows that
            // for fields but not for properties, so these three have to remain fields.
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
            // The button goes into the frame, on the line of the top bar's buttons, while the
            // panel goes onto the canvas after the animation layer, so that its dim covers the
            // whole window and lies over the sheet and the dice.
            var btnNode = N(frame, "ChatButton", new Vector2(0f, 1f), new Vector2(110, 110), new Vector2(235, -75));
            var btn = btnNode.AddComponent<ChatPannelButton>();
            var content = Stretched(btnNode, "Content", 0, 0, 0, 0);
            btn.EnterAnimationTarget = content;
            btn.Background = Img(content, GameArt.Disc, Color.White, raycast: true);
            btn.Icon = Img(N(content, "Icon", new Vector2(0.5f, 0.5f), new Vector2(64, 64)), GameArt.Chat, Color.White);
            btn.SelfButton = btnNode.AddComponent<Button>();
            btn.SelfButton.TargetGraphic = btn.Background;
            var (bin, bout) = ViewAnimations.FadeScale(btnNode, content, 0.2f, 0.5f, "ChatButton");
            btn.EnterAnimation = bin; btn.ExitAnimation = bout;
            content.SetActive(false);
            content.GetComponent<CanvasGroup>().Alpha = 0f;

            var panelRoot = Stretched(canvas, "ChatPannel", 0, 0, 0, 0);
            var panel = panelRoot.AddComponent<ChatPannelView>();
            var pc = panel.Content = Stretched(panelRoot, "Content", 0, 0, 0, 0);
            // Takes the presses that fall outside the card. The card's background in front of it
            // takes presses as well, so a touch on the card does not count as one on the dim.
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
            // This tab has no text and gets an icon instead. With a width of 260 the two tabs
            // cover -360 to -100 and -70 to 190, which leaves 30 between them.
            panel.BtnMessages = TabButton(card, "", new Vector2(60, -60));
            Img(N(panel.BtnMessages.Node, "Icon", new Vector2(0.5f, 0.5f), new Vector2(56, 56)), GameArt.Chat, Color.Black.WithAlpha(0.75f));
            // Emoji and messages fill the same 920 × 590 space, and the top inset of 130 keeps it
            // below the tabs. Messages is switched off, so the panel starts on emoji. Five emoji
            // with their gaps take 780 of the width; a sixth would need 940.
            var emoji = panel.ContainerEmoji = Stretched(card, "Emoji", 40, 40, 40, 130);
            var eg = emoji.AddComponent<GridLayoutGroup>(); eg.CellSize = new Vector2(140, 140); eg.Spacing = new Vector2(20, 20); eg.ChildAlignment = TextAnchor.UpperCenter;
            var messages = panel.ContainerMessages = Stretched(card, "Messages", 40, 40, 40, 130);
            // Two messages and the gap take 900 of the 920 available. The cell has the size of the
            // node made by BuildMessagePreview, as the emoji cell has the size passed to
            // BuildEmoji, so change each pair together.
            var mg = messages.AddComponent<GridLayoutGroup>(); mg.CellSize = new Vector2(440, 96); mg.Spacing = new Vector2(20, 18); mg.ChildAlignment = TextAnchor.UpperCenter;
            messages.SetActive(false);
            panel.EmojiViewRef = WidgetTemplates.BuildEmoji(pc, 140);
            panel.EmojiViewRef.Node.SetActive(false);
            panel.MessagePreviewViewRef = BuildMessagePreview(pc);
            panel.MessagePreviewViewRef.Node.SetActive(false);
            // Links the panel to its opening button, which hangs in a different branch of the
            // tree.
            panel.BtnOpen = btn;
            var (pin, pout) = ViewAnimations.FadeScale(panelRoot, pc, 0.22f, 0.96f, "ChatPannel");
            panel.EnterAnimation = pin; panel.ExitAnimation = pout;
            pc.SetActive(false);
            pc.GetComponent<CanvasGroup>().Alpha = 0f;
            scene.ChatPannel = panel;

            // Covers 380 to 580 below the frame's top, where the sheet begins. It is added after
            // the board, so the bubbles are drawn over it.
            var flowNode = N(frame, "ChatFlow", new Vector2(0.5f, 1f), new Vector2(1030, 200), new Vector2(0, -380), new Vector2(0.5f, 1f));
            var flow = flowNode.AddComponent<ChatFlowView>();
            flow.MessagesContainer = Stretched(flowNode, "Messages", 0, 0, 0, 0);
            flow.LeftMessageRef = BuildBubble(flowNode, left: true);
            flow.RightMessageRef = BuildBubble(flowNode, left: false);
            scene.ChatFlow = flow;
        }

        /// <summary>
        /// The centre is 60 in from the card's top right corner, which puts the button on one line
        /// with the tabs, also 60 below the top.
        /// </summary>
        static Button RoundCloseButton(Node card)
        {
            var n = N(card, "BtnClose", new Vector2(1f, 1f), new Vector2(90, 90), new Vector2(-60, -60));
            var bg = Img(n, GameArt.Disc, Color.Black.WithAlpha(0.08f), raycast: true);
            Styled(Lbl(Stretched(n, "X", 0, 0, 0, 0), "×", 60, Color.Black.WithAlpha(0.6f)));
            var b = n.AddComponent<Button>(); b.TargetGraphic = bg;
            return b;
        }

        /// <summary>
        /// The label becomes part of the node's name, so the name changes with the language, and
        /// with an empty label it is just Tab. Keep the returned Button instead of looking the node
        /// up.
        /// </summary>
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
        /// Makes a bubble for either side by mirroring the anchor and the offset: 420 wide around
        /// 240 leaves 30 to its own edge. The bubble and the look inside it are both switched off,
        /// so both have to be on before anything shows.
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
            // A third animation besides the pair: it changes the alpha alone. It targets the
            // CanvasGroup that FadeScale put on the look, so it has to be built after that call.
            // Its node hangs on the bubble and not on the look, so switching the look off leaves
            // it active.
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

        /// <summary>
        /// Toasts appear around 600 above the frame's bottom, across the lower edge of the sheet at
        /// 575. The console is added to the frame after the board and the controls, so they lie
        /// over both.
        /// </summary>
        static void BuildConsole(GameScene scene, Node frame)
        {
            var root = N(frame, "Console", new Vector2(0.5f, 0f), new Vector2(900, 100), new Vector2(0, 600));
            var messager = root.AddComponent<ConsoleMessager>();
            messager.SpawnPoint = Stretched(root, "Spawn", 0, 0, 0, 0);
            messager.MaxMessages = 2;
            var toast = N(root, "Toast", new Vector2(0.5f, 0.5f), new Vector2(640, 96));
            var view = toast.AddComponent<ConsoleMessageView>();
            // MessageText is a TextArray and not a single Text, so the pill's text comes out into
            // a local variable and is wrapped in an array of one.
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
            // The visible layers go into this inner node, while the caller's view stays on the
            // outer one. The node's size sets the pill's width and textInset is taken off on both
            // sides: a toast of 640 with an inset of 20 leaves 600 for the text.
            var look = Stretched(node, "Look", 0, 0, 0, 0);
            shadow = Img(Stretched(look, "Shadow", 0, -6, 0, 6), Shape("button-pill"), new Color(0, 0, 0, 0.3f), sliced: true);
            backgroundImage = Img(Stretched(look, "Background", 0, 0, 0, 0), Shape("button-pill"), background, sliced: true);
            text = Lbl(Stretched(look, "Text", textInset, 0, textInset, 0), "", textSize, Color.White, TextAnchor.MiddleCenter, bold: true);
            var animations = ViewAnimations.FadeScale(node, look, seconds, fromScale, name);
            look.SetActive(false);
            look.GetComponent<CanvasGroup>().Alpha = 0f;
            node.SetActive(false);
            return animations;
        }

        /// <summary>
        /// Builds the celebration and returns the group that plays it. scene may be null: the group
        /// is then stored nowhere, and the caller has to keep the returned one.
        /// </summary>
        public static AnimationGroup BuildKavlo(GameScene scene, Node frame)
        {
            var root = N(frame, "Kavlo", new Vector2(0.5f, 0.5f), new Vector2(900, 300), new Vector2(0, -80));
            var kavlo = root.AddComponent<KavloView>();
            var look = Stretched(root, "Look", 0, 0, 0, 0);
            var text = Lbl(Stretched(look, "Text", 0, 0, 0, 0), "KAVLO!", 150, Color.Hex("#FFC857"), TextAnchor.MiddleCenter, bold: true);
            var outline = text.Node.AddComponent<Outline>();
            outline.EffectColor = Color.Hex("#7A3B00"); outline.EffectDistance = new Vector2(5, 5);
            // Hangs on the root and not on the look, so pieces that are still falling do not
            // vanish when the look is switched off.
            var confettiNode = N(root, "Confetti", new Vector2(0.5f, 0.5f), new Vector2(10, 10));
            var confetti = confettiNode.AddComponent<ParticleSystem>();
            confetti.Sprite = GameArt.Confetti; confetti.BurstCount = 60; confetti.Lifetime = 1.2f; confetti.MinSpeed = 500; confetti.MaxSpeed = 1100;
            confetti.StartSize = 34; confetti.EndSize = 20; confetti.Gravity = 1400; confetti.Drag = 0.35f;
            confetti.Palette = new[] { Color.Hex("#FFC857"), Color.Hex("#E8A33D"), Color.Hex("#4C8DFF"), Color.Hex("#2FB8A6"), Color.Hex("#F25F5C"), Color.White };
            confetti.EndColor = Color.White.WithAlpha(0.2f);

            var node = new Node("OnKavloAnimation", root);
            var group = node.AddComponent<AnimationGroup>();
            // The look starts switched off, so the group needs this switch for the pop to be seen.
            // The pop scales the text from 0.2 to full size. The second switch has ShowAtStart
            // reversed and a longer curve, 0.65 against the 0.35 of the pop.
            var on = node.AddComponent<ContentSwitchAnimation>(); on.Target = look; on.ShowAtStart = true; on.Curve = ViewAnimations.Ease(0.01f);
            var pop = node.AddComponent<ScaleAnimation>(); pop.Target = look.Transform;
            pop.AnimationParams.OverrideStartScale = true; pop.AnimationParams.StartScale = new Vector3(0.2f, 0.2f, 1); pop.AnimationParams.EndScale = Vector3.One;
            pop.Curve = ViewAnimations.Pop(0.35f);
            var off = node.AddComponent<ContentSwitchAnimation>(); off.Target = look; off.ShowAtStart = false; off.Curve = ViewAnimations.Ease(0.65f);
            group.AnimationsList.AddRange(new AbstractAnimation[] { on, pop, off });
            // Confetti and sound hang on the group's start event, so whoever plays the group gets
            // both without further calls.
            group.AnimationStart.AddListener(() => { confetti.Play(); kavlo.PlayKavloSfx(); });
            look.SetActive(false);
            if (scene != null) scene.OnKavloAnimation = group;
            return group;
        }

        /// <summary>
        /// Two components share this root and the same content: TavlorinGameOverView holds the
        /// texts, sections and buttons, and GameOverView, as its handler, holds the enter and exit
        /// animations and the lists for winning and losing.
        /// </summary>
        static TavlorinGameOverView BuildGameOver(Node canvas)
        {
            var root = Stretched(canvas, "GameOver", 0, 0, 0, 0);
            var view = root.AddComponent<TavlorinGameOverView>();
            var handler = view.ContentHandler = root.AddComponent<GameOverView>();
            var content = handler.Content = view.Content = Stretched(root, "Content", 0, 0, 0, 0);
            Img(Stretched(content, "Dim", 0, 0, 0, 0), null, new Color(0.02f, 0.03f, 0.06f, 0.6f), raycast: true);
            var card = N(content, "Card", new Vector2(0.5f, 0.5f), new Vector2(900, 960), new Vector2(0, 40));
            var shadow = Img(N(card, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(900, 960), new Vector2(0, -12)), Shape("panel-rounded"), new Color(0, 0, 0, 0.35f), sliced: true);
            var bg = Img(Stretched(card, "Background", 0, 0, 0, 0), Shape("panel-rounded"), Color.White, sliced: true);
            var panelStyle = card.AddComponent<DialogBackgroundView>();
            panelStyle.Background = bg;

            view.TVCongrats = Lbl(N(card, "Congrats", new Vector2(0.5f, 1f), new Vector2(820, 90), new Vector2(0, -100)), "", 66, Color.Black, TextAnchor.MiddleCenter, bold: true);
            view.TVWinStatus = Lbl(N(card, "Status", new Vector2(0.5f, 1f), new Vector2(820, 70), new Vector2(0, -180)), "", 42, Color.Black, TextAnchor.MiddleCenter, bold: true);
            var titleStyle = card.AddComponent<CardContentView>();
            titleStyle.Main = true; titleStyle.Content.Add(view.TVCongrats);
            var statusStyle = view.TVWinStatus.Node.AddComponent<OnCellTextView>();
            statusStyle.Target = view.TVWinStatus; statusStyle.UseAccent = true;

            // One large section above two small ones. The total is 210 tall around -370 and ends
            // at 475; the pair is 154 tall around -600 and starts at 523. At 200 to each side with
            // a width of 380, the pair leaves 20 in the middle.
            view.SVScore = Section(card, T(StringID.TotalScore, "Total score"), new Vector2(0, -370), 120);
            view.SVUpperSectionSum = Section(card, T(StringID.UpperSection, "Upper section"), new Vector2(-200, -600), 64);
            view.SVLowerSectionSum = Section(card, T(StringID.LowerSection, "Lower section"), new Vector2(200, -600), 64);

            var more = N(card, "BtnMore", new Vector2(0.5f, 0f), new Vector2(340, 124), new Vector2(-190, 110));
            view.BtnMore = PanelButton(more, T(StringID.More, "More"), primary: false);
            var cont = N(card, "BtnContinue", new Vector2(0.5f, 0f), new Vector2(340, 124), new Vector2(190, 110));
            view.BtnContinue = PanelButton(cont, T(StringID.StrContinue, "Continue"), primary: true);

            var winNode = N(card, "WinConfetti", new Vector2(0.5f, 1f), new Vector2(10, 10), new Vector2(0, -140));
            var win = winNode.AddComponent<ParticleSystem>();
            win.Sprite = GameArt.Confetti; win.BurstCount = 70; win.Lifetime = 1.4f; win.MinSpeed = 400; win.MaxSpeed = 1000;
            win.StartSize = 30; win.EndSize = 18; win.Gravity = 1200; win.Drag = 0.3f;
            win.Palette = new[] { Color.Hex("#FFC857"), Color.Hex("#4C8DFF"), Color.Hex("#2FB8A6"), Color.Hex("#F25F5C"), Color.White };
            var winAnim = winNode.AddComponent<ParticleBurstAnimation>(); winAnim.Target = win; winAnim.Curve = ViewAnimations.Ease(0.05f);
            // The win and the lose animation are both registered, whatever the result. Which of
            // them plays is decided by their Enabled flags when the panel has finished entering.
            handler.OnWinAnimations.Add(winAnim);
            // The factor is below 1, so the title dips in size, where the other bounces in this
            // class swell.
            var loseAnim = ViewAnimations.Bounce(card, view.TVCongrats.Transform, 0.92f, 0.3f, "LoseNod");
            handler.OnLoseAnimations.Add(loseAnim);

            var (enter, exit) = ViewAnimations.FadeScale(root, content, 0.3f, 0.85f, "GameOver");
            handler.EnterAnimation = enter; handler.ExitAnimation = exit;
            enter.AnimationEnd.AddListener(() =>
            {
                // Both lists are read when the event fires, so entries added or disabled after
                // building still count. Entries that are no longer alive or not enabled are passed
                // over.
                foreach (var a in handler.OnWinAnimations) if (a.Alive() && a.Enabled) a.Play();
                foreach (var a in handler.OnLoseAnimations) if (a.Alive() && a.Enabled) a.Play();
                // Ties the handler's sound to winning. As a lose animation is registered above,
                // the count is normally not 0, and OnSFX runs only if an enabled win animation
                // exists. With an empty lose list it runs each time the panel has entered.
                if (handler.OnLoseAnimations.Count == 0 || handler.OnWinAnimations.Exists(a => a.Alive() && a.Enabled)) handler.OnSFX();
            });
            content.SetActive(false);
            content.GetComponent<CanvasGroup>().Alpha = 0f;
            return view;
        }

        /// <summary>
        /// A caption above a figure. The height is made up of 50 for the caption, valueSize + 20
        /// for the figure and 20 between them, so a size of 64 gives 154. Both are placed by their
        /// middle, the caption from the top and the figure from the bottom, hence the offsets of
        /// half their heights, 25 and 42.
        /// </summary>
        static SectionView Section(Node card, string title, Vector2 pos, int valueSize)
        {
            var n = N(card, "Section" + title.Replace(" ", ""), new Vector2(0.5f, 1f), new Vector2(380, valueSize + 90), pos);
            var v = n.AddComponent<SectionView>();
            v.TVHeader = Lbl(N(n, "Header", new Vector2(0.5f, 1f), new Vector2(380, 50), new Vector2(0, -25)), title, 34, Color.Black);
            v.TVValue = Lbl(N(n, "Value", new Vector2(0.5f, 0f), new Vector2(380, valueSize + 20), new Vector2(0, (valueSize + 20) / 2f)), "0", valueSize, Color.Black, TextAnchor.MiddleCenter, bold: true);
            // Main applies to a whole CardContentView, so the node carries two of them: one for
            // the caption and one, with Main set, for the figure.
            var h = n.AddComponent<CardContentView>(); h.Main = false; h.Content.Add(v.TVHeader);
            var m = n.AddComponent<CardContentView>(); m.Main = true; m.Content.Add(v.TVValue);
            return v;
        }

        /// <summary>
        /// The node comes from the caller, who sets its size and place. primary changes nothing
        /// here; it is passed on to the PanelButtonView together with the background and the label.
        /// </summary>
        static Button PanelButton(Node n, string label, bool primary)
        {
            var bg = Img(n, Shape("button-pill"), Color.White, sliced: true, raycast: true);
            var t = Lbl(Stretched(n, "Label", 20, 0, 20, 0), label, 44, Color.White, TextAnchor.MiddleCenter, bold: true);
            var style = n.AddComponent<PanelButtonView>();
            style.Background = bg; style.Label = t; style.Primary = primary;
            var b = n.AddComponent<Button>(); b.TargetGraphic = bg;
            return b;
        }

        /// <summary>
        /// Built last, so it lies over the rest of the canvas, the game over panel included, and
        /// its dim takes the presses meant for what is beneath. The start scale of 1 makes
        /// FadeScale a plain fade. The caption is a fixed string that does not go through T.
        /// </summary>
        static AdBreakView BuildAdBreak(Node canvas)
        {
            var root = Stretched(canvas, "AdBreak", 0, 0, 0, 0);
            var view = root.AddComponent<AdBreakView>();
            var content = view.Content = Stretched(root, "Content", 0, 0, 0, 0);
            Img(Stretched(content, "Dim", 0, 0, 0, 0), null, new Color(0.02f, 0.03f, 0.06f, 0.82f), raycast: true);
            Lbl(N(content, "Text", new Vector2(0.5f, 0.5f), new Vector2(900, 120)), "Advertisement", 58, Color.White, TextAnchor.MiddleCenter, bold: true);
            var (enter, exit) = ViewAnimations.FadeScale(root, content, 0.25f, 1f, "AdBreak");
            view.EnterAnimation = enter; view.ExitAnimation = exit;
            content.SetActive(false);
            content.GetComponent<CanvasGroup>().Alpha = 0f;
            return view;
        }
    }
}
