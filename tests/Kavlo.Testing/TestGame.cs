using Kavlo.App;
using Kavlo.UI;

namespace Kavlo.Testing
{
    /// <summary>The booted game as a test reads it: its composition root and the context its screens take from.</summary>
    public static class TestGame
    {
        /// <summary>The composition root the entry scene built; null before the boot.</summary>
        public static KavloApplication App => Vesk.VeskApplication.Instance as KavloApplication;

        /// <summary>The running game's context; null until the composition root has built it.</summary>
        public static GameContext Context => GameContext.Current;
    }
}
