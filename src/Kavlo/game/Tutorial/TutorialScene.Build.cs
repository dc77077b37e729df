/*
 * Builds the tutorial screen's node tree in code and fills the scene component's public fields,
 * which the other parts of the class bind and animate. Build is the entry point: it creates the
 * canvas and a frame of the design size, then calls the Build helpers for header, top bar, board,
 * bubble, controls and animation layer. Much of the work goes to helpers imported from GameScene,
 * so the layout shares the game screen's pieces. Next, Skip and the pointer template start
 * inactive and are switched on, or cloned, by the step logic.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Game;
using Kavlo.UI.Templates;
using Kavlo.UI.View;
using Kavlo.UI.View.Kavlo;
using Vesk.Localizations;
using Vesk.UIKit;
using static Kavlo.UI.Game.GameScene;

namespace Kavlo.UI.Tutorial
{
    /// <summary>
    /// The tutorial's layout in the game screen's portrait design size: the player and the tutor on
    /// the header, the tutor's bubble under it, one score-sheet column and the player's dice and
    /// buttons. Without a banner to make room for, the sheet and the dice sit lower than in a game.
    /// </summary>
    public partial class TutorialScene
    {
        public static readonly Color PointerColor = Color.Hex("#FFC857");

        /// <summary>
        /// Looks up a localized text and uses the given fallback when the lookup yields null or an
        /// empty string, so a missing translation still leaves a readable label.
        /// </summary>
        static string T(StringID id, string fallback)
        {
            var s = LocalizationUtils.ToText(id);
            return string.IsNullOrEmpty(s) ? fallback : s;
        }

        /// <summary>
        /// Returns the scene component added to root, with its view fields assigned. BuildHeader
        /// comes before the controls, but both write into the same MainPlayerView, which the
        /// component creates with itself.
        /// </summary>
        public static TutorialScene Build(Node root)
        {
            var canvasNode = ScreenCanvas(root, out var screenGroup);
            var scene = root.AddComponent<TutorialScene>();
            scene.ScreenGroup = screenGroup;
            StyleBackground(canvasNode);

            var frame = N(canvasNode, "Frame", new Vector2(0.5f, 0.5f), DesignSize);
            BuildHeader(scene, frame);
            BuildTopBar(scene, frame);

            // Anchor and pivot are both the top centre, so the y offset is the distance from the
            // frame's top to the board's top edge: the sheet covers 540 to 1500 design pixels
            // down.
            var boardNode = N(frame, "BoardArea", new Vector2(0.5f, 1f), new Vector2(1030, 960), new Vector2(0, -540), new Vector2(0.5f, 1f));
            scene.Board = BuildBoard(boardNode, new Vector2(1030, 960));

            var bubble = scene.MasterChatMessage = BuildBubble(frame, left: false);
            bubble.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(1010, 140), new Vector2(0, -384));
            // Best fit shrinks long tutor texts from 40 down to 26 instead of letting them outgrow
            // the fixed 1010 by 140 bubble; wrapping lets them use several lines.
            bubble.Message.ResizeTextForBestFit = true; bubble.Message.ResizeTextMinSize = 26; bubble.Message.ResizeTextMaxSize = 40;
            bubble.Message.HorizontalOverflow = HorizontalWrapMode.Wrap;
            bubble.Node.SetActive(true);

            var controlsArea = N(frame, "ControlsArea", new Vector2(0.5f, 0f), new Vector2(1080, 410), new Vector2(0, 0), new Vector2(0.5f, 0f));
            scene.MainPlayerView.PlayerControlls = BuildPlayerControls(controlsArea, "MainPlayerControls", playable: true);
            scene.BtnNext = BuildNext(controlsArea);

            // Stretched over the canvas and added after the frame. Flying dice and pointers are
            // cloned into this layer, so they are not tied to the layout of the board or the dice
            // row.
            var layer = scene.AnimationLayer = new Node("AnimationLayer", canvasNode);
            layer.RectTransform.Stretch();
            // This and the pointer below are templates: CreateDiceProjectile and CreatePointer
            // make copies of them at run time.
            scene.DiceProjectileViewRef = BuildProjectile(layer);
            scene.TargetPointerViewRef = BuildPointer(layer);
            scene.OnKavloAnimation = BuildKavlo(null, frame);

            // Both fades work on the same canvas group, the entry towards 1 and the exit towards
            // 0.
            scene.EnterAnimation = ScreenFade(root, screenGroup, 1f, "EnterAnimation");
            scene.ExitAnimation = ScreenFade(root, screenGroup, 0f, "ExitAnimation");
            return scene;
        }

        static void BuildTopBar(TutorialScene scene, Node frame)
        {
            var bar = N(frame, "TopBar", new Vector2(0.5f, 1f), new Vector2(1080, 150), Vector2.Zero, new Vector2(0.5f, 1f));
            scene.BtnClose = RoundButton(bar, "BtnClose", new Vector2(0f, 0.5f), new Vector2(95, 0), TutorialArt.Cross, out _);

            var skip = N(bar, "BtnSkip", new Vector2(1f, 0.5f), new Vector2(250, 96), new Vector2(-165, 0));
            // The pill takes the raycasts because it is the button's target graphic; without that,
            // taps on Skip would have nothing to hit.
            var pill = Img(skip, UIBuild.Shape("button-pill"), Color.White, sliced: true, raycast: true);
            var label = Lbl(Stretched(skip, "Label", 10, 0, 10, 0), "Skip", 44, Color.White, TextAnchor.MiddleCenter, bold: true);
            // Hands the pill and its label to a TopBarBalanceView, which then holds them as its
            // background and value.
            var style = skip.AddComponent<TopBarBalanceView>();
            style.Background = pill; style.Value = label;
            scene.BtnSkip = skip.AddComponent<Button>();
            scene.BtnSkip.TargetGraphic = pill;
            // Skip stays hidden until StepAction reaches the StartRollToStraight step.
            skip.SetActive(false);
        }

        static void BuildHeader(TutorialScene scene, Node frame)
        {
            var card = N(frame, "HeaderBar", new Vector2(0.5f, 1f), new Vector2(1080, 380), Vector2.Zero, new Vector2(0.5f, 1f));
            var shadow = Img(N(card, "Shadow", new Vector2(0.5f, 1f), new Vector2(1080, 380), new Vector2(0, -10), new Vector2(0.5f, 1f)), UIBuild.Shape("header-bar"), new Color(0, 0, 0, 0.2f), sliced: true);
            var bg = Img(N(card, "Background", new Vector2(0.5f, 1f), new Vector2(1080, 380), Vector2.Zero, new Vector2(0.5f, 1f)), UIBuild.Shape("header-bar"), Color.White, sliced: true);
            // Background, shadow and, further down, the avatar outlines are registered with this
            // one view. A new header element that belongs to it has to be registered in the same
            // way.
            var headerView = card.AddComponent<GameHeaderView>();
            headerView.Background = bg; headerView.Shadow = shadow;
            var header = N(frame, "Header", new Vector2(0.5f, 1f), new Vector2(1030, 220), new Vector2(0, -145), new Vector2(0.5f, 1f));
            BuildPlayerCard(scene.MainPlayerView, header, left: true, headerView);
            // Replaces the player's name with a localized "You"; the tutorial does not show a real
            // name here.
            if (scene.MainPlayerView.Name.Alive()) scene.MainPlayerView.Name.Value = T(StringID.You, "You");
            BuildTutor(header, headerView);
        }

        /// <summary>The tutor's card on the right: a die for a face and its title.</summary>
        static void BuildTutor(Node header, GameHeaderView headerView)
        {
            var root = N(header, "Tutor", new Vector2(0.5f, 0.5f), new Vector2(440, 200), new Vector2(270, 0));
            var avatar = N(root, "Avatar", new Vector2(0.5f, 0.5f), new Vector2(150, 150), new Vector2(130, 0));
            var outline = Img(N(avatar, "Outline", new Vector2(0.5f, 0.5f), new Vector2(164, 164)), GameArt.Disc, Color.White);
            // The tutor's outline joins the list that the header view keeps, so the view can reach
            // it although the tutor has no player view.
            headerView.AvatarOutlines.Add(outline);
            Img(N(avatar, "Disc", new Vector2(0.5f, 0.5f), new Vector2(150, 150)), GameArt.Disc, Color.Hex("#2B3A67"));
            Img(N(avatar, "Face", new Vector2(0.5f, 0.5f), new Vector2(100, 100)), TutorialArt.TutorFace, Color.White);
            // Ends clear of the avatar's outline, as the players' names do.
            var name = Lbl(N(root, "Name", new Vector2(0.5f, 0.5f), new Vector2(246, 60), new Vector2(-87, 0)), T(StringID.Master, "Master"), 40, Color.White, TextAnchor.MiddleRight, bold: true);
            name.Node.AddComponent<GamePlayerName>().Target = name;
        }

        static Button BuildNext(Node area)
        {
            // Placed in the controls area that also holds the player's buttons, and inactive until
            // a step asks for NextAction.
            var node = N(area, "BtnNext", new Vector2(0.5f, 1f), new Vector2(520, 140), new Vector2(0, -125));
            var shadow = Img(Stretched(node, "Shadow", 0, -8, 0, 8), UIBuild.Shape("button-rounded"), new Color(0, 0, 0, 0.3f), sliced: true);
            // Only the background takes raycasts; the shadow lies 8 lower and is purely visual.
            var bg = Img(Stretched(node, "Background", 0, 0, 0, 0), UIBuild.Shape("button-rounded"), Color.Hex("#FFC857"), sliced: true, raycast: true);
            Lbl(Stretched(node, "Label", 20, 0, 20, 0), T(StringID.Next, "Next"), 52, Color.Hex("#3A2200"), TextAnchor.MiddleCenter, bold: true);
            var button = node.AddComponent<Button>();
            button.TargetGraphic = bg;
            node.SetActive(false);
            return button;
        }

        /// <summary>The pointer: an arrow that hangs over its target and bobs.</summary>
        static TargetPointerView BuildPointer(Node layer)
        {
            // The root is a small node that CreatePointer puts on the target's position, while the
            // visible arrow is a child 100 higher. A box pointer lowered by 40 therefore has its
            // arrow 60 above the box's position.
            var root = N(layer, "TargetPointer", new Vector2(0.5f, 0.5f), new Vector2(10, 10));
            var view = root.AddComponent<TargetPointerView>();
            var content = N(root, "Arrow", new Vector2(0.5f, 0.5f), new Vector2(96, 96), new Vector2(0, 100));
            Img(content, TutorialArt.Arrow, PointerColor);
            var bob = root.AddComponent<PointerBobView>();
            // The bobbing is applied to the arrow, not to the root, so it does not disturb the
            // position CreatePointer has set.
            bob.Target = content.RectTransform;
            // The template stays inactive; CreatePointer activates its clones.
            root.SetActive(false);
            return view;
        }
    }
}
