using System.Collections;
using Kavlo.Runtime;
using Kavlo.Testing;
using Kavlo.UI.Profile;
using Kavlo.UI.Tournaments;

namespace Kavlo.Tests.Window
{
    /// <summary>The real window: the profile and the tournaments after a few played games.</summary>
    public class ProfileScreenshotTests
    {
        public enum Which { Profile, Tournaments }

        [SkippableTheory]
        [InlineData(Which.Profile)]
        [InlineData(Which.Tournaments)]
        public void A_meta_game_screen_after_played_games(Which which)
        {
            Display.Require();
            Statics.Reset();
            var png = Path.Combine(WindowRun.ShotsDir("kavlo-profile-shots"), which.ToString().ToLowerInvariant() + ".png");
            WindowRun.Shoot(png, 720, engine =>
            {
                // A player who answered the consent form on an earlier run.
                File.WriteAllText(Path.Combine(engine.DataDir, "consent.json"), "{\"status\":\"Personalized\"}");
                File.WriteAllText(Path.Combine(engine.DataDir, "platform-services.json"), "{\"Ads\":{\"FillDelaySeconds\":0}}");
                WindowRun.BootGame(engine);
                var director = new Node("ScreenshotDirector");
                director.KeepAcrossScenes();
                director.AddComponent<OpenFromMenu>().Which = which;
            });
            Assert.True(WindowRun.DistinctColours(png) >= 12, "the screenshot looks blank");
        }

        sealed class OpenFromMenu : Component
        {
            public Which Which;
            bool _started;

            protected override void Update()
            {
                if (_started || Engine.Current.Scenes.GetActiveScene().Name != "MainMenu" || Vesk.Scenes.VeskScenesManager.IsTransitionActive) return;
                _started = true;
                StartTask(PlayThenOpen());
            }

            IEnumerator PlayThenOpen()
            {
                var repo = KavloApplication.Instance.DataRepository;
                yield return repo.SaveClassicGameResult(true, 241, 1, 1, 18);
                yield return repo.SaveSoloGameResult(true, 187, 0, 1, 9);
                yield return repo.SaveTriplesGameResult(false, 455, 1, 0, 12);
                if (Which == Which.Profile) ProfileScene.OpenScene();
                else TournamentsScene.OpenScene();
            }
        }
    }
}
