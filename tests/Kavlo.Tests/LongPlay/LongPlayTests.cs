using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.Testing;
using Kavlo.UI.Game;
using Kavlo.UI.Showcase;
using Vesk.Scenes;

namespace Kavlo.Tests.LongPlay
{
    /// <summary>Game after game against the bot: what the session holds stops growing after the first games.</summary>
    public class LongPlayTests
    {
        sealed record Held(int Nodes, int Components, int Scenes, int KeptRoots, int Tasks, int BackStack, int SceneArgs);

        static int Nodes(Node n) { int c = 1; for (int i = 0; i < n.ChildCount; i++) c += Nodes(n.GetChild(i)); return c; }

        static Held Count(TestHost host) => new Held(
            LiveTree.Roots(host.Engine).Sum(Nodes), host.All<Component>().Count, host.Engine.Scenes.LoadedScenes.Count,
            host.Engine.Scenes.Persistent.RootNodes.Count(), host.Engine.Tasks.Count,
            VeskScenesManager.ScenesBackStack.Count, VeskScenesManager.SceneArgs.Count);

        [Fact]
        public void Classic_games_one_after_another_leave_the_node_tree_tasks_and_scene_history_as_they_were()
        {
            using var host = new TestHost(new EngineOptions { Seed = 3, ScreenWidth = 540, ScreenHeight = 960 });
            host.BootGame();
            GameStartup.Open(GameVariant.Classic);
            // The panel is looked at a while: what the last turn threw (dice, scores) is gone by then.
            var player = new BotMatchPlayer { ReadSeconds = 4 };
            var held = new Dictionary<int, Held>();
            int ended = 0;
            double countAt = double.MaxValue;
            player.GameEnded = n => { ended = n; countAt = host.RealTime + 3; };
            const int games = 20;
            for (int frame = 0; held.Count < games && frame < games * 30000; frame++)
            {
                player.Act();
                host.Step();
                // Counted on each end panel, when the same screens are up.
                if (host.RealTime >= countAt) { held[ended] = Count(host); countAt = double.MaxValue; }
            }
            Assert.Equal(games, player.GamesFinished);
            var second = held[2];
            foreach (var n in new[] { 10, games })
            {
                var h = held[n];
                // The scene history may fill up to its bound; nothing else may grow.
                Assert.Equal(second with { BackStack = 0, Tasks = 0 }, h with { BackStack = 0, Tasks = 0 });
                Assert.InRange(h.BackStack, 0, VeskScenesManager.MaxBackStack);
                Assert.InRange(h.Tasks, 0, second.Tasks + 4);
            }
        }
    }
}
