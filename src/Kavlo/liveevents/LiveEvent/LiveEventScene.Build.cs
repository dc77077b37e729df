/*
 * Builds the live-event screen's node tree and hands its parts to the scene component's fields.
 * Register gives the scene manager a factory, and Build, when that factory runs, creates the
 * background, header, postcard pager, action button and the two transitions. The postcard page and
 * the level tile are each built once as an inactive reference and stored in a field. PlacePage and
 * SizeContent then position real pages and fit the scrolling content to their number, both in
 * steps of PageSize.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Templates;
using Kavlo.UI.View;
using Quillbrook.LiveOps.UI.View;
using Vesk.Animations.Generic;
using Vesk.Localizations;
using Vesk.UIKit;
using static Kavlo.UI.Templates.UIBuild;

namespace Kavlo.UI.LiveEvent
{
    // The screen's layout, built in code on a 1080 × 1920 portrait frame.
    public partial class LiveEventScene
    {
        public const int SceneBuildIndex = 8;
        public static readonly Vector2 DesignSize = new Vector2(1080, 1920);
        /// <summary>
        /// The pager's window, the step between pages and the content's width all use this size, so
        /// one page exactly fills the window.
        /// </summary>
        public static readonly Vector2 PageSize = new Vector2(1000, 1340);

        static readonly Color Night = Color.Hex("#1B2340");
        static readonly Color NightDeep = Color.Hex("#10162B");
        static readonly Color Cream = Color.Hex("#F6EBD2");
        static readonly Color Gold = Color.Hex("#E8A33D");
        static readonly Color Ink = Color.Hex("#22302A");

        public static void Register(SceneManager scenes)
        {
            // Registering again is skipped. The tree is not built here but each time the factory
            // is called, under a new root node.
            if (!scenes.IsRegistered(SceneName)) scenes.Register(SceneBuildIndex, SceneName, _ => Build(new Node("LiveEvent")));
        }

        public static LiveEventScene Build(Node root)
        {
            var scene = root.AddComponent<LiveEventScene>();
            var canvasNode = SceneCanvas(root, DesignSize);
            // Fills the canvas outside the fixed-size frame, so it covers any area beyond 1080 ×
            // 1920 and stays still while the transitions scale the frame.
            Image(Fill(canvasNode, "Background"), null, NightDeep);

            var frame = Rect(canvasNode, "Frame", DesignSize);
            Image(frame, "Glow", new Vector2(1400, 1400), Shape("avatar-circle"), Night, new Vector2(0, 200));

            // Header: back, the event's name with its countdown, info.
            scene.BtnBack = RoundButton(frame, "BtnBack", new Vector2(-440, 860), "<");
            scene.BtnInfo = RoundButton(frame, "BtnInfo", new Vector2(440, 860), "?");
            // Blank here, like the timer's and the action button's labels, because their texts
            // depend on the event.
            scene.TVNameEvent = Label(frame, "TVNameEvent", new Vector2(760, 90), "", 60, Cream, new Vector2(0, 880), bold: true);
            var timer = Rect(frame, "EventTimerView", new Vector2(420, 64), null, new Vector2(0, 800));
            Image(timer, Shape("button-pill"), Gold.WithAlpha(0.25f), sliced: true);
            scene.EventTimerView = timer.AddComponent<EventTimerView>();
            scene.EventTimerView.TVTimer = Label(timer, "TVTimer", new Vector2(400, 60), "", 36, Gold, bold: true);

            // The pager of postcards.
            var pager = Rect(frame, "SliderView", PageSize, null, new Vector2(0, 40));
            pager.AddComponent<Image>().Color = Color.Clear;
            var scroll = pager.AddComponent<ScrollRect>();
            var content = new Node("Content", pager);
            // One page wide to begin with; SizeContent widens it once the number of pages is
            // known.
            content.RectTransform.Place(new Vector2(0, 0.5f), PageSize, Vector2.Zero, new Vector2(0, 0.5f));
            scroll.Content = content.RectTransform;
            // Stops the content from gliding on after a drag and coming to rest between two pages.
            scroll.Inertia = false;
            scene.Content = content;
            // Hangs from the frame and not from Content, so the reference is not among the pages
            // being scrolled. It is switched off next so that it doesn't show.
            scene.PostcardViewRef = BuildPage(frame);
            scene.PostcardViewRef.SetActive(false);
            var slider = pager.AddComponent<SliderView>();
            slider.PagesScroll = scroll;
            scene.SliderView = slider;

            // The action button.
            var action = Rect(frame, "BtnAction", new Vector2(640, 150), null, new Vector2(0, -800));
            var face = Image(action, Shape("button-pill"), Gold, sliced: true);
            // Lets the pill take the taps for the button, which also uses it as its target
            // graphic.
            face.RaycastTarget = true;
            scene.BtnAction = Button(action);
            scene.BtnAction.TargetGraphic = face;
            scene.ActionBtnTV = Label(action, "ActionBtnTV", new Vector2(600, 120), "", 50, Ink, bold: true);

            // The screen grows from 94% to full size on entering and shrinks to 96% on leaving.
            // Both target the frame, so header, pager and button move as one.
            scene.EnterAnimation = Fade(root, "EnterAnimation", frame, 0.94f, 1f);
            scene.ExitAnimation = Fade(root, "ExitAnimation", frame, 1f, 0.96f);
            return scene;
        }

        void PlacePage(Node page, int index)
        {
            // With anchor and pivot at the left edge, page 0 starts at 0 and page 2 at 2 × 1000 =
            // 2000.
            page.RectTransform.Place(new Vector2(0, 0.5f), PageSize, new Vector2(index * PageSize.X, 0), new Vector2(0, 0.5f));
        }

        void SizeContent(int pages)
        {
            // Keeps room for at least one page: 0 pages still give a width of 1000, and 3 give
            // 3000. The left edge stays put, so pages already placed keep their positions.
            if (Content.Alive()) Content.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(Math.Max(1, pages) * PageSize.X, PageSize.Y), Vector2.Zero, new Vector2(0, 0.5f));
        }

        /// <summary>
        /// Used for both header buttons. The width and height must stay equal for the circle to
        /// look round.
        /// </summary>
        static Button RoundButton(Node parent, string name, Vector2 position, string glyph)
        {
            var node = Rect(parent, name, new Vector2(110, 110), null, position);
            var face = Image(node, Shape("avatar-circle"), Cream.WithAlpha(0.16f));
            face.RaycastTarget = true;
            Label(node, "Glyph", new Vector2(110, 110), glyph, 60, Cream, bold: true);
            var b = Button(node);
            b.TargetGraphic = face;
            return b;
        }

        static Node BuildPage(Node parent)
        {
            var page = Rect(parent, "PostcardViewRef", PageSize);
            var view = page.AddComponent<PostcardView>();
            var card = Rect(page, "Card", new Vector2(940, 1300));
            Image(card, Shape("card-rounded"), Cream, sliced: true);

            // Hung 30 below the card's top, the picture ends at 617. The progress and reward row
            // is centred at 660 and the grid begins at 710, so a taller picture would run into the
            // row.
            var picture = Rect(card, "Picture", new Vector2(880, 587), new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(0.5f, 1));
            view.IVPostcard = Image(picture, null, Color.White);
            // A child of the picture, so the dimming and the lock cover only the picture. One node
            // holds both, and switching it shows or hides them together.
            view.ClosedPostcard = Fill(picture, "ClosedPostcard");
            Image(view.ClosedPostcard, null, NightDeep.WithAlpha(0.72f));
            Image(view.ClosedPostcard, "Lock", new Vector2(130, 130), Resources.Load<Sprite>("CoinDialogs/lock"), Cream, Vector2.Zero);

            var progress = Rect(card, "Progress", new Vector2(400, 70), new Vector2(0, 1), new Vector2(230, -660));
            Label(progress, "Caption", new Vector2(200, 60), "LEVELS", 34, Ink.WithAlpha(0.7f), new Vector2(-90, 0), bold: true);
            view.TVProgressImages = Label(progress, "TVProgressImages", new Vector2(160, 60), "", 44, Ink, new Vector2(80, 0), bold: true);

            var reward = Rect(card, "Reward", new Vector2(340, 80), new Vector2(1, 1), new Vector2(-200, -660));
            Image(reward, Shape("button-pill"), Gold.WithAlpha(0.3f), sliced: true);
            Image(reward, "Coin", new Vector2(60, 60), Resources.Load<Sprite>("VeskCoins/coin"), Color.White, new Vector2(-110, 0));
            view.TVRewardValue = Label(reward, "TVRewardValue", new Vector2(220, 70), "", 44, Ink, new Vector2(30, 0), bold: true);

            // Measured from the card's bottom edge: 30 + 560 reaches 590 of the card's 1300, just
            // under the row above.
            var grid = Rect(card, "Content", new Vector2(560, 560), new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(0.5f, 0));
            view.Content = grid;
            view.Grid = grid.AddComponent<AutoCellSizeGridLayout>();
            view.Grid.Constraint = GridConstraint.FixedColumnCount;
            // Two columns with a gap of 24 leave (560 - 24) / 2 = 268 for each.
            view.Grid.ConstraintCount = 2;
            view.Grid.Spacing = new Vector2(24, 24);
            view.Grid.ChildAlignment = TextAnchor.MiddleCenter;
            // Kept on the page and outside the grid, so the layout doesn't give the reference tile
            // a cell of its own.
            view.EventLevelRef = BuildLevel(page);
            view.EventLevelRef.SetActive(false);
            return page;
        }

        static Node BuildLevel(Node parent)
        {
            var node = Rect(parent, "EventLevelRef", new Vector2(200, 160));
            var level = node.AddComponent<EventLevelView>();
            Image(Fill(node, "Done"), Shape("card-rounded"), Ink.WithAlpha(0.12f), sliced: true);
            Image(node, "Check", new Vector2(80, 80), Resources.Load<Sprite>("CoinDialogs/check"), Color.White, Vector2.Zero);
            // Added after Done and Check, and its background is opaque, so it hides them while it
            // is active. Switching Content off uncovers the finished look without building
            // anything new.
            level.Content = Fill(node, "Content");
            level.Background = Image(level.Content, Shape("card-rounded"), Color.White, sliced: true, raycast: true);
            level.IVLock = Image(level.Content, "IVLock", new Vector2(36, 36), Shape("avatar-circle"), Color.White, new Vector2(0, 48));
            level.TVScores = Label(level.Content, "TVScores", new Vector2(200, 80), "", 56, Color.White, new Vector2(0, -20), bold: true);
            level.SelfButton = Button(node);
            // The button sits on the tile's node, but its target graphic lies inside Content and
            // disappears with it.
            level.SelfButton.TargetGraphic = level.Background;
            level.SelectColor = new EventLevelView.LevelColor(Gold, Ink);
            level.LevelColors.Add(new EventLevelView.LevelColor(Color.Hex("#35835D"), Color.White));
            level.LevelColors.Add(new EventLevelView.LevelColor(Color.Hex("#3C6FB4"), Color.White));
            level.LevelColors.Add(new EventLevelView.LevelColor(Color.Hex("#B4463C"), Color.White));
            return node;
        }

        /// <summary>
        /// Changes only the scale, not the opacity. The animation lives on its own node under the
        /// root and acts on the target from there.
        /// </summary>
        static AnimationGroup Fade(Node root, string name, Node target, float from, float to)
        {
            var node = new Node(name, root);
            var group = node.AddComponent<AnimationGroup>();
            var s = node.AddComponent<ScaleAnimation>();
            s.Target = target.Transform;
            // Makes the start scale explicit, so entering begins at 0.94 even if an earlier exit
            // left the frame at 0.96.
            s.AnimationParams.OverrideStartScale = true;
            s.AnimationParams.StartScale = new Vector3(from, from, 1f);
            s.AnimationParams.EndScale = new Vector3(to, to, 1f);
            s.Curve = AnimationCurve.EaseInOut(0f, 0f, 0.2f, 1f);
            // The group plays what is in its list, so the scale animation has to be added to it as
            // well as to the node.
            group.AnimationsList.Add(s);
            return group;
        }
    }
}
