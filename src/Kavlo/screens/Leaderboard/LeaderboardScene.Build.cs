/*
 * Registers the leaderboard scene under its build index and lays out its nodes. SceneManager gets
 * Build through Register, and Build fills the public fields that Awake and OnBoard later work
 * with. A field left unset here mostly fails quietly, because the other half checks many of them
 * with Alive before use.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Common;
using Kavlo.UI.Game;
using Kavlo.UI.Profile;
using Kavlo.UI.Templates;
using Vesk.UIKit;
using static Kavlo.UI.Templates.UIBuild;

namespace Kavlo.UI.Leaderboard
{
    // The all-time board's layout, built in code: a scroll of rows and the pinned row at the foot.
    public partial class LeaderboardScene
    {
        public const int SceneBuildIndex = 14;

        public static void Register(SceneManager scenes) => ProfileTemplates.RegisterScene(scenes, SceneBuildIndex, SceneName, Build);

        public static LeaderboardScene Build(Node root)
        {
            var scene = root.AddComponent<LeaderboardScene>();
            var f = ScreenFrame.Build(root, DialogText.Of(StringID.Leaderboard, "Leaderboard"));
            var p = f.Palette;
            f.HandOver(out scene.BtnBack, out scene.EnterAnimation, out scene.ExitAnimation);

            var sr = ScreenFrame.VerticalList(f.Frame, "ResultScroll", new Vector2(1000, 1680), new Vector2(0, -200), 14, out var content, new Vector2(0.5f, 1f));
            // With the pivot on the top edge, -200 places the list's top 200 units below its
            // anchor whatever its height.
            sr.Node.RectTransform.Pivot = new Vector2(0.5f, 1f);
            sr.Node.RectTransform.AnchoredPosition = new Vector2(0, -200);
            scene.ResultScroll = sr;
            scene.ContainerResults = content;

            // This row is a model kept under the templates node; Awake gives it to the adapter.
            var row = WidgetTemplates.BuildLeaderboardRow(ScreenFrame.Templates(f.Frame), new Vector2(980, 150));
            var le = row.Node.AddComponent<LayoutElement>();
            le.PreferredHeight = 150; le.PreferredWidth = 980;
            scene.LeaderboardRowItemViewRef = row;

            var main = scene.ContainerMain = Rect(f.Frame, "ContainerMain", new Vector2(1040, 190), new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(0.5f, 0));
            Image(main, Vesk.Dialogs.DialogArt.Panel, p.Panel, sliced: true);
            scene.LRIVMain = WidgetTemplates.BuildLeaderboardRow(main, new Vector2(980, 150));
            // Starts hidden; OnScrollStateChanged reveals it.
            main.SetActive(false);

            // Stays visible until OnBoard receives a board that isn't null.
            scene.PBLoader = Label(f.Frame, "PBLoader", new Vector2(900, 100), DialogText.Of(StringID.Loading, "Loading"), 44, p.Message, Vector2.Zero).Node;
            return scene;
        }
    }
}
