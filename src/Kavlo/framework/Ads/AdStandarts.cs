using System.Numerics;
using Kavlo.Runtime;

namespace Vesk.Ads
{
    public static class AdStandarts
    {
        /// <summary>The medium rectangle in density-independent units.</summary>
        public static readonly Vector2Int MrecRect = new Vector2Int(300, 250);

        /// <summary>The medium rectangle in pixels: 300 × 250 scaled by the screen density over 160, truncated.</summary>
        public static Vector2Int MrecRectPx => PixelsAt(Screen.Dpi);

        public static Vector2Int PixelsAt(float dpi) =>
            new Vector2Int((int)(MrecRect.X * (double)dpi / 160.0), (int)(MrecRect.Y * (double)dpi / 160.0));
    }
}
