using System.Numerics;
using Kavlo.Runtime;

namespace Vesk.Ads
{
    // What the screens and the application object use of the advertisement manager. The
    // mediation-backed manager comes with the advertisement work; until then none is built.

    public enum AdType { Interstitial = 0, Rewarded = 1, Mrec = 2, Banner = 3 }

    public interface IAdManager
    {
        /// <summary>A full-screen advertisement became visible (true) or was hidden (false).</summary>
        event Action<AdType, bool> OnFullScreenAdVisible;
        /// <summary>An advertisement of a type was asked for, and whether one could be shown.</summary>
        event Action<AdType, bool> OnRequestedAd;
        /// <summary>The medium rectangle was shown (true) or hidden (false).</summary>
        event Action<bool> OnMrecAdVisible;

        bool isInterAdAvailable(string placement);
        bool IsAdsEnabled();
        void ShowInterAd(string placement);
        void ShowBannerAd(string placement);
        void HideBannerAd();
        /// <summary>Shows the medium rectangle of a placement at a pixel position (x from the left, y as given).</summary>
        void ShowMrecAd(string placement, Vector2Int position);
        void HideMrecAd();
    }

    public interface IAdManagerProvider
    {
        IAdManager GetAdManager();
    }

    public static class AdStandarts
    {
        public static readonly Vector2 MrecRect = new Vector2(300, 250);

        /// <summary>The medium rectangle in pixels: 300 × 250 scaled by the screen density over 160, truncated.</summary>
        public static Vector2Int MrecRectPx => new Vector2Int((int)(MrecRect.X * Screen.Dpi / 160f), (int)(MrecRect.Y * Screen.Dpi / 160f));
    }
}
