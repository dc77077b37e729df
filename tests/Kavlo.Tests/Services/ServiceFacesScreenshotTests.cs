/*
 * Takes one screenshot per simulated service in the real window, for a person to look at; the test
 * itself only checks that the picture is not nearly blank. The test method boots the game inside
 * the window run and leaves a Director component in it. Director waits for the launcher scene,
 * then opens the advertisement, toast or consent form named by Scene while the run goes on to its
 * shot. Each scene name in the theory data needs a matching case in Director.Run, otherwise the
 * shot shows the bare launcher.
 */
using System.Collections;
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Scenes;
using Kavlo.Testing;
using Kavlo.Tests.Window;
using Vesk.Ads;
using Vesk.Ads.Model;

namespace Kavlo.Tests.Services
{
    public class ServiceFacesScreenshotTests
    {
        /// <summary>The real window over the loading screen: each simulated advertisement and the consent form, as the player sees them.</summary>
        [SkippableTheory]
        [InlineData("interstitial")]
        [InlineData("rewarded")]
        [InlineData("banner-mrec")]
        [InlineData("consent")]
        [InlineData("toast")]
        public void The_simulated_services_look_like_part_of_the_game(string scene)
        {
            Display.Require();
            Statics.Reset(); // the window run makes its own engine; the application of an earlier run must not be reused
            var png = Path.Combine(WindowRun.ShotsDir("kavlo-services-shots"), "services-" + scene + ".png");
            WindowRun.Shoot(png, 150, engine =>
            {
                // Ads are ready at once here, so the window shows them within a short run.
                File.WriteAllText(Path.Combine(engine.DataDir, "platform-services.json"), "{ \"Ads\": { \"FillDelaySeconds\": 0 } }");
                WindowRun.BootGame(engine);
                var director = new Node("ScreenshotDirector");
                // The node has to outlive scene changes, because Director waits for the launcher
                // scene to become active after the boot.
                director.KeepAcrossScenes();
                director.AddComponent<Director>().Scene = scene;
            });
            // A low bar that catches an empty or single-colour picture. It does not tell whether
            // the right face is shown, so that still needs a look at the file.
            Assert.True(WindowRun.DistinctColours(png) >= 8, "the screenshot looks blank");
        }

        sealed class Director : Component, IConsentResultListener
        {
            public string Scene;
            bool _started;

            protected override void Update()
            {
                // Update runs each frame, so _started keeps Run from being started twice. Waiting
                // until frame 20 as well as for the scene gives the launcher time to appear behind
                // the service.
                if (_started || Engine.Current.Scenes.GetActiveScene().Name != SceneRegistry.LauncherScene || Time.FrameCount < 20) return;
                _started = true;
                StartTask(Run());
            }

            IEnumerator Run()
            {
                var ads = Kavlo.Testing.TestGame.App.AdManager;
                ads.Initialize();
                yield return null;
                switch (Scene)
                {
                    case "interstitial": ads.ShowInterAd("inter-game-end"); break;
                    case "rewarded": ads.ShowRewardedAd("rewarded-get-conins"); break;
                    case "banner-mrec":
                        ads.ShowBannerAd("banner-game");
                        var size = AdStandarts.MrecRectPx;
                        // Half the screen minus half the rectangle centres it, and y is then 40
                        // pixels less. On a screen 1080 wide, a rectangle 600 wide would start at
                        // x = 540 - 300 = 240.
                        ads.ShowMrecAd("mrec-pause-menu", new Vector2Int(Screen.Width / 2 - size.X / 2, Screen.Height / 2 - size.Y / 2 - 40));
                        break;
                    case "toast":
                        var notifications = Kavlo.Testing.TestGame.App.Services.LocalNotifications;
                        notifications.Schedule(new Kavlo.Platform.Notifications.NotificationContent
                        {
                            Title = "Your dice are waiting!", Body = "Come back and roll for a Kavlo.", Badge = 1, CategoryId = "shot",
                        }, DateTime.Now.AddMinutes(-1));
                        break;
                    case "consent":
                        bool ask = false;
                        yield return ads.RequestConsentStatus(a => ask = a);
                        // ask stays false if the answer is no or never comes, and the run then
                        // ends without opening a form.
                        if (!ask) yield break;
                        yield return ads.LoadConsentAgreementForm();
                        yield return null;
                        if (ads.WaitingForConsentAgreement()) ads.OpenConsentFormAgreement(this);
                        break;
                }
            }

            public void OnConsentFormOpen() { }
            public void OnConsentResult(bool hasConsent) { }
        }
    }
}
