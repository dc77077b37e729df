/*
 * Builds the node tree of the match-search screen in code and stores the parts in the scene
 * component's fields, which its runtime half reads. Build makes the canvas and a fixed-size frame,
 * then lets one method each add the top bar with the title, the players card and the advice card.
 * Names, title and tips start empty, and the runtime half fills them in from the view model. Small
 * helpers make the nodes, cards and arrow buttons. Within a node, the back layers are created
 * first, so the order of creation matters.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Game;
using Kavlo.UI.Templates;
using Kavlo.UI.View;
using Vesk.Animations.Generic;
using Vesk.Localizations;
using Vesk.UIKit;

namespace Kavlo.UI.SeacrhingMatch
{
    /// <summary>
    /// The match-search screen's layout in the portrait design size (1080 × 1920), centred in the window: a
    /// close button, the title, a card with both players face to face and a card with the tips.
    /// The cards take the game header's style colours, so the screen matches the game it leads to.
    /// </summary>
    public partial class SearchingMatchScene
    {
        public static readonly Vector2 DesignSize = new Vector2(1080, 1920);
        const float AvatarSize = 280f;

        /// <summary>
        /// Offsets count from the anchor with y pointing up, so items hung from a top edge have a
        /// negative y.
        /// </summary>
        static Node N(Node parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null) =>
            GameScene.N(parent, name, anchor, size, position, pivot);
        /// <summary>
        /// Raycast is off unless asked for, so decorative images don't take clicks meant for a
        /// button.
        /// </summary>
        static Image Img(Node node, Sprite sprite, Color color, bool sliced = false, bool raycast = false) =>
            GameScene.Img(node, sprite, color, sliced, raycast);
        static Text Lbl(Node node, string value, int size, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false) =>
            GameScene.Lbl(node, value, size, color, align, bold);
        static Sprite Shape(string name) => UIBuild.Shape(name);
        static readonly Vector2 Center = new Vector2(0.5f, 0.5f);

        /// <summary>
        /// Adds the scene component to the root before the parts exist, because the build methods
        /// write into its fields. A part left out stays null, and the runtime half skips it through
        /// its Alive checks.
        /// </summary>
        public static SearchingMatchScene Build(Node root)
        {
            var canvasNode = GameScene.ScreenCanvas(root, out var screenGroup);
            var scene = root.AddComponent<SearchingMatchScene>();
            GameScene.StyleBackground(canvasNode);

            var frame = N(canvasNode, "Frame", Center, DesignSize);
            BuildTopBar(scene, frame);
            BuildPlayers(scene, frame);
            BuildAdvice(scene, frame);

            // Both fades drive the same canvas group, to alpha 1 on entering and 0 on leaving;
            // PlaySceneAnimIn and PlaySceneAnimOut run them.
            scene.EnterAnimation = GameScene.ScreenFade(root, screenGroup, 1f, "EnterAnimation");
            scene.ExitAnimation = GameScene.ScreenFade(root, screenGroup, 0f, "ExitAnimation");
            return scene;
        }

        static void BuildTopBar(SearchingMatchScene scene, Node frame)
        {
            var bar = N(frame, "TopBar", new Vector2(0.5f, 1f), new Vector2(1080, 150), Vector2.Zero, new Vector2(0.5f, 1f));
            var close = N(bar, "BtnClose", new Vector2(0f, 0.5f), new Vector2(110, 110), new Vector2(95, 0));
            var view = close.AddComponent<VeskButton>();
            // Created before the background and set 5 units lower, so only its lower edge shows.
            view.Shadow = Img(N(close, "Shadow", Center, new Vector2(110, 110), new Vector2(0, -5)), Shape("header-button"), new Color(0, 0, 0, 0.25f));
            // The one image of this button that takes raycasts; without it a click would have
            // nothing to hit.
            view.Background = Img(N(close, "Background", Center, new Vector2(110, 110)), Shape("header-button"), Color.White, raycast: true);
            view.Icon = Img(N(close, "Icon", Center, new Vector2(60, 60)), SearchingMatchArt.Close, Color.White);
            view.SelfButton = close.AddComponent<Button>();
            view.SelfButton.TargetGraphic = view.Background;
            close.AddComponent<GameHeaderButtonView>().Target = view;
            scene.BtnClose = view.SelfButton;
            // One group over the whole button lets a single alpha fade shadow, background and icon
            // together.
            var group = close.AddComponent<CanvasGroup>();
            var fadeNode = new Node("CloseFadeOut", close);
            var fade = fadeNode.AddComponent<AnimationGroup>();
            var f = fadeNode.AddComponent<CanvasGroupFadeAnimation>();
            f.Target = group; f.EndAlpha = 0f; f.Curve = ViewAnimations.Ease(0.3f);
            fade.AnimationsList.Add(f);
            // Played by OnFindMatch, which also makes the button non-interactable: once a match is
            // found, the search can't be closed.
            scene.CloseFadeOut = fade;

            // The title: the variant's name between two short rules.
            var title = N(frame, "Title", new Vector2(0.5f, 1f), new Vector2(1000, 140), new Vector2(0, -240), new Vector2(0.5f, 1f));
            var header = title.AddComponent<SectionHeaderView>();
            // Stays empty until BindView sets the variant's name. The 640 width spans -320 to 320
            // and the rules start at 400 - 75 = 325, so a wider text box would run into them.
            header.Title = Lbl(N(title, "Text", Center, new Vector2(640, 140)), "", 96, Color.White, TextAnchor.MiddleCenter, bold: true);
            Styled(header.Title);
            // The rules take the cards' colour.
            var rules = title.AddComponent<SearchCardView>();
            foreach (var x in new[] { -400f, 400f })
            {
                var rule = Img(N(title, x < 0 ? "RuleLeft" : "RuleRight", Center, new Vector2(150, 12), new Vector2(x, 0)), Shape("button-pill"), Color.White, sliced: true);
                header.Decor.Add(rule);
                // Being in Icons gives the rules HeaderIconVsColor. Background and Shadow stay
                // unset on this view, since the title has no card behind it.
                rules.Icons.Add(rule);
            }
            scene.Title = header;
        }

        static TextView Styled(Text t, bool main = true)
        {
            var v = t.Node.AddComponent<TextView>();
            v.Target = t; v.Main = main;
            return v;
        }

        /// <summary>
        /// Uses the anchor as the pivot too, so position is the distance between matching edges.
        /// The players card at y -420 and 640 high covers 420 to 1060 below the frame's top; the
        /// advice card, 200 above the bottom and 420 high, covers 1300 to 1720.
        /// </summary>
        static SearchCardView Card(Node parent, string name, Vector2 size, Vector2 position, Vector2 anchor)
        {
            var card = N(parent, name, anchor, size, position, anchor);
            var shadow = Img(N(card, "Shadow", Center, size, new Vector2(0, -10)), Shape("card-rounded"), new Color(0, 0, 0, 0.2f), sliced: true);
            // Painted white here; SearchCardView replaces this and the shadow's colour when a
            // style with game colours arrives.
            var bg = Img(N(card, "Background", Center, size), Shape("card-rounded"), Color.White, sliced: true);
            var view = card.AddComponent<SearchCardView>();
            view.Shadow = shadow; view.Background = bg;
            return view;
        }

        static void BuildPlayers(SearchingMatchScene scene, Node frame)
        {
            var card = Card(frame, "Players", new Vector2(1000, 640), new Vector2(0, -420), new Vector2(0.5f, 1f));
            var root = card.Node;

            // Own player on the left.
            var me = N(root, "MainPlayer", Center, new Vector2(420, 600), new Vector2(-260, 20));
            var meAvatar = N(me, "Avatar", Center, new Vector2(AvatarSize + 20, AvatarSize + 20), new Vector2(0, 80));
            // The disc is 300 wide and the avatar over it 280, which leaves a ring 10 units wide.
            // It must be created before the avatar, or it would cover it.
            card.Outlines.Add(Img(N(meAvatar, "Outline", Center, new Vector2(AvatarSize + 20, AvatarSize + 20)), SearchingMatchArt.Disc, Color.White));
            scene.MainAvatar = WidgetTemplates.BuildAvatar(meAvatar, AvatarSize, gameHeader: true);
            scene.MainName = Lbl(N(me, "Name", Center, new Vector2(400, 70), new Vector2(0, -105)), "", 44, Color.White, TextAnchor.MiddleCenter, bold: true);
            // BindView hides the flag, and ShowCountry brings it back only for a known country
            // code.
            scene.MainCountry = WidgetTemplates.BuildCountry(N(me, "Country", Center, new Vector2(84, 56), new Vector2(0, -175)), new Vector2(84, 56));

            // VS in the middle.
            var vs = N(root, "VS", Center, new Vector2(130, 130), new Vector2(0, 100));
            // At y 100 the disc is level with the avatars (20 + 80). It spans -65 to 65 while
            // their outlines end at -110 and 110, which leaves 45 units on each side.
            card.Icons.Add(Img(vs, SearchingMatchArt.Disc, Color.White));
            var vsText = Lbl(N(vs, "Text", Center, new Vector2(130, 90)), "VS", 50, Color.White, TextAnchor.MiddleCenter, bold: true);
            vs.AddComponent<VsTextView>().Target = vsText;

            // The opponent's place on the right: a spinner until the match is ready.
            var other = N(root, "OpponentPlayer", Center, new Vector2(420, 600), new Vector2(260, 20));
            var otherAvatar = N(other, "Avatar", Center, new Vector2(AvatarSize + 20, AvatarSize + 20), new Vector2(0, 80));
            card.Outlines.Add(Img(N(otherAvatar, "Outline", Center, new Vector2(AvatarSize + 20, AvatarSize + 20)), SearchingMatchArt.Disc, Color.White));
            // Darkens the outline disc's middle while the opponent's avatar is hidden, so the
            // place reads as an empty ring; the avatar later covers it.
            var slot = Img(N(otherAvatar, "Slot", Center, new Vector2(AvatarSize, AvatarSize)), SearchingMatchArt.Disc, new Color(0, 0, 0, 0.18f));
            slot.RaycastTarget = false;
            scene.OpponentAvatar = WidgetTemplates.BuildAvatar(otherAvatar, AvatarSize, gameHeader: true);
            scene.OpponentAvatar.Mode = AvatarView.DisplayMode.Other;
            // A node of its own, because SpinnerView rotates the node it sits on; the outline and
            // slot stay still. It is 280 * 0.6 = 168 units wide.
            var loading = N(otherAvatar, "AvatarLoadingIndicator", Center, new Vector2(AvatarSize * 0.6f, AvatarSize * 0.6f));
            Img(loading, SearchingMatchArt.Arc, Color.White.WithAlpha(0.9f));
            loading.AddComponent<SpinnerView>();
            // OnFindMatch hides this for any non-null result, but hides the searching text and
            // dots only when the result has an opponent.
            scene.AvatarLoadingIndicator = loading;
            scene.OpponentName = Lbl(N(other, "Name", Center, new Vector2(400, 70), new Vector2(0, -105)), "", 44, Color.White, TextAnchor.MiddleCenter, bold: true);
            scene.OpponentCountry = WidgetTemplates.BuildCountry(N(other, "Country", Center, new Vector2(84, 56), new Vector2(0, -175)), new Vector2(84, 56));

            // Under both: what is going on, with dots that light up in turn.
            var searching = N(root, "SearchingIndicator", new Vector2(0.5f, 0f), new Vector2(900, 90), new Vector2(0, 30), new Vector2(0.5f, 0f));
            Lbl(N(searching, "Text", Center, new Vector2(900, 60), new Vector2(0, 14)), Text(StringID.Searching, "Searching for an opponent..."), 38, Color.White.WithAlpha(0.9f));
            var dots = new List<Image>();
            // Gives x offsets of -34, 0 and 34. SearchingIndicatorView delays each dot by its
            // index, so the order of the list makes the light run from left to right.
            for (int i = 0; i < 3; i++)
                dots.Add(Img(N(searching, "Dot" + (i + 1), Center, new Vector2(18, 18), new Vector2((i - 1) * 34, -34)), SearchingMatchArt.Disc, Color.White));
            searching.AddComponent<SearchingIndicatorView>().Dots = dots.ToArray();
            scene.SearchingIndicator = searching;
        }

        static void BuildAdvice(SearchingMatchScene scene, Node frame)
        {
            var card = Card(frame, "Advice", new Vector2(1000, 420), new Vector2(0, 200), new Vector2(0.5f, 0f));
            var root = card.Node;
            var advice = root.AddComponent<AdviceView>();

            var icon = Img(N(root, "Icon", new Vector2(0.5f, 1f), new Vector2(86, 86), new Vector2(0, -60)), SearchingMatchArt.Bulb, Color.White);
            card.Icons.Add(icon);
            var headerNode = N(root, "Header", new Vector2(0.5f, 1f), new Vector2(760, 80), new Vector2(0, -145));
            advice.Header = headerNode.AddComponent<SectionHeaderView>();
            // The label shares the header's node, unlike the title, which has no rules to place
            // beside it here; SetAdvice supplies the text later.
            advice.Header.Title = Lbl(headerNode, "", 48, Color.White, TextAnchor.MiddleCenter, bold: true);
            var body = N(root, "Description", new Vector2(0.5f, 1f), new Vector2(720, 220), new Vector2(0, -310));
            // Aligned to the top, so a short tip starts right under the header rather than in the
            // middle of the box.
            advice.TVAdvice = Lbl(body, "", 38, Color.White.WithAlpha(0.92f), TextAnchor.UpperCenter);
            advice.TVAdvice.HorizontalOverflow = HorizontalWrapMode.Wrap;
            advice.TVAdvice.LineSpacing = 1.15f;

            // The arrows sit at -430 and 430 and are 100 wide, so their inner edges at 380 clear
            // the 720-wide text, which ends at 360. BindView attaches each click handler only if
            // its button is set.
            advice.BtnPrev = Arrow(root, "BtnPrev", -430, SearchingMatchArt.Prev);
            advice.BtnNext = Arrow(root, "BtnNext", 430, SearchingMatchArt.Next);
            scene.Advice = advice;
        }

        /// <summary>
        /// Builds the same kind of button as the close button, without a shadow or fade, and
        /// returns the inner Button, the type AdviceView keeps.
        /// </summary>
        static Button Arrow(Node parent, string name, float x, Sprite icon)
        {
            var node = N(parent, name, Center, new Vector2(100, 100), new Vector2(x, -10));
            var view = node.AddComponent<VeskButton>();
            view.Background = Img(N(node, "Background", Center, new Vector2(96, 96)), Shape("header-button"), Color.White, raycast: true);
            view.Icon = Img(N(node, "Icon", Center, new Vector2(54, 54)), icon, Color.White);
            view.SelfButton = node.AddComponent<Button>();
            view.SelfButton.TargetGraphic = view.Background;
            node.AddComponent<GameHeaderButtonView>().Target = view;
            return view.SelfButton;
        }

        /// <summary>
        /// Falls back to the given English text when the lookup yields null or an empty string, so
        /// the label is never blank as long as the fallback isn't.
        /// </summary>
        static string Text(StringID id, string fallback)
        {
            var s = LocalizationUtils.ToText(id);
            return string.IsNullOrEmpty(s) ? fallback : s;
        }
    }
}
