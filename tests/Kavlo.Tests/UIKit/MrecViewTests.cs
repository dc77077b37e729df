using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Testing;
using Kavlo.Runtime.UI;
using Vesk.Ads;
using Vesk.UIKit;

namespace Kavlo.Tests.UIKit
{
    public class MrecViewTests
    {
        sealed class FakeAds : StubAdManager
        {
            public int Subscribers => MrecListeners;
            public readonly List<(string placement, Vector2Int pos)> Shown = new();
            public int Hidden;
            public void Raise(bool v) => RaiseMrecAdVisible(v);
            public override void ShowMrecAd(string placement, Vector2Int position) => Shown.Add((placement, position));
            public override void HideMrecAd() { Hidden++; RaiseMrecAdVisible(false); }
        }

        [Fact]
        public void ShowsTheAdAtItsScreenPlaceAndHidesItsContentMeanwhile()
        {
            using var h = new TestHost(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960, Dpi = 320 });
            var canvas = new Node("canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
            var holder = new Node("mrec", canvas);
            holder.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(600, 500), new Vector2(0, 200));
            var view = holder.AddComponent<MrecView>();
            view.Content = new Node("placeholder", holder);
            var ads = new FakeAds();
            view.AttachAdsManager(ads);
            h.Step();

            view.DisplayAd("mrec-pause-menu");
            var (placement, pos) = Assert.Single(ads.Shown);
            Assert.Equal("mrec-pause-menu", placement);
            Assert.Equal(540 / 2 - 600 / 2, pos.X);          // 300 px wide at 320 dpi is 600 px
            Assert.Equal(960 - (480 + 100), pos.Y);           // 200 reference px above centre = 100 screen px

            ads.Raise(true);
            Assert.False(view.Content.ActiveSelf);
            view.HideAd();
            Assert.True(view.Content.ActiveSelf);
            Assert.Equal(1, ads.Hidden);

            EngineObject.Destroy(holder);
            h.Step();
            Assert.Equal(0, ads.Subscribers);
        }

        [Fact]
        public void WithoutAManagerItWarnsAndDoesNothing()
        {
            using var h = new TestHost();
            using var log = new LogRecorder();
            var view = new Node("mrec").AddComponent<MrecView>();
            view.AttachAdsManager(null);
            view.DisplayAd("mrec-quit-game");
            view.HideAd();
            Assert.Null(view.AdManager);
            Assert.True(log.Contains(LogLevel.Warning, "Cant attach ads manager: null"));
        }
    }
}
