namespace Kavlo.UI.Game
{
    /// <summary>The wall clock of the game screen's away-time check; replaceable in tests.</summary>
    public static class Clock
    {
        public static Func<DateTime> UtcNow = () => DateTime.UtcNow;
    }
}
