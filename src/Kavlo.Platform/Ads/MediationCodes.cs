namespace Kavlo.Platform.Ads
{
    /// <summary>The mediation service's numbers for advertisement types and the banner position.</summary>
    public static class MediationCodes
    {
        public const int Interstitial = 3;
        public const int Banner = 4;
        public const int BannerBottom = 8;
        public const int Rewarded = 128;
        public const int Mrec = 512;
    }
}
