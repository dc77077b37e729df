/*
 * Builds the tournaments screen from nodes and hands the parts to the scene component, whose Awake
 * then wires them. Register ties Build to the scene's name and index. Build makes the frame, four
 * pages through Page, the row template and four tabs through Tab, and Page uses Podium for its
 * three avatar places. Page and tab order is a shared rule: 0 is rush hour, 1 daily race, 2 week
 * and 3 month, and the scene's own code relies on the same numbers.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Common;
using Kavlo.UI.Game;
using Kavlo.UI.Profile;
using Kavlo.UI.Templates;
using Kavlo.UI.View;
using Vesk.UIKit;
using static Kavlo.UI.Templates.UIBuild;

namespace Kavlo.UI.Tournaments
{
    // The tournaments' layout, built in code: a page per board above a footer of four tabs.
    public partial class TournamentsScene
    {
        public const int SceneBuildIndex = 13;

        public static void Register(SceneManager scenes) => ProfileTemplates.RegisterScene(scenes, SceneBuildIndex, SceneName, Build);

        public static TournamentsScene Build(Node root)
        {
            var scene = root.AddComponent<TournamentsScene>();
            var f = ScreenFrame.Build(root, DialogText.Of(StringID.Tournaments, "Tournaments"));
            var p = f.Palette;
            // The frame already made the back button and both animations; this puts them into the
            // scene's fields.
            f.HandOver(out scene.BtnBack, out scene.EnterAnimation, out scene.ExitAnimation);

            var pagerNode = Rect(f.Frame, "ViewPager", new Vector2(1040, 1520), new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(0.5f, 1));
            scene.ViewPager = pagerNode.AddComponent<VeskViewPager>();
            var pages = new PageView[4];
            for (int i = 0; i < 4; i++)
            {
                // The pager's array and scene.Pages hold the same views in the same order, so an
                // index from the pager also fits scene.Pages. Page 0 starts visible.
                scene.Pages[i] = Page(pagerNode, "Page" + i, p, i == 0);
                pages[i] = scene.Pages[i];
            }
            scene.ViewPager.Pages = pages;

            // One row serves as the pattern for the four adapters, so a change here shows on each
            // board.
            var row = WidgetTemplates.BuildLeaderboardRow(ScreenFrame.Templates(f.Frame), new Vector2(980, 150), tournament: true);
            var le = row.Node.AddComponent<LayoutElement>();
            // Gives the layout the same 980 by 150 the row was built with; change both together.
            le.PreferredHeight = 150; le.PreferredWidth = 980;
            scene.LeaderboardRowItemViewRef = row;

            var footer = Rect(f.Frame, "Footer", new Vector2(1040, 150), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(0.5f, 0));
            var fbg = Image(footer, DialogArtPanel(), p.Panel, sliced: true);
            // The panel is decoration and must not catch taps; the tabs bring their own hit areas.
            fbg.RaycastTarget = false;
            scene.BtnRushHour = Tab(footer, "BtnRushHour", DialogText.Of(StringID.RushHour, "Rush hour"), 0, p);
            scene.BtnDailyRace = Tab(footer, "BtnDailyRace", DialogText.Of(StringID.DailyRace, "Daily race"), 1, p);
            scene.BtnWeek = Tab(footer, "BtnWeek", DialogText.Of(StringID.Week, "Week"), 2, p);
            scene.BtnMonth = Tab(footer, "BtnMonth", DialogText.Of(StringID.Month, "Month"), 3, p);
            return scene;
        }

        static Sprite DialogArtPanel() => Vesk.Dialogs.DialogArt.Panel;

        static LeaderboardFooterButtonView Tab(Node footer, string name, string label, int index, Vesk.Dialogs.DialogSkin.Palette p)
        {
            // Tabs stand 257 apart, at 135, 392, 649 and 906, which leaves 7 units between tabs
            // 250 wide. A fifth would land at 1163, outside the 1040 footer.
            var node = Rect(footer, name, new Vector2(250, 130), new Vector2(0, 0.5f), new Vector2(135 + index * 257, 0));
            // An invisible image over the whole tab, there so that taps between the label and the
            // underline count too.
            var hit = Image(node, null, Color.Clear, raycast: true);
            var view = node.AddComponent<LeaderboardFooterButtonView>();
            view.SelfButton = Button(node);
            view.SelfButton.TargetGraphic = hit;
            view.Text = Label(node, "Label", new Vector2(250, 80), label, 36, p.Title, new Vector2(0, 10), TextAnchor.MiddleCenter, true);
            // Added to Decor before SetDecorColor runs, so that call already finds the underline
            // in the list.
            view.Decor.Add(Image(node, "Underline", new Vector2(150, 8), Shape("button-pill"), p.Primary, new Vector2(0, -42), sliced: true));
            view.SetDecorColor(p.Border, p.Primary);
            return view;
        }

        /// <summary>
        /// Page content hangs below a separate Content node, so the scene can hide a page without
        /// switching off the node that carries the page view.
        /// </summary>
        static LeaderboardPageView Page(Node pager, string name, Vesk.Dialogs.DialogSkin.Palette p, bool visible)
        {
            var root = Fill(pager, name);
            var page = root.AddComponent<LeaderboardPageView>();
            var content = page.Content = Fill(root, "Content");
            content.SetActive(visible);

            var headerNode = Rect(content, "SeasonHeader", new Vector2(900, 80), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(0.5f, 1));
            page.SeasonHeader = headerNode.AddComponent<SectionHeaderView>();
            page.SeasonHeader.Title = Label(headerNode, "Title", new Vector2(900, 80), "", 44, p.Title, Vector2.Zero, TextAnchor.MiddleCenter, true);

            // Body holds the podium and the rows and is a sibling of EmptyView, which lets
            // SetPageData show one and hide the other.
            var body = page.Body = Fill(content, "Body");
            // The podium starts 100 below the top and is 420 high, so it ends at 520. The list
            // below is 980 high and raised by 10, so in a pager 1520 high it starts at 530.
            var podium = Rect(body, "Podium", new Vector2(1000, 420), new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(0.5f, 1));
            page.AvatarLeft = Podium(podium, "AvatarLeft", -330, -40, 170, p);
            page.AvatarMain = Podium(podium, "AvatarMain", 0, 10, 220, p);
            page.AvatarRight = Podium(podium, "AvatarRight", 330, -40, 170, p);

            var sr = ScreenFrame.VerticalList(body, "Scroll", new Vector2(1000, 980), Vector2.Zero, 14, out var list, new Vector2(0.5f, 0f));
            // With the pivot on the lower edge, the offset of 10 is the gap under the list.
            sr.Node.RectTransform.Pivot = new Vector2(0.5f, 0f);
            sr.Node.RectTransform.AnchoredPosition = new Vector2(0, 10);
            page.Viewport = sr.Node.RectTransform;
            page.LeaderboardScrollContent = list;
            page.EmptyViewLeaderboardUsers = Label(body, "EmptyRows", new Vector2(900, 100), DialogText.Of(StringID.Loading, "Nobody has played yet"), 40, p.Message, new Vector2(0, -300)).Node;

            page.EmptyView = Label(content, "EmptyView", new Vector2(900, 140), "No connection to the tournaments", 44, p.Message, Vector2.Zero).Node;
            // Hidden until SetPageData receives a null board. The loader below is left as built,
            // and the scene's Loader switches it with the loading state.
            page.EmptyView.SetActive(false);
            page.PBLoader = Label(content, "PBLoader", new Vector2(900, 100), DialogText.Of(StringID.Loading, "Loading"), 44, p.Message, new Vector2(0, -200)).Node;
            return page;
        }

        /// <summary>
        /// The avatar size drives the rest of the place: badges and texts are offset from it, so
        /// the middle place at 220 and the side places at 170 share this code.
        /// </summary>
        static LeaderboardAvatarView Podium(Node parent, string name, float x, float y, float size, Vesk.Dialogs.DialogSkin.Palette p)
        {
            var root = Rect(parent, name, new Vector2(300, 400), new Vector2(0.5f, 0.5f), new Vector2(x, y));
            var view = root.AddComponent<LeaderboardAvatarView>();
            view.Gold = Color.Hex("#F5B700"); view.Silver = Color.Hex("#A9B4C2"); view.Bronze = Color.Hex("#C9773C"); view.Top = Color.Hex("#5BAE8A");
            // Transparent, but it takes taps for the whole 300 by 400 place, not just the picture.
            var hit = Image(root, null, Color.Clear, raycast: true);
            view.SelfButton = Button(root);
            view.SelfButton.TargetGraphic = hit;
            view.Avatar = WidgetTemplates.BuildAvatar(root, size);
            // The avatar sits 70 above the middle; the 70 in the offsets below is this same shift,
            // so change them together.
            view.Avatar.RectTransform.AnchoredPosition = new Vector2(0, 70);
            // The badge sits on the avatar's upper right: for size 220 the offset is 83.6 to the
            // right and 70 + 83.6 = 153.6 up.
            var badge = view.PVPosition = Rect(root, "Prize", new Vector2(76, 76), new Vector2(0.5f, 0.5f), new Vector2(size * 0.38f, 70 + size * 0.38f));
            view.PVBackground = Image(badge, Shape("avatar-circle"), Color.Hex("#F5B700"));
            // Dark ink on the gold badge: white does not read on gold.
            view.PVPositionValue = Label(Fill(badge, "Value"), "1", 36, Color.Hex("#22302A"), bold: true);
            // Occupies exactly the same spot as the prize badge, so the two are alternatives and
            // would cover each other if both were shown.
            var plain = view.CVPosition = Rect(root, "Place", new Vector2(76, 76), new Vector2(0.5f, 0.5f), new Vector2(size * 0.38f, 70 + size * 0.38f));
            view.CVBackground = Image(plain, Shape("avatar-circle"), p.Border);
            view.CVPositionValue = Label(Fill(plain, "Value"), "1", 32, p.Title, bold: true);
            // The height works out as 20 - size / 2, which is -90 for size 220 and -65 for 170.
            // The score below lies at -25 - size / 2, so it stays 45 under the name for both
            // sizes.
            view.UserName = FitOneLine(Label(root, "UserName", new Vector2(300, 60), "", 36, p.Title, new Vector2(0, -size / 2f - 10 + 70 - 40), TextAnchor.MiddleCenter, true), 26);
            view.UserScore = Label(root, "UserScore", new Vector2(300, 50), "", 30, p.Message, new Vector2(0, -size / 2f + 70 - 95));
            return view;
        }
    }
}
