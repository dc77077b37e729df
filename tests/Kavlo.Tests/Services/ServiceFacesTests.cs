/*
 * Plays the simulated ads through IAdManager in a hosted game and checks both the faces on screen
 * and the events the game hears. Each test calls Boot first, which writes the platform settings,
 * starts the game, subscribes to the ad events and initialises the manager. The host then moves
 * time by hand, so countdowns and fill delays are passed by stepping instead of waiting.
 * Full-screen events collect in _events, where their order is part of what is checked.
 */
using Kavlo.Faces;
using Kavlo.Runtime;
using Kavlo.Scenes;
using Kavlo.Testing;
using Vesk.Ads;
using System.Numerics;

namespace Kavlo.Tests.Services
{
    public class ServiceFacesTests : IDisposable
    {
        /// <summary>
        /// xUnit makes a new instance of the class for each test, so the host and the event list
        /// start fresh, and Dispose ends the host afterwards.
        /// </summary>
        readonly TestHost _host = new TestHost();
        readonly List<string> _events = new();

        public void Dispose() => _host.Dispose();

        /// <summary>
        /// The order matters: settings are written before the game boots, the launcher is held
        /// before stepping so it does not make the ad calls itself, and handlers are attached
        /// before Initialize so no early event is missed. The default fill delay of 0 lets an ad be
        /// available after the final step.
        /// </summary>
        IAdManager Boot(string settings = "{ \"Ads\": { \"FillDelaySeconds\": 0 } }")
        {
            File.WriteAllText(Path.Combine(_host.Engine.DataDir, "platform-services.json"), settings);
            _host.BootGame();
            Kavlo.Tests.Menu.MenuTestKit.HoldLauncher(_host); // these tests run the start-up's calls themselves
            Assert.True(_host.StepUntil(() => _host.Engine.Scenes.GetActiveScene().Name == SceneRegistry.LauncherScene, 30));
            var ads = Kavlo.Testing.TestGame.App.AdManager;
            ads.OnFullScreenAdVisible += (t, v) => _events.Add(t + " " + v);
            ads.OnWatchRewardedAd += () => _events.Add("watched rewarded");
            ads.OnWatchInterstitialAd += () => _events.Add("watched interstitial");
            ads.Initialize();
            _host.Step();
            return ads;
        }

        /// <summary>
        /// Looked up at each use, since the services host exists only once the game has booted.
        /// </summary>
        static AdOverlayFace Face => PlatformServicesHost.Instance.Faces.Ads;

        [Fact]
        public void An_interstitial_closes_only_after_its_countdown()
        {
            var ads = Boot();
            Assert.True(ads.isInterAdAvailable("inter-game-end"));
            ads.ShowInterAd("inter-game-end");
            _host.Step();
            Assert.True(Face.FullScreen.Alive());
            Assert.Equal(new[] { "Interstitial True" }, _events);
            // This tap falls inside the countdown and must do nothing: the ad is still there a
            // second later. Another 2.2 seconds, about 3.2 in all, take it past the countdown, and
            // only then does a tap close it.
            _host.Tap(Face.CloseButton.Node);
            _host.StepSeconds(1f);
            Assert.True(Face.FullScreen.Alive());
            _host.StepSeconds(2.2f);
            _host.Tap(Face.CornerButton.Node);
            _host.Step();
            Assert.False(Face.FullScreen.Alive());
            Assert.Equal(new[] { "Interstitial True", "Interstitial False", "watched interstitial" }, _events);
        }
    
        [Fact]
        public void A_rewarded_ad_closed_early_pays_nothing_and_leaves_nothing_stuck()
        {
            // A delay of 1 second makes loading visible: the ad is missing at first and present
            // after 1.1 seconds.
            var ads = Boot("{ \"Ads\": { \"FillDelaySeconds\": 1 } }");
            Assert.False(ads.isRewardedAdAvailable("rewarded-get-conins")); // not filled yet
            _host.StepSeconds(1.1f);
            Assert.True(ads.isRewardedAdAvailable("rewarded-get-conins"));
            ads.ShowRewardedAd("rewarded-get-conins");
            _host.StepSeconds(4f);
            // Four seconds into a ten-second countdown leaves 6. The later wait of 10.1 seconds
            // goes just past its end.
            Assert.Equal("Reward in 6 s", Face.StatusText);
            _host.Tap(Face.CloseButton.Node);
            _host.Step();
            Assert.False(Face.FullScreen.Alive());
            // Closing early still reports the ad as hidden, so the game can carry on, but no
            // "watched rewarded" follows.
            Assert.Equal(new[] { "Rewarded True", "Rewarded False" }, _events);

            Assert.False(ads.isRewardedAdAvailable("rewarded-get-conins")); // the next one is loading
            _host.StepSeconds(1.1f);
            Assert.True(ads.isRewardedAdAvailable("rewarded-get-conins"));
            ads.ShowRewardedAd("rewarded-get-conins");
            _host.StepSeconds(10.1f);
            Assert.Equal("Reward earned", Face.StatusText);
            _host.Tap(Face.CornerButton.Node);
            _host.Step();
            Assert.Equal(new[] { "Rewarded True", "Rewarded False", "Rewarded True", "Rewarded False", "watched rewarded" }, _events);
        }

        [Fact]
        public void Placements_the_settings_list_never_fill()
        {
            // With a fill delay of 0, a missing ad can only come from the list and not from
            // loading time. The unlisted inter-game-end shows that other placements still fill.
            var ads = Boot("{ \"Ads\": { \"FillDelaySeconds\": 0, \"NoFillPlacements\": [\"inter-game-start\", \"banner-game\"] } }");
            bool? requested = null;
            ads.OnRequestedAd += (t, ok) => requested = ok;
            Assert.False(ads.isInterAdAvailable("inter-game-start"));
            Assert.True(ads.isInterAdAvailable("inter-game-end"));
            ads.ShowInterAd("inter-game-start");
            ads.ShowBannerAd("banner-game");
            _host.Step();
            // Assert.False also fails on null, so this proves that a request event arrived and
            // that the last one reported failure.
            Assert.False(requested);
            Assert.False(Face.FullScreen.Alive());
            Assert.False(Face.Banner.Alive());
            Assert.Empty(_events);
        }

        [Fact]
        public void Banner_and_medium_rectangle_sit_where_the_screen_asks_and_go_when_ads_are_switched_off()
        {
            var ads = Boot();
            var banner = new List<bool>();
            var mrec = new List<bool>();
            ads.OnBannerAdVisible += banner.Add;
            ads.OnMrecAdVisible += mrec.Add;
            ads.ShowBannerAd("banner-game");
            ads.ShowMrecAd("mrec-quit-game", new Vector2Int(120, 300));
            _host.Step();
            Assert.Equal(new[] { true }, banner);
            Assert.Equal(new[] { true }, mrec);
            Assert.True(Face.Banner.Alive());
            Assert.True(Face.Mrec.Alive());
            var canvas = PlatformServicesHost.Instance.Faces.Canvas;
            var scale = canvas.Mapping.Scale;
            // RectSize is in canvas units; multiplying by the canvas scale gives screen pixels,
            // which are compared within one pixel.
            var size = Face.Mrec.RectTransform.RectSize * scale;
            Assert.Equal(AdStandarts.MrecRectPx.X, size.X, 1f);
            Assert.Equal(AdStandarts.MrecRectPx.Y, size.Y, 1f);
            var bannerSize = Face.Banner.RectTransform.RectSize * scale;
            // The banner is 320 by 50 units at 160 dots per inch. At a Dpi of 320 that makes 640
            // by 100 pixels.
            Assert.Equal(320f * Screen.Dpi / 160f, bannerSize.X, 1f);
            Assert.Equal(50f * Screen.Dpi / 160f, bannerSize.Y, 1f);

            ads.SetAdsEnabled(false);
            _host.Step();
            Assert.False(Face.Banner.Alive());
            Assert.False(Face.Mrec.Alive());
            Assert.Equal(new[] { true, false }, banner);
        }
    }
}
