/*
 * Builds the node tree of the profile scene and wires its widgets into the fields that the other
 * half of the class listens to and fills. Register hands Build to the scene manager, which calls
 * it with a fresh root node. Build places the player's head at fixed positions, then stacks the
 * cards in a scrolling list, using Pill for the buttons and Stats for each statistics card. Texts
 * and numbers are placeholders until a profile is loaded.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Common;
using Kavlo.UI.Game;
using Kavlo.UI.Templates;
using Kavlo.UI.View;
using Vesk.UIKit;
using static Kavlo.UI.Templates.UIBuild;

namespace Kavlo.UI.Profile
{
    // The profile's layout, built in code: the player on top, then a scroll of the summary, the
    // awards and one statistics card per variant.
    public partial class ProfileScene
    {
        public const int SceneBuildIndex = 12;

        /// <summary>
        /// Repeated calls are harmless to the scene list, because RegisterScene skips a name that
        /// is already there.
        /// </summary>
        public static void Register(SceneManager scenes) => ProfileTemplates.RegisterScene(scenes, SceneBuildIndex, SceneName, Build);

        public static ProfileScene Build(Node root)
        {
            var scene = root.AddComponent<ProfileScene>();
            var f = ScreenFrame.Build(root, DialogText.Of(StringID.Profile, "Profile"));
            var p = f.Palette;
            // The frame already made the back button and both animations; the scene only takes
            // them over.
            f.HandOver(out scene.BtnBack, out scene.EnterAnimaion, out scene.ExitAnimation);

            var head = Rect(f.Frame, "Player", new Vector2(1000, 300), new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(0.5f, 1));
            scene.AVUser = WidgetTemplates.BuildAvatar(head, 240);
            scene.AVUser.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(240, 240), new Vector2(150, 0));
            scene.AVUser.SetAvatarPath("");
            // A transparent picture that takes raycasts makes the avatar tappable without changing
            // its look.
            var hit = Image(scene.AVUser.Node, null, Color.Clear, raycast: true);
            hit.Node.Name = "BtnEditProfileAvatar";
            scene.BtnEditProfileAvatar = Button(hit.Node);
            // The name starts at size 56 on one line, with 40 passed as the limit for fitting
            // longer names.
            scene.TVUserName = FitOneLine(Label(head, "UserName", new Vector2(540, 100), "", 56, p.Title, new Vector2(200, 50), TextAnchor.MiddleLeft, true), 40);
            scene.CVUser = WidgetTemplates.BuildCountry(head, new Vector2(96, 68));
            // The flag sits on the avatar's lower right, clear of the name and the buttons.
            scene.CVUser.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(96, 68), new Vector2(316, -86));
            // The two pills share a line by hand-set centres: this one spans -70 to 250, the
            // styles pill 270 to 490, leaving a gap of 20 and staying inside the head's half width
            // of 500. A wider pill needs both positions changed.
            scene.BtnEditProfile = Pill(head, "BtnEditProfile", DialogText.Of(StringID.EditProfie, "Edit profile"), new Vector2(320, 96), new Vector2(90, -50), p);
            scene.BtnCardStyles = Pill(head, "BtnCardStyles", DialogText.Of(StringID.Styles, "Styles"), new Vector2(220, 96), new Vector2(380, -50), p);

            ScreenFrame.VerticalList(f.Frame, "Scroll", new Vector2(1000, 1400), new Vector2(0, 60), 26, out var content, new Vector2(0.5f, 0f));
            var scroll = content.Parent;
            // With the pivot on the bottom edge, the position below is the distance of that edge
            // from the anchor, whatever the height.
            scroll.RectTransform.Pivot = new Vector2(0.5f, 0f);
            scroll.RectTransform.AnchoredPosition = new Vector2(0, 20);

            var previewCard = ScreenFrame.Card(content, "PreviewCard", new Vector2(960, 190), Color.Clear);
            scene.GameStatsPreview = ProfilePreview.Build(previewCard, new Vector2(960, 180), Vector2.Zero, p.Title, p.Message, p.Panel);

            var awards = ScreenFrame.Card(content, "AwardsCard", new Vector2(960, 430), p.Panel);
            // The card grows with its rows of awards (the list around it scrolls): never less than two rows.
            var size = awards.GetComponent<LayoutElement>();
            // A value of -1 means no preferred height, which leaves the height to the rows of the
            // layout group added below.
            size.PreferredHeight = -1;
            // One row of awards needs 20 + 80 + 10 + 140 + 30 = 280, so the floor of 430 applies;
            // three rows need 20 + 80 + 10 + 444 + 30 = 584, and the card grows.
            size.MinHeight = 430;
            var rows = awards.AddComponent<VerticalLayoutGroup>();
            rows.Padding = new RectOffset(0, 0, 20, 30); rows.Spacing = 10;
            rows.ChildAlignment = TextAnchor.UpperCenter;
            // The group sets the heights only; header and grid keep the 900 width given to them.
            rows.ChildControlHeight = true; rows.ChildForceExpandHeight = false;
            rows.ChildControlWidth = false; rows.ChildForceExpandWidth = false;
            var header = Label(awards, "Header", new Vector2(900, 80), DialogText.Of(StringID.Achievements, "Achievements"), 44, p.Title, new Vector2(0, 165), TextAnchor.MiddleLeft, true);
            // The group takes heights from layout elements, so the header states its 80 here as
            // well as in its size.
            header.Node.AddComponent<LayoutElement>().PreferredHeight = 80;
            var grid = Rect(awards, "Awards", new Vector2(900, 320), new Vector2(0.5f, 0.5f), new Vector2(0, -40));
            var layout = grid.AddComponent<GridLayoutGroup>();
            // Six cells of 140 and five gaps of 12 fill the grid's 900 exactly; any larger cell or
            // gap leaves only five in a row.
            layout.CellSize = new Vector2(140, 140); layout.Spacing = new Vector2(12, 12);
            layout.ChildAlignment = TextAnchor.UpperLeft;
            scene.ContainerAchievements = grid;
            // The sample award is kept under the templates holder, so it does not count as a cell
            // of the grid.
            scene.AwardViewRef = WidgetTemplates.BuildAward(ScreenFrame.Templates(awards), 140);
            // The whole card opens the styles: its own picture takes the tap, not the scroll view under it.
            var cardLook = awards.GetComponent<Image>();
            cardLook.RaycastTarget = true;
            scene.BtnCardDices = Button(awards);
            scene.BtnCardDices.TargetGraphic = cardLook;
            scene.EmptyViewAchievements = Label(awards, "EmptyAchievements", new Vector2(900, 120), DialogText.Of(StringID.NoAhievementsYet, "No achievements yet"), 40, p.Message, new Vector2(0, -20)).Node;
            // Takes the text out of the vertical group, so it keeps its own position and adds no
            // height to the card.
            scene.EmptyViewAchievements.AddComponent<LayoutElement>().IgnoreLayout = true;

            scene.GameStatsOverview = Stats(content, "GameStatsOverview", DialogText.Of(StringID.Overview, "Overview"), p, true);
            scene.GameStatsClassic = Stats(content, "GameStatsClassic", DialogText.Of(StringID.GameClassic, "Classic"), p, false);
            scene.GameStatsSolo = Stats(content, "GameStatsSolo", DialogText.Of(StringID.GameSolo, "Solo"), p, false);
            scene.GameStatsTriples = Stats(content, "GameStatsTriples", DialogText.Of(StringID.GameTriples, "Triples"), p, false);
            return scene;
        }

        /// <summary>
        /// Makes a labelled pill button around a centre position. The background is both the
        /// picture that takes the tap and the button's target graphic.
        /// </summary>
        static Button Pill(Node parent, string name, string label, Vector2 size, Vector2 position, Vesk.Dialogs.DialogSkin.Palette p)
        {
            var node = Rect(parent, name, size, new Vector2(0.5f, 0.5f), position);
            var bg = Image(node, Shape("button-pill"), p.Primary, sliced: true, raycast: true);
            var b = Button(node);
            b.TargetGraphic = bg;
            Label(Fill(node, "Label"), label, 38, p.OnPrimary, bold: true);
            return b;
        }

        /// <summary>
        /// Makes one statistics card: a header and one key and value line per statistic. The
        /// overview has five lines, a variant's card four, and both hand the view an array of five.
        /// </summary>
        static GameStatisticsView Stats(Node content, string name, string title, Vesk.Dialogs.DialogSkin.Palette p, bool overview)
        {
            int rows = overview ? 5 : 4;
            // The header takes 100 and each row 78, so the overview is 490 high and a variant's
            // card 412. The row step in the loop has to stay the same 78.
            float h = 100 + rows * 78;
            var card = ScreenFrame.Card(content, name, new Vector2(960, h), p.Panel);
            var view = card.AddComponent<GameStatisticsView>();
            // Positions here count from the card's centre, so h / 2 - 50 puts the header's middle
            // 50 below the top edge.
            Label(card, "Header", new Vector2(900, 80), title, 44, p.Title, new Vector2(0, h / 2 - 50), TextAnchor.MiddleLeft, true);
            var keys = overview
                ? new[] { (StringID.GamesPlayed, "Games played"), (StringID.GamesWon, "Games won"), (StringID.GamesLost, "Games lost"), (StringID.StatsUpperSection, "Upper section"), (StringID.StatsKavlo, "Kavlo") }
                : new[] { (StringID.GamesPlayed, "Games played"), (StringID.GamesWon, "Games won"), (StringID.GamesLost, "Games lost"), (StringID.StatsBestScore, "Best score") };
            var items = new VeskKeyValueView[5];
            for (int i = 0; i < rows; i++)
            {
                // Rows hang from the top edge: row 0 starts 110 below it, row 1 at 188, row 2 at
                // 266. A row is 70 high, which leaves 8 between neighbours.
                var row = Rect(card, "Row" + i, new Vector2(900, 70), new Vector2(0.5f, 1), new Vector2(0, -110 - i * 78), new Vector2(0.5f, 1));
                var kv = row.AddComponent<VeskKeyValueView>();
                kv.Key = Label(row, "Key", new Vector2(640, 70), DialogText.Of(keys[i].Item1, keys[i].Item2), 38, p.Message, new Vector2(-130, 0), TextAnchor.MiddleLeft);
                kv.Value = Label(row, "Value", new Vector2(240, 70), "0", 40, p.Title, new Vector2(330, 0), TextAnchor.MiddleRight, true);
                // The row's lower edge is 35 below its centre, so this line of 2 sits just under
                // it, in the gap before the next row.
                kv.Line = Image(row, "Line", new Vector2(900, 2), null, p.Border, new Vector2(0, -36));
                items[i] = kv;
            }
            if (!overview)
            {
                // The four-row cards have no fifth row; a hidden one keeps the view's five slots filled.
                var spare = Rect(card, "Row4", new Vector2(10, 10));
                var kv = spare.AddComponent<VeskKeyValueView>();
                kv.Key = Label(spare, "Key", new Vector2(10, 10), "", 10, p.Message);
                kv.Value = Label(spare, "Value", new Vector2(10, 10), "", 10, p.Message);
                // Hidden, the spare row stays out of sight while its key and value can still be
                // written.
                spare.SetActive(false);
                items[4] = kv;
            }
            view.StatisticsItems = items;
            return view;
        }
    }
}
