namespace Kavlo.Runtime
{
    /// <summary>Screen facts in pixels (bottom-left origin, y up).</summary>
    public static class Screen
    {
        public static int Width = 540;
        public static int Height = 960;
        public static float Dpi = 160f;
    }
}
