/*
 * Checks that the navigator's roads lead where their names say, that held or unregistered ones go
 * nowhere, and that the game's sources keep scene names, dialog paths and argument keys in one
 * place. The road tests boot to the main menu through MenuTestKit, call Navigator.Current and
 * compare the result with the active scene and with the Roads list that host.Navigator records.
 * The last test boots nothing and reads the source text instead.
 */
using System.Text.RegularExpressions;
using Kavlo.Presentation.Model.Game;
using Kavlo.Testing;
using Kavlo.UI;
using Kavlo.UI.EditProfile;
using Kavlo.UI.Leaderboard;
using Kavlo.UI.LiveEvent;
using Kavlo.UI.MainMenu;
using Kavlo.UI.Profile;
using Kavlo.UI.SeacrhingMatch;
using Kavlo.UI.Settings;
using Kavlo.UI.Styles;
using Kavlo.UI.Tournaments;
using Kavlo.UI.Tutorial;
using Vesk;
using Vesk.Dialogs;
using Vesk.Scenes;

namespace Kavlo.Tests.Menu
{
    public class NavigatorTests
    {
        /// <summary>
        /// Each key does two jobs: it names the test case, and it must equal the first word the
        /// navigator records for that road.
        /// </summary>
        static readonly Dictionary<string, (Func<Navigator, bool> road, string scene)> SceneRoads = new()
        {
            ["profile"] = (n => n.OpenProfile(), ProfileScene.SceneName),
            ["edit-profile"] = (n => n.OpenEditProfile(), EditProfileScene.SceneName),
            ["tournaments"] = (n => n.OpenTournaments(), TournamentsScene.SceneName),
            ["leaderboard"] = (n => n.OpenLeaderboard(), LeaderboardScene.SceneName),
            ["tutorial"] = (n => n.OpenTutorial(), TutorialScene.SceneName),
            ["live-event"] = (n => n.OpenLiveEvent(), LiveEventScene.SceneName),
            ["search"] = (n => n.OpenSearchingMatch(GameVariant.Triples), SearchingMatchScene.SceneName),
        };

        /// <summary>
        /// Only the names travel as test data, since xUnit can display and serialise strings but
        /// not delegates. An entry added to the dictionary becomes a case by itself.
        /// </summary>
        public static TheoryData<string> SceneRoadNames() => new(SceneRoads.Keys);

        // The application holds the one navigator the boot was given; each road opens the scene of its own name.
        [Theory, MemberData(nameof(SceneRoadNames))]
        public void A_scene_road_opens_the_scene_of_that_name_and_the_way_back_leads_to_the_menu(string name)
        {
            using var host = new TestHost();
            MenuTestKit.BootToMainMenu(host);
            // All of these must be one instance, or roads opened through Navigator.Current would
            // not appear in the Roads of host.Navigator read below.
            Assert.Same(host.Navigator, Kavlo.Testing.TestGame.App.Navigator);
            Assert.Same(host.Navigator, Kavlo.Testing.TestGame.Context.Navigator);
            Assert.Same(host.Navigator, Navigator.Current);
            var (road, scene) = SceneRoads[name];
            Assert.True(road(Navigator.Current), name + " refused");
            // True from the road only means it was accepted. The scene arrives over later frames,
            // and the transition must be over too before the way back is tried.
            Assert.True(host.StepUntilAnswered(() => MenuTestKit.ActiveScene(host) == scene && !VeskScenesManager.IsTransitionActive, 3000),
                name + " did not reach " + scene + "; active: " + MenuTestKit.ActiveScene(host));
            if (name == "search") Assert.Equal(GameVariant.Triples, host.All<SearchingMatchScene>().Single().RequestedGameType);
            Assert.True(Navigator.Current.OpenMainMenu());
            Assert.True(host.StepUntilAnswered(() => MenuTestKit.ActiveScene(host) == MainMenuScene.SceneName && !VeskScenesManager.IsTransitionActive, 3000));
            // An entry may carry more after a space, so only its first word is compared. Index 0
            // also shows that the boot itself records no road.
            Assert.Equal(name, host.Navigator.Roads[0].Split(' ')[0]);
            Assert.Equal("menu", host.Navigator.Roads[^1]);
        }

        [Fact]
        public void Dialog_roads_show_their_dialogs_and_held_roads_go_nowhere()
        {
            using var host = new TestHost();
            MenuTestKit.BootToMainMenu(host);
            var settings = Navigator.Current.ShowSettings();
            Assert.IsType<SettingsDialog>(settings);
            var styles = Navigator.Current.ShowStyles();
            Assert.IsType<StylesDialog>(styles);

            // A held road is still recorded but not carried out: a dialog road then returns null
            // and a scene road false. That is why both appear in Roads below, in the order of the
            // calls.
            host.Navigator.Hold("menu", "coin-shop");
            Assert.Null(Navigator.Current.ShowCoinShop());
            Assert.False(Navigator.Current.OpenMainMenu());
            Assert.Equal(new[] { "settings", "styles", "coin-shop", "menu" }, host.Navigator.Roads);
            host.Step();
            Assert.Equal(MainMenuScene.SceneName, MenuTestKit.ActiveScene(host));
        }

        [Fact]
        public void Without_a_registered_scene_a_road_logs_and_goes_nowhere()
        {
            // The host is created but BootGame isn't called, so the navigator finds no scene to
            // open and returns false.
            using var host = new TestHost();
            Assert.False(new Navigator().OpenProfile());
            Assert.False(new Navigator().OpenMainMenu());
        }

        /// <summary>
        /// Anything that isn't a number within int range reads as 0. long.MaxValue is the telling
        /// case, as a plain unchecked cast would turn it into -1.
        /// </summary>
        [Theory]
        [InlineData(null, 0)]
        [InlineData("x", 0)]
        [InlineData(3, 3)]
        [InlineData(long.MaxValue, 0)]
        public void A_result_of_another_screen_reads_as_its_number(object result, int expected)
        {
            using var host = new TestHost();
            var dialog = new Kavlo.Runtime.Node("Dialog").AddComponent<DialogController>();
            dialog.Result = result;
            Assert.Equal(expected, Navigator.ResultOf(dialog));
            Assert.Equal(0, Navigator.ResultOf(null));
        }

        // Scene names and dialog paths live with their screens: any other copy of one is a second way in.
        [Fact]
        public void Dialog_paths_and_argument_keys_are_written_once_in_the_game()
        {
            var repo = Kavlo.Tests.Architecture.TextFileTests.Repo();
            // Reads the sources from disk and pairs every line with its relative path and 1-based
            // number, so a failure points at the exact spot.
            var lines = Kavlo.Tests.Architecture.TextFileTests.Sources(repo, Path.Combine("src", "Kavlo"))
                .SelectMany(f => File.ReadLines(f).Select((line, i) => (at: Path.GetRelativePath(repo.FullName, f) + ":" + (i + 1), line)))
                .ToList();
            // Groups by the whole quoted path, so the same literal found twice is reported with
            // all its places, even when both are in one file.
            var paths = lines.SelectMany(l => Regex.Matches(l.line, "\"Dialogs/[^\"]+\"").Select(m => (l.at, m.Value)))
                .GroupBy(x => x.Value).Where(g => g.Count() > 1).Select(g => g.Key + " at " + string.Join(", ", g.Select(x => x.at))).ToList();
            Assert.True(paths.Count == 0, "dialog paths written more than once:\n" + string.Join("\n", paths));
            // A line that declares a const string is exempt, so a key may stand in its declaration
            // but not directly in a call. The play-on key is listed by name because it lacks the
            // args- prefix.
            var keys = lines.Where(l => Regex.IsMatch(l.line, "\"(args-[a-z-]+|play-on-collect-anim)\"") && !l.line.Contains("const string"))
                .Select(l => l.at + ": " + l.line.Trim()).ToList();
            Assert.True(keys.Count == 0, "argument keys written outside their constants:\n" + string.Join("\n", keys));
            // Matches only a quote directly after the assignment or bracket, so passing a scene's
            // constant goes through.
            var scenes = lines.Where(l => Regex.IsMatch(l.line, "(ToSceneName\\s*=|OpenScene\\(|IsRegistered\\()\\s*\"")).Select(l => l.at + ": " + l.line.Trim()).ToList();
            Assert.True(scenes.Count == 0, "scene names written out where a scene's constant belongs:\n" + string.Join("\n", scenes));
        }
    }
}
