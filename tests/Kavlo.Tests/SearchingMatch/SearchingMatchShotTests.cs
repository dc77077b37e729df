/*
 * Runs the match-search screen in a Raylib window and checks that a screenshot was written and has
 * enough colours. The test boots the game through the driver and adds a Director node, whose task
 * sets the style, wires the view model and opens the scene. The two sides meet in the static
 * Director.Ready: the task sets it as its last step, the driver's stop condition reads it, and the
 * test asserts it after the run. It therefore has to be cleared before the driver starts.
 */
using System.Collections;
using Kavlo.Presentation.Game;
using Kavlo.Presentation.Game.Services;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.Testing;
using Kavlo.Tests.Online;
using Kavlo.Tests.Window;
using Kavlo.UI.Game;
using Kavlo.UI.SeacrhingMatch;

namespace Kavlo.Tests.SearchingMatch
{
    /// <summary>The match-search screen in the real window, while it searches and once the opponent is shown.</summary>
    public class SearchingMatchShotTests
    {
        [SkippableTheory]
        [InlineData("Default", false, 540, 960)]
        [InlineData("Midnight", true, 540, 960)]
        [InlineData("Sunset", false, 960, 540)]
        public void The_search_screen_in_the_window(string style, bool found, int width, int height)
        {
            Display.Require();
            var png = Path.Combine(WindowRun.ShotsDir("kavlo-search-shots"), $"search-{style}-{(found ? "found" : "searching")}-{width}x{height}.png".ToLowerInvariant());
            Statics.Reset();
            Director.Ready = false;
            var data = Path.Combine(Path.GetTempPath(), "kavlo-window-data-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(data);
            try
            {
                // The name depends only on style, state and size, so a picture left by an earlier
                // run would satisfy the File.Exists check below.
                File.Delete(png);
                // Counts only once Ready is true, because the && skips the increment before that;
                // the eleventh check after Ready ends the run.
                int after = 0;
                var driver = new Kavlo.Runtime.Raylib.RaylibDriver(new Kavlo.Runtime.Raylib.RaylibDriverOptions
                {
                    Width = width, Height = height, Frames = 3600, ScreenshotPath = png, DataDir = data,
                    Boot = engine =>
                    {
                        Kavlo.UI.Launcher.LauncherScene.Passive = true;
                        // Stay on the reveal: the road back to the menu is held.
                        WindowRun.BootGame(engine, new RecordingNavigator().Hold("menu"));
                        var node = new Node("SearchDirector");
                        // The task waits for the launcher scene and then opens another one, so its
                        // node has to outlive scene changes.
                        node.KeepAcrossScenes();
                        var d = node.AddComponent<Director>();
                        d.Style = style; d.Found = found;
                    },
                    // A few frames after the script so the last changes are drawn.
                    StopWhen = () => Director.Ready && ++after > 10,
                });
                Assert.Equal(0, driver.Run());
                Assert.True(File.Exists(png), "no screenshot written");
            }
            finally
            {
                Statics.Reset();
                try { Directory.Delete(data, true); } catch { }
            }
            // A clean exit code and a written picture do not prove that the scene was reached;
            // only the end of the task sets this flag.
            Assert.True(Director.Ready, "the script did not finish");
            Assert.True(WindowRun.DistinctColours(png) >= 12, "the screenshot looks blank");
        }

        sealed class Director : Component
        {
            public string Style;
            public bool Found;
            public static bool Ready;

            protected override void Start() => StartTask(Run());

            IEnumerator Run()
            {
                while (Kavlo.Testing.TestGame.App == null || Engine.Current.Scenes.GetActiveScene()?.Name != Kavlo.App.SceneRegistry.LauncherScene)
                    yield return null;
                var app = Kavlo.Testing.TestGame.App;
                yield return app.DataRepository.Initialize();
                app.Environment?.Initialize();
                app.StyleManager.SetApplicatinoStyle(Style);
                var services = app.BuildGameServices();
                // Searching: a room that never answers; found: no room, so the bot is revealed.
                if (!Found) services.Room = new SilentRoom();
                GameViewModel vm = null;
                // The factory ignores its argument and hands out one model, built at the first
                // request, so OnCreate runs once. The empty Release below keeps that model in use.
                Kavlo.Testing.TestGame.Context.GameViewModels.Get = _ =>
                {
                    if (vm == null) { vm = new GameViewModel(services); vm.OnCreate(); }
                    return vm;
                };
                Kavlo.Testing.TestGame.Context.GameViewModels.Release = _ => { };
                SearchingMatchScene.OpenScene(GameVariant.Classic);
                SearchingMatchFixture.CloseSplash();
                SearchingMatchScene scene = null;
                while ((scene = Engine.Current.FindAll<SearchingMatchScene>().FirstOrDefault()) == null) yield return null;
                // The reveal has an end to wait for: the game is ready and both animations have
                // stopped. With the silent room no such end comes, so the searching shot is taken
                // after a fixed 1.5 seconds of real time.
                if (Found)
                {
                    while (!scene.IsGameReady || scene.EnterAnimation.IsPlaying || scene.CloseFadeOut.IsPlaying) yield return null;
                    yield return null;
                }
                else yield return new WaitRealtime(1.5f);
                Ready = true;
            }
        }
    }
}
