namespace Kavlo.Platform.Ads
{
    /// <summary>The kinds of full-screen advertisement.</summary>
    public enum FullScreenAdKind : byte { Interstitial = 0, Rewarded = 1 }

    /// <summary>One full-screen advertisement to show until the player closes it.</summary>
    public sealed class FullScreenAd
    {
        public FullScreenAdKind Kind;
        public string Placement;
        /// <summary>Interstitial: seconds before it may be closed. Rewarded: seconds to watch for the reward.</summary>
        public float Seconds;
        /// <summary>Called once when the player closes it, with whether it was watched to its end.</summary>
        public Action<bool> Closed;
    }

    /// <summary>Where simulated advertisements appear on screen.</summary>
    public interface IAdFace
    {
        void ShowFullScreen(FullScreenAd ad);
        void ShowBanner(string placement);
        void HideBanner();
        /// <summary>Top-left corner in screen pixels from the top-left of the window.</summary>
        void ShowMrec(string placement, int x, int y);
        void HideMrec();
    }
}
