using System.Globalization;
using System.Numerics;
using Kavlo.Runtime;
using Vesk.Ads;
using Vesk.UI;

namespace Vesk.UIKit
{
    /// <summary>
    /// Holds the place of the medium-rectangle advertisement in a layout: shows the advertisement
    /// at its screen position and hides its own content while the advertisement covers it.
    /// </summary>
    public class MrecView : Component
    {
        public Node Content;
        IAdManager _adManager;

        public IAdManager AdManager => _adManager;

        protected override void Awake()
        {
            if (VeskApplication.Instance is IAdManagerProvider provider) AttachAdsManager(provider.GetAdManager());
        }

        public void AttachAdsManager(IAdManager manager)
        {
            if (manager == null)
            {
                Log.Warning("Cant attach ads manager: null");
                return;
            }
            if (_adManager != null) _adManager.OnMrecAdVisible -= OnMrecVisible;
            _adManager = manager;
            _adManager.OnMrecAdVisible += OnMrecVisible;
        }

        void OnMrecVisible(bool visible)
        {
            if (Content.Alive()) Content.SetActive(!visible);
        }

        public void DisplayAd(string placement)
        {
            if (_adManager == null) return;
            var size = AdStandarts.MrecRectPx;
            var camera = UICamera.CurrentOrMain;
            // The view's centre, whatever its pivot: the advertisement is centred on the point it is given.
            var p = camera.WorldToScreenPoint(Transform.TransformPoint(new Vector3(RectTransform.Rect.Center, 0f)));
            Log.Info("mrec_sreen: h=" + Screen.Height + "; w=" + Screen.Width + "; sp=" + Format(p));
            int x = Screen.Width / 2 - size.X / 2;
            int y = Screen.Height - (int)p.Y;
            Log.Info("mrec_pos: x=" + x + "; y=" + y);
            _adManager.ShowMrecAd(placement, new Vector2Int(x, y));
        }

        public void HideAd() => _adManager?.HideMrecAd();

        protected override void OnDestroy()
        {
            if (_adManager != null) _adManager.OnMrecAdVisible -= OnMrecVisible;
        }

        // The engine's text form of a vector: one decimal per component.
        static string Format(Vector3 v) => string.Format(CultureInfo.InvariantCulture, "({0:0.0}, {1:0.0}, {2:0.0})", v.X, v.Y, v.Z);
    }
}
