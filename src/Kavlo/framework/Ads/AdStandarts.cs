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

        /// <summary>
        /// The place a layout keeps for the medium rectangle, in units of the 1080 × 1920 reference canvas
        /// the screens and dialogs are laid out on; the rectangle is shown to fit it.
        /// </summary>
        public static readonly Vector2 MrecSlot = new Vector2(600, 500);

        public static Vector2Int PixelsAt(float dpi) =>
            new Vector2Int((int)(MrecRect.X * (double)dpi / 160.0), (int)(MrecRect.Y * (double)dpi / 160.0));
    }
}
