/*
 * Builds a demo screen entirely in code and keeps a coin animation running on it. Register gives
 * the scene manager a callback, and when the scene loads Build settles the view environment and
 * style, creates the canvas, then calls one builder method per section. The sections sit at fixed
 * offsets from the top of a 1080 by 1920 reference, so changing one card's height means moving the
 * cards below it. The builders also fill fields such as Balance, CoinSource and CoinLayer, which
 * Start and the FlyCoins coroutine read, so Build has to finish before Start runs. AccentView
 * colours the card headers and level tiles from the active style.
 */
using System.Collections;
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Templates;
using Kavlo.UI.View;
using Vesk.Animations.Generic;
using Vesk.UIKit;
using static Kavlo.UI.Templates.UIBuild;

namespace Kavlo.UI.Showcase
{
    /// <summary>One leaderboard entry shown by the showcase.</summary>
    public sealed class ShowcaseEntry
    {
        public string Name, Avatar, Country;
        /// <summary>
        /// Position is the rank to display, not the index in the list: the third all-time entry has
        /// Position 12.
        /// </summary>
        public int Position, Score;
        public bool IsMe;
    }

    /// <summary>Binds leaderboard entries to rows, as the leaderboard screens do.</summary>
    public sealed class ShowcaseLeaderboardAdapter : BaseListAdapter<LeaderboardRowItemView, ShowcaseEntry>
    {
        /// <summary>
        /// Passed to SetPosition beside each entry's rank. The sample ranks fall on both sides of 4
        /// (1, 2, 3 and 7, 12), so both cases appear on screen. BindView reads it, so set it before
        /// SetData.
        /// </summary>
        public int LastPrizePlace = 4;
        public ShowcaseLeaderboardAdapter(LeaderboardRowItemView viewRef) : base(viewRef) { }

        /// <summary>
        /// The rank comes from data.Position, and the position argument is not used. Each write is
        /// unconditional, with a value for both states of IsMe, so binding a row to another entry
        /// leaves none of these values behind.
        /// </summary>
        public override void BindView(int position, LeaderboardRowItemView view, ShowcaseEntry data)
        {
            // Entries carry no separate id, so the name serves as one; the "You" rows on both
            // pages therefore share a UserID.
            view.UserID = data.Name;
            view.Avatar.Mode = data.IsMe ? AvatarView.DisplayMode.Main : AvatarView.DisplayMode.Other;
            view.Avatar.SetAvatarPath(data.Avatar);
            view.Country.SetCountry(data.Country);
            view.UserName.Value = data.Name;
            view.UserScore.Value = "Score: " + data.Score;
            view.SetPosition(data.Position, LastPrizePlace);
            view.IndicatorSelected.Node.SetActive(data.IsMe);
        }
    }

    /// <summary>
    /// A screen that shows the widget kit in the active style: avatars, flags, awards, emoji,
    /// score texts, leaderboard rows in a pager, a coin flight, a slider and a grid.
    /// </summary>
    public class WidgetShowcase : Component
    {
        public const string SceneName = "WidgetShowcase";
        public const int BuildIndex = 90;

        public BalanceView Balance;
        public Node CoinLayer;
        public Node CoinSource;
        public Node CoinTemplate;
        public ScoreTextView LeftScore, RightScore;
        public VeskViewPager Pager;
        public List<LeaderboardFooterButtonView> Tabs = new List<LeaderboardFooterButtonView>();
        /// <summary>
        /// Null until Start creates it, because it needs the CoinTemplate that Build sets last.
        /// </summary>
        [NonSerialized] RewardAdapter _coins;

        /// <summary>When set, the coins hold still at this point of their flight (for screenshots) instead of flying in a loop.</summary>
        public static float? HeldFlight;
        /// <summary>
        /// Running total behind the balance pill. Each finished flight adds 8, so it goes 1250,
        /// 1258, 1266.
        /// </summary>
        [NonSerialized] int _balance = 1250;

        /// <summary>Registers the scene; the style to show is set before it loads (null keeps the active one).</summary>
        public static void Register(SceneManager scenes, string styleId = null)
        {
            // Nothing is built here. The lambda keeps styleId, so each load through this
            // registration applies that same style again.
            scenes.Register(BuildIndex, SceneName, _ => Build(styleId));
        }

        static void Build(string styleId)
        {
            // Covers both a missing resolver and one that returns null. An environment that
            // already exists is kept.
            if (ViewEnvironment.Resolve?.Invoke() == null)
            {
                var env = new StylesOnlyEnvironment();
                // The lambda returns the one captured instance. Creating a new environment per
                // call would lose the style set just below. Resolve is static, so this environment
                // stays in place after the scene is gone.
                ViewEnvironment.Resolve = () => env;
            }
            // Applied before any view is created, so the widgets are built under the chosen style.
            if (!string.IsNullOrEmpty(styleId)) ViewEnvironment.Resolve().SetApplicationStyle(styleId);

            var root = new Node("WidgetShowcase");
            var show = root.AddComponent<WidgetShowcase>();
            var canvasNode = new Node("Canvas", root);
            canvasNode.AddComponent<Canvas>();
            var scaler = canvasNode.AddComponent<CanvasScaler>();
            // Offsets and sizes in the builders are in these units. The lowest cards start at 1690
            // and are 210 high, ending at 1900 of 1920, which leaves 20 units at the bottom.
            scaler.ReferenceResolution = new Vector2(1080, 1920);
            scaler.Mode = ScaleMode.Expand;

            var bg = Fill(canvasNode, "Background");
            var bgImage = Image(bg, null, Color.White);
            bg.AddComponent<ApplicationBackgroundView>().Background = bgImage;

            show.BuildHeader(canvasNode);
            show.BuildPlayers(canvasNode);
            show.BuildAwardsAndEmoji(canvasNode);
            show.BuildGameHeader(canvasNode);
            show.BuildLeaderboard(canvasNode);
            show.BuildSliderAndGrid(canvasNode);
            // Added after the sections so that the coins are drawn over them. It must stay a
            // direct child of the canvas, because FlightEnds rebuilds the layout of
            // CoinLayer.Parent.
            show.CoinLayer = Fill(canvasNode, "Coins");
            show.CoinTemplate = WidgetTemplates.BuildCoin(show.CoinLayer, 76);
        }

        // A card at the top-centre, y measured down from the top of the screen.
        static Node Card(Node parent, string name, float top, float height, string title, float width = 1000, float x = 0)
        {
            // Anchor and pivot are both top-centre and y grows upward, hence -top. A top of 200
            // with height 320 covers 200 to 520 below the canvas top.
            var node = Rect(parent, name, new Vector2(width, height), new Vector2(0.5f, 1), new Vector2(x, -top), new Vector2(0.5f, 1));
            var card = node.AddComponent<CardView>();
            card.IsRounded = true;
            // Created before the background and shifted 8 down, so only a strip shows along the
            // lower edge.
            card.Shadow = Image(node, "Shadow", new Vector2(width, height), Shape("card-rounded"), Color.Black, new Vector2(0, -8), sliced: true);
            card.Background = Image(node, "Background", new Vector2(width, height), Shape("card-rounded"), Color.White, sliced: true);
            // A null title gives a bare card, which the leaderboard uses to put its tabs in that
            // space.
            if (title != null)
            {
                var header = Rect(node, "Header", new Vector2(width - 80, 60), new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(0.5f, 1));
                var divider = header.AddComponent<SectionHeaderView>();
                // Invariant upper-casing keeps the result independent of the machine's culture;
                // under Turkish rules the last letter of "emoji" would become a dotted capital.
                divider.Title = Label(Fill(header, "Title"), title.ToUpperInvariant(), 30, Color.Black, TextAnchor.MiddleLeft, bold: true);
                divider.Title.CharacterSpacing = 2;
                var bar = Image(header, "Bar", new Vector2(width - 80, 4), null, Color.White, new Vector2(0, -34));
                // Both graphics go in Targets, so title and bar take the same fill colour. The
                // black and white given above are only starting colours.
                header.AddComponent<AccentView>().Targets = new List<Graphic> { divider.Title, bar };
            }
            return node;
        }

        /// <summary>
        /// Makes a label and attaches a TextView that has it as target. Returns the Text so the
        /// caller can adjust it further, as the tips do to turn on wrapping.
        /// </summary>
        static Text StyledText(Node parent, string name, Vector2 size, string value, int fontSize, Vector2 position, bool main = true,
            bool bold = false, TextAnchor align = TextAnchor.MiddleCenter)
        {
            var t = Label(parent, name, size, value, fontSize, Color.Black, position, align, bold);
            var tv = t.Node.AddComponent<TextView>();
            tv.Target = t;
            tv.Main = main;
            return t;
        }

        void BuildHeader(Node canvas)
        {
            var bar = Rect(canvas, "Header", new Vector2(0, 170), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0.5f, 1));
            // The x anchors span 0 to 1, so SizeDelta.x is added to the parent's width and 0 means
            // full width. The y anchors coincide, so 170 is the actual height.
            bar.RectTransform.AnchorMin = new Vector2(0, 1);
            bar.RectTransform.AnchorMax = new Vector2(1, 1);
            bar.RectTransform.SizeDelta = new Vector2(0, 170);
            var header = bar.AddComponent<SectionDivider>();
            var shadow = Image(Fill(bar, "Shadow"), Shape("header-bar"), Color.Black, sliced: true);
            shadow.RectTransform.AnchoredPosition = new Vector2(0, -8);
            var back = Image(Fill(bar, "Background"), Shape("header-bar"), Color.White, sliced: true);
            // Only the background is listed as decor; the shadow stays out of the list and keeps
            // its black.
            header.Decor = new List<Graphic> { back };
            var title = Label(bar, "Title", new Vector2(600, 80), "Kavlo widgets", 52, Color.White, new Vector2(-170, 0), TextAnchor.MiddleLeft, bold: true);
            var icon = Label(bar, "Subtitle", new Vector2(600, 40), "two styles, one kit", 26, Color.White, new Vector2(-170, -46), TextAnchor.MiddleLeft);
            var hv = bar.AddComponent<HeaderView>();
            hv.Header = header;
            hv.Buttons = new List<Graphic> { title, icon };

            // Balance pill on the right.
            var pill = Rect(bar, "Balance", new Vector2(300, 92), new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(1, 0.5f));
            var balance = pill.AddComponent<BalanceView>();
            var pillBg = Image(pill, Shape("button-pill"), new Color(0, 0, 0, 0.22f), sliced: true, raycast: true);
            balance.SelfButton = Button(pill);
            Image(pill, "Coin", new Vector2(76, 76), Resources.Load<Sprite>("VeskCoins/coin"), Color.White, new Vector2(-104, 0));
            balance.TVBalance = Label(pill, "Value", new Vector2(200, 80), "0", 44, Color.White, new Vector2(30, 0), bold: true);
            // Replaces the "0" placeholder with the starting total. FlyCoins later changes the
            // same field and calls SetBalance again, which keeps field and label in step.
            balance.SetBalance(_balance);
            Balance = balance;
        }

        void BuildPlayers(Node canvas)
        {
            var card = Card(canvas, "Players", 200, 320, "Players");
            // The three arrays are read with one index and avatars sets the loop length, so names
            // and flags need at least as many items or the loop throws.
            string[] avatars = { "vesk_avatar_1", "vesk_avatar_4", "vesk_avatar_7", "vesk_avatar_star", "" };
            string[] names = { "Mira", "Oskar", "Lena", "Kavlo", "Guest" };
            string[] flags = { "se", "de", "fr", "ua", "jp" };
            for (int i = 0; i < avatars.Length; i++)
            {
                // Five columns centred on the card: -400, -200, 0, 200, 400. A sixth would land at
                // 600, outside the card's half width of 500.
                float x = -400 + i * 200;
                var avatar = WidgetTemplates.BuildAvatar(card, 150);
                avatar.Mode = i == 4 ? AvatarView.DisplayMode.Other : AvatarView.DisplayMode.Main;
                avatar.RectTransform.AnchoredPosition = new Vector2(x, -10);
                avatar.SetAvatarPath(avatars[i]);
                var flag = WidgetTemplates.BuildCountry(card, new Vector2(64, 46));
                flag.RectTransform.AnchoredPosition = new Vector2(x + 52, -66);
                flag.SetCountry(flags[i]);
                StyledText(card, "Name" + i, new Vector2(190, 44), names[i], 30, new Vector2(x, -118), bold: true);
            }
        }

        void BuildAwardsAndEmoji(Node canvas)
        {
            var card = Card(canvas, "AwardsEmoji", 550, 340, "Awards and emoji");
            string[] awards = { "FirstWeekly", "SecondMonthly", "ThirdRush", "TopTenHourly", "FourLeafClover" };
            // Paired with awards by index, so the two arrays must grow together.
            int[] counts = { 3, 1, 2, 1, 5 };
            for (int i = 0; i < awards.Length; i++)
            {
                var award = WidgetTemplates.BuildAward(card, 118);
                award.RectTransform.AnchoredPosition = new Vector2(-400 + i * 200, 14);
                award.SetAward(awards[i], counts[i]);
            }
            string[] emoji = { "smile", "laugh", "cool", "love", "party", "thumbs_up", "surprised", "dice" };
            for (int i = 0; i < emoji.Length; i++)
            {
                var e = WidgetTemplates.BuildEmoji(card, 88);
                // Eight emoji run from -420 to 420 in steps of 120, on a line below the awards.
                e.RectTransform.AnchoredPosition = new Vector2(-420 + i * 120, -110);
                e.SetEmoji(emoji[i]);
                WidgetTemplates.MirrorShadow(e);
            }
        }

        void BuildGameHeader(Node canvas)
        {
            var node = Rect(canvas, "GameHeader", new Vector2(1000, 200), new Vector2(0.5f, 1), new Vector2(0, -910), new Vector2(0.5f, 1));
            var view = node.AddComponent<GameHeaderView>();
            view.Shadow = Image(node, "Shadow", new Vector2(1000, 200), Shape("card-rounded"), Color.Black, new Vector2(0, -8), sliced: true);
            view.Background = Image(node, "Background", new Vector2(1000, 200), Shape("card-rounded"), Color.White, sliced: true);
            // Runs twice, with side -1 for the left player and 1 for the right. Each x offset is
            // multiplied by side, so the halves mirror each other around the "VS" label.
            for (int side = -1; side <= 1; side += 2)
            {
                float x = side * 400;
                // The ring is 150 wide and the avatar made after it 136, so a rim of 7 units shows
                // all round.
                var ring = Image(node, "Outline", new Vector2(150, 150), Shape("avatar-circle"), Color.White, new Vector2(x, 0));
                view.AvatarOutlines.Add(ring);
                var avatar = WidgetTemplates.BuildAvatar(node, 136, gameHeader: true);
                avatar.RectTransform.AnchoredPosition = new Vector2(x, 0);
                avatar.SetAvatarPath(side < 0 ? "vesk_avatar_2" : "vesk_avatar_9");
                var name = Label(node, "Name", new Vector2(200, 40), side < 0 ? "You" : "Bot Ada", 28, Color.White, new Vector2(side * 235, 52), bold: true);
                name.Node.AddComponent<GamePlayerName>().Target = name;
                var score = WidgetTemplates.BuildScoreText(node, 84, 375);
                score.RectTransform.AnchoredPosition = new Vector2(side * 225, -18);
                score.Node.AddComponent<Kavlo.UI.View.Styleable.StyleableScoreView>().ScoreText = score;
                // One digit against three shows how the score text copes with short and long
                // numbers.
                score.SetScore(side < 0 ? 7 : 142);
                if (side < 0) LeftScore = score; else RightScore = score;
            }
            var vs = Label(node, "VS", new Vector2(120, 80), "VS", 56, Color.White, Vector2.Zero, bold: true);
            view.IconVS.Add(vs);
        }

        void BuildLeaderboard(Node canvas)
        {
            var card = Card(canvas, "Leaderboard", 1140, 540, null);
            var pagerNode = Fill(card, "Pager");
            Pager = pagerNode.AddComponent<VeskViewPager>();
            var tabsNode = Rect(card, "Tabs", new Vector2(900, 70), new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(0.5f, 1));
            string[] tabTitles = { "ALL TIME", "WEEKLY" };
            var pages = new List<PageView>();
            // Both pages' adapters take this one row as their view reference. It is switched off
            // so that it does not appear in the card itself.
            var rowTemplate = WidgetTemplates.BuildLeaderboardRow(card, new Vector2(940, 128));
            rowTemplate.Node.SetActive(false);
            for (int p = 0; p < 2; p++)
            {
                // Tabs sit at x -225 and 225 and are 440 wide, which leaves a gap of 10 between
                // them.
                var tab = Rect(tabsNode, "Tab" + p, new Vector2(440, 70), null, new Vector2(-225 + p * 450, 0));
                var tv = tab.AddComponent<LeaderboardFooterButtonView>();
                tv.Text = Label(Fill(tab, "Text"), tabTitles[p], 32, Color.Black, bold: true);
                tv.Text.CharacterSpacing = 2;
                var underline = Image(tab, "Underline", new Vector2(200, 6), Shape("button-pill"), Color.White, new Vector2(0, -32), sliced: true);
                tv.Decor = new List<Graphic> { underline };
                // Fully transparent but hit by the pointer, so the whole tab area can be tapped
                // and not just the letters.
                Image(tab, null, new Color(1, 1, 1, 0), raycast: true);
                tv.SelfButton = Button(tab);
                tv.SetSelected(p == 0);
                Tabs.Add(tv);

                var pageNode = Fill(pagerNode, "Page" + p);
                var page = pageNode.AddComponent<PageView>();
                // Starts 96 down, 12 below the tabs, which end at 84. Three rows of 128 with two
                // gaps of 12 need 408 of the 440 height; a fourth row would need 548 and overflow.
                var content = Rect(pageNode, "Content", new Vector2(940, 440), new Vector2(0.5f, 1), new Vector2(0, -96), new Vector2(0.5f, 1));
                page.Content = content;
                var layout = content.AddComponent<VerticalLayoutGroup>();
                layout.Spacing = 12;
                layout.ChildAlignment = TextAnchor.UpperCenter;
                page.ExitToLeftAnimation = PageGroup(pageNode, content, false, -1);
                page.ExitToRightAnimation = PageGroup(pageNode, content, false, 1);
                page.EnterFromLeftAnimation = PageGroup(pageNode, content, true, -1);
                page.EnterFromRightAnimation = PageGroup(pageNode, content, true, 1);
                var adapter = new ShowcaseLeaderboardAdapter(rowTemplate);
                adapter.SetContainers(null, content);
                adapter.SetData(p == 0 ? AllTime() : Weekly());
                // The template was switched off above, so the rows made from it are switched on
                // here.
                foreach (var row in adapter.ViewInstances) row.Node.SetActive(true);
                // Only the first page starts visible, matching the tab selected above. The page
                // animations switch the same content node later.
                content.SetActive(p == 0);
                pages.Add(page);
                // A for loop has a single p shared by all lambdas. Without this copy both tabs
                // would ask for page 2, the value p holds once the loop ends.
                int index = p;
                tv.SelfButton.OnClick.AddListener(() => Pager.OpenPage(index));
            }
            Pager.Pages = pages.ToArray();
            // Tab highlights follow the pager's page-open event, not the tap, so a page opened in
            // another way updates them too.
            Pager.AddOnPageOpenListener(i => { for (int t = 0; t < Tabs.Count; t++) Tabs[t].SetSelected(t == i); });
        }

        /// <summary>
        /// Side is the direction of travel along x. With -1, an exit ends at home minus 300, and an
        /// enter goes from home plus 300 to home.
        /// </summary>
        static AnimationGroup PageGroup(Node page, Node content, bool enter, int side)
        {
            var node = new Node(enter ? "Enter" : "Exit", page);
            var group = node.AddComponent<AnimationGroup>();
            var switcher = node.AddComponent<ContentSwitchAnimation>();
            switcher.Target = content;
            switcher.ShowAtStart = enter;
            switcher.Curve = AnimationCurve.EaseInOut(0, 0, 0.3f, 1);
            var slide = node.AddComponent<UITweenAnimation>();
            slide.Target = content.RectTransform;
            // Same 0.3 second curve as the switcher, so both animations in the group last equally
            // long. Change the two together.
            slide.Curve = AnimationCurve.EaseInOut(0, 0, 0.3f, 1);
            // Read while the content is still at its resting place. Reading it during a slide
            // would make a shifted position the new home.
            var home = content.RectTransform.AnchoredPosition;
            // Only an enter forces its start position; an exit leaves from wherever the content
            // is.
            slide.AnimationParams.OverrideStartPosition = enter;
            slide.AnimationParams.StartPosition = home + new Vector2(-side * 300, 0);
            slide.AnimationParams.EndPosition = enter ? home : home + new Vector2(side * 300, 0);
            group.AnimationsList = new List<Vesk.Animations.AbstractAnimation> { switcher, slide };
            return group;
        }

        /// <summary>
        /// Keep entries in rank order, since nothing in this class sorts them.
        /// </summary>
        static List<ShowcaseEntry> AllTime() => new List<ShowcaseEntry>
        {
            new ShowcaseEntry { Name = "Mira Lund", Avatar = "vesk_avatar_1", Country = "se", Position = 1, Score = 1375 },
            new ShowcaseEntry { Name = "You", Avatar = "vesk_avatar_2", Country = "ua", Position = 2, Score = 1240, IsMe = true },
            new ShowcaseEntry { Name = "Oskar Brandt", Avatar = "vesk_avatar_4", Country = "de", Position = 12, Score = 980 },
        };

        static List<ShowcaseEntry> Weekly() => new List<ShowcaseEntry>
        {
            new ShowcaseEntry { Name = "Lena Morel", Avatar = "vesk_avatar_7", Country = "fr", Position = 1, Score = 612 },
            new ShowcaseEntry { Name = "Kenji Ito", Avatar = "vesk_avatar_10", Country = "jp", Position = 3, Score = 540 },
            new ShowcaseEntry { Name = "You", Avatar = "vesk_avatar_2", Country = "ua", Position = 7, Score = 377, IsMe = true },
        };

        /// <summary>
        /// The two cards share a row: each is 490 wide and centred at -255 or 255, so they span
        /// -500 to -10 and 10 to 500.
        /// </summary>
        void BuildSliderAndGrid(Node canvas)
        {
            // Slider of tips with page dots, on the left.
            var left = Card(canvas, "Tips", 1690, 210, null, 490, -255);
            var scrollNode = Rect(left, "Slider", new Vector2(450, 150), null, new Vector2(0, 14));
            // Clips the strip to the 450 wide window, hiding the neighbouring tips.
            scrollNode.AddComponent<RectMask2D>();
            Image(scrollNode, null, new Color(1, 1, 1, 0), raycast: true);
            var scroll = scrollNode.AddComponent<ScrollRect>();
            // The 3 must equal the number of tips. Pages start at 0, 450 and 900, and the left
            // anchor and pivot put the first one in view at position zero.
            var content = Rect(scrollNode, "Content", new Vector2(450 * 3, 150), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 0.5f));
            scroll.Content = content.RectTransform;
            scroll.Inertia = false;
            string[] tips = { "Hold dice between rolls", "Five of a kind is Kavlo", "63 up top earns a bonus" };
            for (int i = 0; i < tips.Length; i++)
            {
                var page = Rect(content, "Tip" + i, new Vector2(450, 150), new Vector2(0, 0.5f), new Vector2(i * 450, 0), new Vector2(0, 0.5f));
                StyledText(page, "Text", new Vector2(420, 110), tips[i], 32, Vector2.Zero, bold: true).HorizontalOverflow = HorizontalWrapMode.Wrap;
            }
            var dots = Rect(left, "Dots", new Vector2(200, 30), new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(0.5f, 0));
            var dotsLayout = dots.AddComponent<HorizontalLayoutGroup>();
            dotsLayout.Spacing = 14;
            dotsLayout.ChildAlignment = TextAnchor.MiddleCenter;
            // Keeps the dots together in the centre, 14 apart, instead of spreading them over the
            // full 200.
            dotsLayout.ChildForceExpandWidth = false;
            var pagination = dots.AddComponent<PaginationView>();
            pagination.Content = dots;
            pagination.Group = dots.AddComponent<ToggleGroup>();
            var dotTemplate = WidgetTemplates.BuildPageDot(left);
            dotTemplate.Node.SetActive(false);
            pagination.PaginatorViewRef = dotTemplate;
            var slider = scrollNode.AddComponent<SliderView>();
            slider.PagesScroll = scroll;
            slider.Pagination = pagination;

            // Grid of level tiles sized from its width, on the right.
            var right = Card(canvas, "Levels", 1690, 210, null, 490, 255);
            var gridNode = Rect(right, "Grid", new Vector2(450, 170), null, Vector2.Zero);
            var grid = gridNode.AddComponent<AutoCellSizeGridLayout>();
            // Six columns turn the 12 tiles into two rows. Five gaps of 10 leave 400 of the 450
            // width, about 66.7 per tile.
            grid.Constraint = GridConstraint.FixedColumnCount;
            grid.ConstraintCount = 6;
            grid.Spacing = new Vector2(10, 10);
            grid.ChildAlignment = TextAnchor.MiddleCenter;
            for (int i = 0; i < 12; i++)
            {
                var tile = new Node("Level" + i, gridNode);
                // Levels 1 to 7 get the accent colour and 8 to 12 the muted one.
                bool done = i < 7;
                var img = Image(tile, Shape("card"), Color.White, sliced: true);
                var label = Label(Fill(tile, "N"), (i + 1).ToString(), 28, Color.White, bold: true);
                var styler = tile.AddComponent<AccentView>();
                styler.Locked = !done;
                styler.Targets = new List<Graphic> { img };
                styler.OnAccent = new List<Graphic> { label };
            }
            // Run after the loop so that the layout takes in all twelve tiles.
            grid.Rebuild();
            CoinSource = right;
        }

        protected override void Start()
        {
            var canvas = CoinLayer.Parent;
            _coins = new RewardAdapter(CoinTemplate) { ScatterScale = 14f };
            _coins.SetContainers(CoinLayer, this);
            StartTask(FlyCoins());
        }

        (Vector2 from, Vector2 to) FlightEnds()
        {
            // Brings the layout up to date before positions are read; otherwise the ends could
            // come from nodes not yet placed.
            LayoutRebuilder.ForceRebuildLayoutImmediate(CoinLayer.Parent.RectTransform);
            var from = CoinSource.Transform.Position + new Vector3(0, -20, 0);
            var to = Balance.Transform.Position + new Vector3(-104, 0, 0);
            return (new Vector2(from.X, from.Y), new Vector2(to.X, to.Y));
        }

        // Coins fly from the level grid to the balance over and over, so any frame may catch one in the air.
        IEnumerator FlyCoins()
        {
            // Checked once, when the coroutine starts, so HeldFlight must be set before then.
            // Setting it later does not stop a running loop.
            if (HeldFlight is float held)
            {
                var (a, b) = FlightEnds();
                _coins.PrepareFlight(a, b, 8);
                _coins.PlaceCoins(held);
                // Ends the coroutine with the coins in place; the balance stays unchanged.
                yield break;
            }
            while (true)
            {
                yield return new WaitSeconds(0.25f);
                // Worked out again for each flight, so a layout change between flights is picked
                // up.
                var (from, to) = FlightEnds();
                // Waits for the whole flight, so the balance rises only after the coins have
                // landed. The count of 8 matches the 8 added below, one per coin; change both
                // together.
                yield return _coins.CreateRewardTransaction(from, to, 8);
                _balance += 8;
                Balance.SetBalance(_balance);
            }
        }
    }
}

namespace Kavlo.UI.Showcase
{
    /// <summary>Paints graphics with the style's accent colour (the position badge colour of leaderboard rows), or muted when locked.</summary>
    public class AccentView : EnvironmentView
    {
        /// <summary>
        /// Graphics that take the fill colour, such as a tile's background or a header's title and
        /// bar.
        /// </summary>
        public List<Graphic> Targets = new List<Graphic>();
        /// <summary>
        /// Graphics lying on top of the fill, such as a tile's number, which take the contrasting
        /// ink colour.
        /// </summary>
        public List<Graphic> OnAccent = new List<Graphic>();
        /// <summary>
        /// A plain field: changing it repaints nothing until the style handler below runs again.
        /// </summary>
        public bool Locked;

        protected override void OnApplicationStlyeChanged(Kavlo.Core.Environment.Styles.ApplicationStyle s)
        {
            var item = s.LeaderboardItem;
            // When locked, fill and ink share the secondary text colour, but the fill is at 0.18
            // alpha, so the number stays readable on its faint tile.
            var fill = Locked ? s.Text.ContentSecondaryColor.WithAlpha(0.18f) : item.PositionBackgroundColor;
            var ink = Locked ? s.Text.ContentSecondaryColor : item.PositionTextColor;
            // Graphics that are no longer alive are skipped, so the lists may outlast what they
            // point to.
            foreach (var g in Targets) if (g.Alive()) g.Color = fill;
            foreach (var g in OnAccent) if (g.Alive()) g.Color = ink;
        }
    }
}
