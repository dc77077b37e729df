using Kavlo.Presentation.Game;
using Vesk;
using Kavlo.Foundation;

namespace Kavlo.UI.Game
{
    /// <summary>
    /// Where the game screen and its dialogs get the shared game view model from and give it back:
    /// the view-model registry, unless a test installs its own.
    /// </summary>
    public static class GameViewModels
    {
        static readonly Func<object, IGameViewModel> DefaultGet = instigator => VeskApplication.Instance == null ? null : VeskApplication.GetViewModel<GameViewModel>(instigator);
        static readonly Action<object> DefaultRelease = instigator => { if (VeskApplication.Instance != null) VeskApplication.ReleaseViewModel<GameViewModel>(instigator); };

        public static Func<object, IGameViewModel> Get = DefaultGet;
        public static Action<object> Release = DefaultRelease;

        public static void ResetForTests()
        {
            Get = DefaultGet;
            Release = DefaultRelease;
            Clock.UtcNow = () => DateTime.UtcNow;
            GameScene.Random = new RandomSource();
        }
    }

    /// <summary>The wall clock of the game screen's away-time check; replaceable in tests.</summary>
    public static class Clock
    {
        public static Func<DateTime> UtcNow = () => DateTime.UtcNow;
    }
}
