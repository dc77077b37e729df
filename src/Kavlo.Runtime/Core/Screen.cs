namespace Kavlo.Runtime
{
    /// <summary>The current engine's screen facts in pixels (bottom-left origin, y up); the defaults without one.</summary>
    public static class Screen
    {
        static readonly EngineOptions Defaults = new EngineOptions();

        public static int Width => Engine.Current?.ScreenWidth ?? Defaults.ScreenWidth;
        public static int Height => Engine.Current?.ScreenHeight ?? Defaults.ScreenHeight;
        public static float Dpi
        {
            get => Engine.Current?.Dpi ?? Defaults.Dpi;
            set { if (Engine.Current != null) Engine.Current.Dpi = value; }
        }
    }
}
